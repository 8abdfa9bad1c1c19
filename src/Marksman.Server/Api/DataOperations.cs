/*
 * Serves per-player key-value data, title-wide data, content download links and title events. Each
 * method validates its input through RequestBody, calls the Players or Title store, and returns a
 * delegate that writes the result. UpdateUserData checks the whole batch before its single store
 * call, so a bad entry refuses the request with nothing changed. Reads pass the requested keys as
 * a case-sensitive set, or null when the request names none.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>Player data, title data, content links and title events.</summary>
public static class DataOperations
{
    public const string Public = "Public";
    public const string Private = "Private";

    public static async Task<Action<Utf8JsonWriter>> GetUserData(CallContext call)
    {
        var self = call.Player;
        // A missing Keys field gives null while an empty list gives an empty set; the store
        // receives the two as different arguments.
        var keys = call.Body.Strings("Keys");
        var playerNo = self.PlayerNo;
        var id = call.Body.String("PlayFabId", 64);
        // Naming one's own id counts as no id at all: the lookup is skipped and private entries
        // stay visible. A different id switches publicOnly on for the read below.
        var other = id != null && id != self.PlayFabId;
        if (other)
            playerNo = (await call.Server.Players.FindAsync(id!)
                ?? throw new ApiException(ApiError.AccountNotFound, "No player has this PlayFabId.")).PlayerNo;
        // Someone else's data shows only what its owner made public.
        var (entries, version) = await call.Server.Players.GetUserDataAsync(playerNo, keys?.ToHashSet(StringComparer.Ordinal), publicOnly: other);
        return w =>
        {
            w.WriteStartObject("Data");
            foreach (var e in entries)
            {
                w.WriteStartObject(e.Key);
                w.WriteString("Value", e.Value);
                w.WriteString("LastUpdated", ServerContext.Iso(e.Updated));
                w.WriteString("Permission", e.Permission);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteNumber("DataVersion", version);
        };
    }

    public static async Task<Action<Utf8JsonWriter>> UpdateUserData(CallContext call)
    {
        var s = call.Server.Settings;
        var permission = call.Body.String("Permission") ?? Private;
        // Accepts any casing but passes on a single spelling: "PUBLIC" becomes "Public". A missing
        // permission has already become Private, and an empty string is refused.
        if (permission.Equals(Public, StringComparison.OrdinalIgnoreCase)) permission = Public;
        else if (permission.Equals(Private, StringComparison.OrdinalIgnoreCase)) permission = Private;
        else throw ApiException.Param("Permission", "must be Public or Private");

        // A null value in this list stands for removal, whether it came from a null in Data or
        // from KeysToRemove. Data entries come first and removals after them, and a key named in
        // both appears twice.
        var changes = new List<(string, string?)>();
        if (call.Body.TryGet("Data", out var data))
        {
            if (data.ValueKind != JsonValueKind.Object) throw ApiException.Param("Data", "must be an object of strings");
            foreach (var p in data.EnumerateObject())
            {
                // A null value removes the key, like KeysToRemove.
                if (p.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    throw ApiException.Param("Data", $"value of '{p.Name}' must be a string");
                // Names and values both pass CheckText, because each ends up as stored text. Null
                // is kept apart from the empty string, which is a value and not a removal.
                changes.Add((RequestBody.CheckText("Data", p.Name),
                    p.Value.ValueKind == JsonValueKind.Null ? null : RequestBody.CheckText("Data", p.Value.GetString()!)));
            }
        }
        foreach (var key in call.Body.Strings("KeysToRemove") ?? []) changes.Add((key, null));
        // Counts entries, not distinct keys: 6 in Data and 5 in KeysToRemove make 11 even if they
        // overlap, so a limit of 10 refuses them.
        if (changes.Count > s.MaxUserDataKeysPerCall)
            throw new ApiException(ApiError.TooManyKeys, $"At most {s.MaxUserDataKeysPerCall} keys may be changed in one call.");
        // Removals go through the same key checks as writes, and only the value check skips null.
        // Lengths are in UTF-16 units, so a value of exactly the maximum length passes.
        foreach (var (key, value) in changes)
        {
            if (key.Length == 0) throw ApiException.Param("Data", "keys must not be empty");
            if (key.Length > s.MaxKeyLength)
                throw new ApiException(ApiError.DataLengthExceeded, $"Keys may be at most {s.MaxKeyLength} characters long.");
            if (value != null && value.Length > s.MaxUserDataValueLength)
                throw new ApiException(ApiError.DataLengthExceeded, $"The value of '{key}' is longer than {s.MaxUserDataValueLength} characters.");
        }
        // One permission goes with the whole batch; a request that needs both Public and Private
        // entries has to be split into two calls.
        var version = await call.Server.Players.UpdateUserDataAsync(call.Player.PlayerNo, changes, permission, call.Server.Now);
        return w => w.WriteNumber("DataVersion", version);
    }

    public static async Task<Action<Utf8JsonWriter>> GetTitleData(CallContext call)
    {
        var keys = call.Body.Strings("Keys");
        var data = await call.Server.Title.GetTitleDataAsync(keys?.ToHashSet(StringComparer.Ordinal));
        return w =>
        {
            w.WriteStartObject("Data");
            foreach (var (k, v) in data) w.WriteString(k, v);
            w.WriteEndObject();
        };
    }

    public static async Task<Action<Utf8JsonWriter>> GetContentDownloadUrl(CallContext call)
    {
        var s = call.Server;
        var key = call.Body.Required("Key", s.Settings.MaxKeyLength);
        var method = call.Body.String("HttpMethod") ?? "GET";
        // Unlike Permission above, the method is matched case-sensitively, so "get" is refused.
        // The value is checked but does not affect the link that is made.
        if (method is not ("GET" or "HEAD")) throw ApiException.Param("HttpMethod", "must be GET or HEAD");
        // Like a signed storage link, the address is made without looking for the file; a missing file answers 404.
        var token = await s.Title.CreateContentLinkAsync(key, s.Now + s.Settings.ContentLinkMinutes * 60_000L);
        // The token is the last path segment, and the link's lifetime was fixed when it was
        // created: 5 minutes adds 5 * 60,000 = 300,000 ms to now.
        var url = ContentEndpoint.BaseUrl(call.Http, s.Settings) + "/content/" + token;
        return w => w.WriteString("URL", url);
    }

    public static async Task<Action<Utf8JsonWriter>> WriteTitleEvent(CallContext call)
    {
        var name = call.Body.Required("EventName", 64);
        string? body = null;
        // A missing or null Body leaves the event without one. An object is passed on as the raw
        // JSON text the client sent, so its spacing and property order survive.
        if (call.Body.TryGet("Body", out var b))
            body = b.ValueKind == JsonValueKind.Object ? b.GetRawText() : throw ApiException.Param("Body", "must be an object");
        var id = await call.Server.Title.WriteEventAsync(call.Player.PlayerNo, name, body, call.Server.Now);
        return w => w.WriteString("EventId", id);
    }
}
