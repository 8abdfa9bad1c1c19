/*
 * Serves a stored file to whoever presents a token that TitleStore still accepts at the current
 * time, and builds the base address for such links.
 */
using Microsoft.AspNetCore.StaticFiles;

namespace Marksman.Server;

/// <summary>GET of a content file through the expiring link that GetContentDownloadUrl handed out.</summary>
public static class ContentEndpoint
{
    static readonly FileExtensionContentTypeProvider Types = new();

    /// <summary>
    /// The configured address wins, without its trailing slash; otherwise the scheme and host of
    /// the current request are used.
    /// </summary>
    public static string BaseUrl(HttpContext http, ServerSettings settings) =>
        settings.PublicUrl.Length > 0 ? settings.PublicUrl.TrimEnd('/') : $"{http.Request.Scheme}://{http.Request.Host}";

    public static async Task HandleAsync(HttpContext http, ServerContext server, string token)
    {
        var found = await server.Title.ReadContentAsync(token, server.Now);
        // No file for this token at this time gives a bare 404.
        if (found is not { } file)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // The type follows the extension of the file's key; an unknown extension is sent as plain
        // bytes.
        http.Response.ContentType = Types.TryGetContentType(file.Key, out var type) ? type : "application/octet-stream";
        http.Response.ContentLength = file.Body.Length;
        http.Response.Headers.CacheControl = "private, max-age=60";
        // HEAD gets the same headers, including the length, but no body.
        if (HttpMethods.IsHead(http.Request.Method)) return;
        await http.Response.Body.WriteAsync(file.Body, http.RequestAborted);
    }
}
