/*
 * Checks the user data calls against each store kind: versions, permissions, removal, limits and
 * unusual text. Most tests use the server from SharedAsync and stay apart by creating their own
 * players, so they compare versions relatively and read only their own players' keys. The limits
 * test starts a separate server because it changes settings. Writes go through UpdateUserData, and
 * the Data helper turns GetUserData answers into dictionaries for comparison.
 */
using System.Net;
using System.Text.Json;

namespace Marksman.Server.Tests;

public class UserDataTests
{
    /// <summary>
    /// Calls Ok first, so a refused call fails here and not as a puzzling missing property. Each
    /// entry becomes name to (Value, Permission), for example "HeadSpriteIndex" to ("3", "Public");
    /// other fields such as LastUpdated are dropped and must be read from the answer itself.
    /// </summary>
    static Dictionary<string, (string Value, string Permission)> Data(ApiAnswer a) =>
        a.Ok().Data.GetProperty("Data").EnumerateObject()
            .ToDictionary(p => p.Name, p => (p.Value.GetProperty("Value").GetString()!, p.Value.GetProperty("Permission").GetString()!));

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Own_data_round_trips_with_permission_and_version(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        var v1 = (await server.CallAsync("UpdateUserData", new { Data = new { Save = "{\"Money\":500}" } }, p.Ticket)).Ok().Data.GetProperty("DataVersion").GetInt64();
        var v2 = (await server.CallAsync("UpdateUserData", new { Data = new { HeadSpriteIndex = "3" }, Permission = "Public" }, p.Ticket))
            .Ok().Data.GetProperty("DataVersion").GetInt64();
        // Each update call moves the player's DataVersion up by one, and a read returns the latest
        // version without raising it.
        Assert.Equal(v1 + 1, v2);

        var mine = await server.CallAsync("GetUserData", new { }, p.Ticket);
        // Permission applies to the keys of its own call: Save was written without one and stays
        // Private after the later Public update. The comparison ignores the order of keys.
        Assert.Equal(new Dictionary<string, (string, string)> { ["Save"] = ("{\"Money\":500}", "Private"), ["HeadSpriteIndex"] = ("3", "Public") }, Data(mine));
        Assert.Equal(v2, mine.Data.GetProperty("DataVersion").GetInt64());
        // This exact time needs the shared server's clock to stand still, so tests that use
        // SharedAsync must not advance it.
        Assert.Equal("2030-01-01T12:00:00.000Z", mine.Data.GetProperty("Data").GetProperty("Save").GetProperty("LastUpdated").GetString());

        // A key that does not exist is left out of the answer, as with title data.
        var some = Data(await server.CallAsync("GetUserData", new { Keys = new[] { "Save", "Missing" } }, p.Ticket));
        Assert.Equal(["Save"], some.Keys);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Another_players_data_shows_only_its_public_keys(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var owner = await server.NewPlayerAsync();
        var reader = await server.NewPlayerAsync();
        (await server.CallAsync("UpdateUserData", new { Data = new { Secret = "s" } }, owner.Ticket)).Ok();
        (await server.CallAsync("UpdateUserData", new { Data = new { Shown = "p" }, Permission = "Public" }, owner.Ticket)).Ok();

        // The body names the owner while the ticket belongs to the reader, and that mismatch is
        // what limits the answer to Public keys.
        var seen = Data(await server.CallAsync("GetUserData", new { owner.PlayFabId }, reader.Ticket));
        Assert.Equal(["Shown"], seen.Keys);
        // Asking for a private key by name gives an empty result, not an error, the same as for a
        // key that does not exist. An unknown player id, by contrast, is refused.
        Assert.Empty(Data(await server.CallAsync("GetUserData", new { owner.PlayFabId, Keys = new[] { "Secret" } }, reader.Ticket)));
        (await server.CallAsync("GetUserData", new { PlayFabId = "0123456789ABCDEF" }, reader.Ticket))
            .Failed("AccountNotFound", 1001, HttpStatusCode.BadRequest);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Keys_are_removed_by_KeysToRemove_or_a_null_value(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        // The removal call below passes its body as raw JSON because a C# anonymous type cannot
        // hold a bare null.
        var p = await server.NewPlayerAsync();
        (await server.CallAsync("UpdateUserData", new { Data = new { A = "1", B = "2", C = "3" } }, p.Ticket)).Ok();
        (await server.CallAsync("UpdateUserData", "{\"Data\":{\"A\":null},\"KeysToRemove\":[\"B\"]}", p.Ticket)).Ok();
        // A went through its null value and B through KeysToRemove, both in one call; C was in
        // neither and must stay.
        Assert.Equal(["C"], Data(await server.CallAsync("GetUserData", new { }, p.Ticket)).Keys);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Limits_on_keys_and_lengths_answer_TooManyKeys_and_DataLengthExceeded(StoreKind store)
    {
        // Small limits keep the cases short, and each is tried just past its edge before the last
        // call is accepted.
        await using var server = await TestServer.StartAsync(store, s =>
        {
            // Written and removed keys count together: two in Data plus two in KeysToRemove make
            // 4, over the limit of 3.
            s.MaxUserDataKeysPerCall = 3;
            // A value of 11 characters is refused and one of 10 accepted, so the limit itself is
            // allowed.
            s.MaxUserDataValueLength = 10;
            // "ninechars" has 9 characters, one too many. Long keys get the same error as long
            // values.
            s.MaxKeyLength = 8;
        });
        // One player makes all the calls, so anything a refused call had stored, such as d, x or
        // ninechars, would show in the final key list. The accepted call sits exactly on the
        // limits, with three keys and a value of 10 characters.
        var p = await server.NewPlayerAsync();
        (await server.CallAsync("UpdateUserData", new { Data = new { a = "1", b = "2", c = "3", d = "4" } }, p.Ticket))
            .Failed("TooManyKeys", 1147, HttpStatusCode.BadRequest);
        (await server.CallAsync("UpdateUserData", new { Data = new { a = "1", b = "2" }, KeysToRemove = new[] { "x", "y" } }, p.Ticket))
            .Failed("TooManyKeys", 1147, HttpStatusCode.BadRequest);
        (await server.CallAsync("UpdateUserData", new { Data = new { a = new string('v', 11) } }, p.Ticket))
            .Failed("DataLengthExceeded", 1146, HttpStatusCode.BadRequest);
        (await server.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["ninechars"] = "v" } }, p.Ticket))
            .Failed("DataLengthExceeded", 1146, HttpStatusCode.BadRequest);
        (await server.CallAsync("UpdateUserData", new { Data = new { a = 5 } }, p.Ticket)).Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
        (await server.CallAsync("UpdateUserData", new { Data = new { a = "v" }, Permission = "Friends" }, p.Ticket))
            .Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
        (await server.CallAsync("UpdateUserData", new { Data = new { a = new string('v', 10), b = "2", c = "3" } }, p.Ticket)).Ok();
        // A refused call changes nothing.
        Assert.Equal(["a", "b", "c"], Data(await server.CallAsync("GetUserData", new { }, p.Ticket)).Keys.Order());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Keys_and_values_shaped_like_SQL_or_paths_are_stored_verbatim(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        // Quotes, SQL comment marks, parent paths, non-ASCII letters and line breaks appear in
        // keys as well as values, because both reach the store as player-supplied text.
        var odd = new Dictionary<string, string>
        {
            ["'; DROP TABLE user_data; --"] = "Robert'); DELETE FROM players;--",
            ["../../../../etc/passwd"] = "..\\..\\boot.ini",
            ["Dezeza Rave"] = "{\"SavedDataVersion\":1,\"mapLevelEach\":\"1,1,1\"}",
            ["\u00e9 \u6f22 %s"] = "line1\nline2\t\"quoted\"",
        };
        (await server.CallAsync("UpdateUserData", new { Data = odd, Permission = "Public" }, p.Ticket)).Ok();
        var back = Data(await server.CallAsync("GetUserData", new { }, p.Ticket));
        // Both sides are sorted because the answer's key order is not part of the check. Ordinal
        // sorting keeps the result independent of the machine's culture.
        Assert.Equal(odd.OrderBy(kv => kv.Key, StringComparer.Ordinal), back.Select(kv => KeyValuePair.Create(kv.Key, kv.Value.Value)).OrderBy(kv => kv.Key, StringComparer.Ordinal));
        // Signing up another player shows that accounts can still be created after the SQL-shaped
        // text was stored.
        Assert.NotNull(await server.NewPlayerAsync());
    }

    /// <summary>
    /// The character is tried in a key, in a value and in a display name, so the refusal is not
    /// special to user data. Each refusal must be a plain InvalidParams answer, whichever store is
    /// behind the server.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Text_with_a_NUL_character_is_refused_by_both_stores_alike(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        (await server.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["a\u0000b"] = "v" } }, p.Ticket))
            .Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
        (await server.CallAsync("UpdateUserData", new { Data = new { k = "v\u0000" } }, p.Ticket)).Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
        (await server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = "nul\u0000name" }, p.Ticket))
            .Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
    }
}
