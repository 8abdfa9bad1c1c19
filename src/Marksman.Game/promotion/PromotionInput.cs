using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// What the promotion side accepts from the network: web addresses (http and https only), names
/// that can be file names (no path separator, "..", colon or control character), pictures of a
/// bounded size that decode as PNG, and file paths that stay inside their cache folder.
/// </summary>
public static class PromotionInput
{
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    public const int MaxNameLength = 100;

    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static bool IsSafeName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= MaxNameLength && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Contains("..", StringComparison.Ordinal) && !name.Any(char.IsControl) && name.Trim() == name;

    /// <summary>The path of <paramref name="fileName"/> in <paramref name="folder"/>, or null when it would leave the folder.</summary>
    public static string? InFolder(string folder, string fileName)
    {
        if (!IsSafeName(fileName)) return null;
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, fileName));
        return path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>A picture from bytes the network sent; null and a reason when they are too many or no picture.</summary>
    public static Sprite? Picture(byte[] bytes, string name, out string error)
    {
        if (bytes.Length > MaxPictureBytes) { error = $"a picture of {bytes.Length} bytes (at most {MaxPictureBytes})"; return null; }
        return PngDecoder.TryDecode(bytes, name, out error);
    }
}
