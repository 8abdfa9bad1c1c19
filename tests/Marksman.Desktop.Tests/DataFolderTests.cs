/*
 * Checks that the default data folder follows an absolute XDG_DATA_HOME and otherwise falls back
 * to the home folder.
 */
namespace Marksman.Desktop.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/marksman")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/marksman")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/marksman")]
    [InlineData("relative/path", "/home/ann", "/home/ann/.local/share/marksman")]
    public void The_default_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // The lookup is passed in as a function, so the cases do not depend on the real
        // environment.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Default(name => env.GetValueOrDefault(name)));
    }
}
