/*
 * Finds the repository by walking up from the test binaries, and makes uniquely named temp folders
 * that the caller has to delete.
 */
namespace Marksman.Desktop.Tests;

static class TestPaths
{
    /// <summary>The repository root: the folder holding ./marksman and the solution.</summary>
    public static string RepoRoot()
    {
        // Both names must be in the same folder: one alone does not end the walk towards the root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "marksman")) && File.Exists(Path.Combine(dir.FullName, "Marksman.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (with ./marksman) was not found above " + AppContext.BaseDirectory);
    }

    public static string NewTempFolder(string purpose)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"marksman-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
