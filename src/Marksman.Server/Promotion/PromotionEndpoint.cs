/*
 * Answers a client's request for a promotion list. HandleAsync checks the credentials before it
 * reads the body, then compares the client's version with the stored one and sends items only when
 * the stored one is newer. On the way out, WithContentLinksAsync swaps content references for
 * links that expire. ParseList stands apart from the request path: it checks the shape of a list
 * file and returns the items as raw JSON text, the same form in which HandleAsync writes them.
 */
using System.Text;
using System.Text.Json;

namespace Marksman.Server;

/// <summary>
/// POST /api/v1.0/promotionconfig behind HTTP Basic authorization: the promotion list of a
/// config name, or an empty "itemlist" when the client already has the current version.
/// </summary>
public static class PromotionEndpoint
{
    public const string Path = "/api/v1.0/promotionconfig";
    public const string DefaultConfig = "mcfkiqqr0";

    public static bool IsAuthorized(string? header, ServerSettings settings)
    {
        if (header == null || !header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) return false;
        string pair;
        // Skips the six characters of "Basic "; text that is not Base64 counts as not authorized
        // rather than as an error.
        try { pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim())); }
        catch (FormatException) { return false; }
        // Both halves are compared in full so that the time taken says nothing about either.
        var colon = pair.IndexOf(':');
        // Only the first colon splits, so a password may contain more: "a:b:c" gives user "a" and
        // password "b:c". Without a colon the last test below fails.
        var user = colon < 0 ? pair : pair[..colon];
        var password = colon < 0 ? "" : pair[(colon + 1)..];
        // The single & runs both comparisons even when the first has failed; && would stop early.
        return Secrets.SameText(user, settings.PromotionUser) & Secrets.SameText(password, settings.PromotionPassword) & colon >= 0;
    }

    public static async Task HandleAsync(HttpContext http, ServerContext server)
    {
        if (!IsAuthorized(http.Request.Headers.Authorization, server.Settings))
        {
            http.Response.Headers.WWWAuthenticate = "Basic realm=\"promotion\"";
            await Plain(http, 401, "authorization required");
            return;
        }
        JsonElement body;
        try
        {
            body = await RequestReader.ReadObjectAsync(http, server.Settings.MaxRequestBytes);
        }
        catch (ApiException e)
        {
            await Plain(http, e.Error.HttpCode, e.Error == ApiError.RequestTooLarge ? "request too large" : e.Message);
            return;
        }
        var request = new RequestBody(body);
        long clientVersion;
        string config;
        try
        {
            // A version that is missing, not a number or not a whole 64-bit number counts as 0, so
            // such a client gets any list whose version is above 0.
            clientVersion = request.TryGet("version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : 0;
            config = request.String("configname", 200) ?? DefaultConfig;
        }
        catch (ApiException e)
        {
            await Plain(http, 400, e.Message);
            return;
        }
        var list = await server.Title.GetPromotionAsync(config);
        var version = list?.Version ?? 0;
        // An unknown config counts as current and answers version 0 with no items. With version 7
        // stored, a client at 6 gets the items, while one at 7 or 8 gets an empty list.
        var current = list == null || clientVersion >= version;
        var items = current ? "[]" : await WithContentLinksAsync(list!.Value.Items, http, server);
        await ClientApi.WriteAsync(http, 200, w =>
        {
            w.WriteNumber("version", version);
            w.WritePropertyName("itemlist");
            w.WriteRawValue(items);
        });
    }

    /// <summary>
    /// Item values "content:KEY" name a content file; each answer carries a fresh link to it, so a
    /// list can point at the server's own files although links expire.
    /// </summary>
    static async Task<string> WithContentLinksAsync(string items, HttpContext http, ServerContext server)
    {
        // A list without any reference goes out as stored, with no parsing or rewriting.
        if (!items.Contains(DemoCatalogue.ContentScheme, StringComparison.Ordinal)) return items;
        using var doc = JsonDocument.Parse(items);
        // Keyed by the whole reference, so a value used in several items gets one token and one
        // link. This first pass gathers the links and the second writes them in.
        var links = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in doc.RootElement.EnumerateArray())
            foreach (var field in item.EnumerateObject())
                if (field.Value.ValueKind == JsonValueKind.String && field.Value.GetString() is { } value
                    && value.StartsWith(DemoCatalogue.ContentScheme, StringComparison.Ordinal) && !links.ContainsKey(value))
                {
                    // The key is whatever follows the scheme. The lifetime is in milliseconds: the
                    // default 15 minutes gives 15 * 60,000 = 900,000.
                    var token = await server.Title.CreateContentLinkAsync(value[DemoCatalogue.ContentScheme.Length..],
                        server.Now + server.Settings.ContentLinkMinutes * 60_000L);
                    links[value] = ContentEndpoint.BaseUrl(http, server.Settings) + "/content/" + token;
                }
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read;
        // otherwise the end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                w.WriteStartObject();
                foreach (var field in item.EnumerateObject())
                {
                    // Only string fields directly on an item are swapped, and only when the whole
                    // value is a reference; nested values are copied unchanged.
                    if (field.Value.ValueKind == JsonValueKind.String && links.TryGetValue(field.Value.GetString()!, out var link))
                        w.WriteString(field.Name, link);
                    else field.WriteTo(w);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static Task Plain(HttpContext http, int status, string error) =>
        ClientApi.WriteAsync(http, status, w => w.WriteString("error", error));

    /// <summary>Reads a promotion list file: either {"version", "itemlist"} or just the list of items.</summary>
    public static (string Items, long? Version) ParseList(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        long? version = null;
        var items = root;
        if (root.ValueKind == JsonValueKind.Object)
        {
            // A file without a version leaves it null for the caller to settle; one that is not a
            // whole number makes GetInt64 throw.
            if (root.TryGetProperty("version", out var v)) version = v.GetInt64();
            if (!root.TryGetProperty("itemlist", out items)) throw new FormatException("the file has no \"itemlist\"");
        }
        // The kind is tested first because EnumerateArray throws on anything but an array. An
        // empty list passes.
        if (items.ValueKind != JsonValueKind.Array || items.EnumerateArray().Any(i => i.ValueKind != JsonValueKind.Object))
            throw new FormatException("\"itemlist\" must be a list of objects");
        // GetRawText makes a string of its own, so the result outlives the document disposed on
        // return.
        return (items.GetRawText(), version);
    }
}
