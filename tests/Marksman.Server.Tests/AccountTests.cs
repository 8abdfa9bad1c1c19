/*
 * Calls the server's account endpoints and checks each answer through Ok or through Failed, which
 * takes the error name, its code and the HTTP status. Each test receives a StoreKind, so the same
 * rules are held against each kind of database. Tests on the shared server make their device ids
 * and names unique, because other tests leave data there; tests that need their own settings start
 * a server and dispose it. The ticket from a login is passed as the last argument of later calls.
 */
using System.Net;

namespace Marksman.Server.Tests;

public class AccountTests
{
    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Login_creates_the_account_once_and_finds_it_again(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        // The server is shared, so a fixed id could already have an account and NewlyCreated would
        // then be false.
        var device = TestServer.Unique("device");

        var first = (await server.CallAsync("LoginWithCustomID", new { TitleId = "T", CustomId = device, CreateAccount = true })).Ok().Data;
        Assert.True(first.GetProperty("NewlyCreated").GetBoolean());
        Assert.Matches("^[0-9A-F]{16}$", first.GetProperty("PlayFabId").GetString());
        // No earlier login: the field is absent, never null (outside the SDKs' type).
        Assert.False(first.TryGetProperty("LastLoginTime", out _), first.ToString());
        // At six bits a character, 22 characters hold 132 bits, while 21 would hold only 126.
        Assert.True(first.GetProperty("SessionTicket").GetString()!.Length >= 22, "a ticket carries at least 128 random bits");

        var again = (await server.CallAsync("LoginWithCustomID", new { TitleId = "T", CustomId = device, CreateAccount = true })).Ok().Data;
        Assert.False(again.GetProperty("NewlyCreated").GetBoolean());
        Assert.Equal(first.GetProperty("PlayFabId").GetString(), again.GetProperty("PlayFabId").GetString());
        // The second login finds the same player but must issue a new ticket.
        Assert.NotEqual(first.GetProperty("SessionTicket").GetString(), again.GetProperty("SessionTicket").GetString());
        Assert.NotNull(again.GetProperty("LastLoginTime").GetString());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Login_of_an_unknown_device_without_CreateAccount_is_AccountNotFound(StoreKind store)
    {
        // The first call leaves out CreateAccount, so an unknown device is an error and not a new
        // account. The second leaves out CustomId, which is refused as a bad parameter even though
        // creation is allowed.
        var server = await TestServer.SharedAsync(store);
        (await server.CallAsync("LoginWithCustomID", new { TitleId = "T", CustomId = TestServer.Unique("nobody") }))
            .Failed("AccountNotFound", 1001, HttpStatusCode.BadRequest);
        (await server.CallAsync("LoginWithCustomID", new { TitleId = "T", CreateAccount = true }))
            .Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Stored_tickets_are_hashes_not_the_tickets(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        // Reads the table directly, since the API gives out only the ticket itself. Other tests
        // add sessions to the same server, so the checks ask whether a value is in the list and do
        // not compare the whole list.
        var stored = await server.Context.Db.ReadAsync(async (c, tx) =>
        {
            var list = new List<string>();
            await using var cmd = Database.Command(c, tx, "SELECT ticket_hash FROM sessions");
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) list.Add(r.GetString(0));
            return list;
        });
        Assert.DoesNotContain(p.Ticket, stored);
        // Without this check the one above would also pass on an empty table; finding the hash
        // proves that this player's session was stored.
        Assert.Contains(Secrets.Hash(p.Ticket), stored);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Profile_shows_what_the_constraints_ask_and_the_country_the_server_chose(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, s =>
        {
            // The test's calls come from a loopback address, which falls in the second range. The
            // expected NZ therefore shows that a range was matched, as opposed to the first range
            // or the default DE.
            s.CountryRanges = ["10.0.0.0/8=FR", "127.0.0.0/8=NZ"];
            s.DefaultCountryCode = "DE";
        });
        var p = await server.NewPlayerAsync();
        (await server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = "Hawkeye" }, p.Ticket)).Ok();

        // With no constraints the profile carries the display name but leaves out Locations
        // altogether.
        var plain = (await server.CallAsync("GetPlayerProfile", new { p.PlayFabId }, p.Ticket)).Ok().Data.GetProperty("PlayerProfile");
        Assert.Equal(p.PlayFabId, plain.GetProperty("PlayerId").GetString());
        Assert.Equal("Hawkeye", plain.GetProperty("DisplayName").GetString());
        Assert.False(plain.TryGetProperty("Locations", out _));

        var full = (await server.CallAsync("GetPlayerProfile", new
        {
            p.PlayFabId,
            ProfileConstraints = new { ShowDisplayName = false, ShowLocations = true, ShowCreated = true, ShowLastLogin = true },
        }, p.Ticket)).Ok().Data.GetProperty("PlayerProfile");
        // An explicit false removes the name that is shown by default, and the field is absent
        // rather than null.
        Assert.False(full.TryGetProperty("DisplayName", out _));
        Assert.Equal("NZ", full.GetProperty("Locations")[0].GetProperty("CountryCode").GetString());
        // The test server's time is the same for the creation and the login, so both fields hold
        // one value, written in UTC with three decimals.
        Assert.Equal("2030-01-01T12:00:00.000Z", full.GetProperty("Created").GetString());
        Assert.Equal("2030-01-01T12:00:00.000Z", full.GetProperty("LastLogin").GetString());

        (await server.CallAsync("GetPlayerProfile", new { PlayFabId = "0000000000000000" }, p.Ticket))
            .Failed("AccountNotFound", 1001, HttpStatusCode.BadRequest);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_country_sent_by_the_client_is_ignored(StoreKind store)
    {
        // No country ranges are set, so the server falls back to DE. The login below claims US in
        // two places, and neither may show up in the profile.
        await using var server = await TestServer.StartAsync(store, s => s.DefaultCountryCode = "DE");
        var device = TestServer.Unique("device");
        var login = (await server.CallAsync("LoginWithCustomID",
            new { TitleId = "T", CustomId = device, CreateAccount = true, CountryCode = "US", Locations = new[] { new { CountryCode = "US" } } })).Ok().Data;
        // No player id is sent, so the profile returned is that of the ticket's owner.
        var profile = (await server.CallAsync("GetPlayerProfile", new { ProfileConstraints = new { ShowLocations = true } },
            login.GetProperty("SessionTicket").GetString())).Ok().Data.GetProperty("PlayerProfile");
        Assert.Equal("DE", profile.GetProperty("Locations")[0].GetProperty("CountryCode").GetString());
    }

    /// <summary>
    /// The rows with 25 and 26 characters stand on either side of the upper limit, while "ab" and
    /// the empty name fall below the lower one. Each name is tried on both stores.
    /// </summary>
    public static TheoryData<StoreKind, string, bool> Names()
    {
        var data = new TheoryData<StoreKind, string, bool>();
        foreach (var store in new[] { StoreKind.Sqlite, StoreKind.Postgres })
        {
            data.Add(store, "Al   ", true);
            data.Add(store, "abc", true);
            data.Add(store, new string('x', 25), true);
            data.Add(store, "ab", false);
            data.Add(store, new string('x', 26), false);
            data.Add(store, "", false);
        }
        return data;
    }

    [SkippableTheory, MemberData(nameof(Names))]
    public async Task Display_names_must_be_3_to_25_characters(StoreKind store, string name, bool accepted)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        // Names are unique on a server, so each case makes its own copy distinct where it can.
        var unique = accepted && name.Length < 20 ? name + Guid.NewGuid().ToString("N")[..3] : name;
        // Short accepted names get three random characters, so "abc" is sent with six. A long one
        // has its first eight replaced instead, which keeps it at 25. Refused names are sent
        // unchanged, because a longer or shorter copy could test a different case.
        if (accepted && name.Length >= 20) unique = Guid.NewGuid().ToString("N")[..8] + name[8..];
        var answer = await server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = unique }, p.Ticket);
        if (accepted) Assert.Equal(unique, answer.Ok().Data.GetProperty("DisplayName").GetString());
        else answer.Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_name_another_player_holds_is_NameNotAvailable(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var a = await server.NewPlayerAsync();
        var b = await server.NewPlayerAsync();
        // The random ending keeps the name free on the shared server, so the first claim can fail
        // only if the server is wrong.
        var name = "Scout" + Guid.NewGuid().ToString("N")[..6];
        (await server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, a.Ticket)).Ok();
        (await server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, b.Ticket))
            .Failed("NameNotAvailable", 1058, HttpStatusCode.BadRequest);
        // Keeping one's own name again is fine.
        (await server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, a.Ticket)).Ok();
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Names_shaped_like_SQL_or_paths_are_stored_verbatim(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        foreach (var shape in new[] { "x'); DROP TABLE players;--", "../../etc/passwd", "%s %n \\0 \"q\"" })
        {
            var p = await server.NewPlayerAsync();
            // The random tail fills the name up to the limit of 25: the path shape has 16
            // characters and takes 9 more. Cutting there keeps length from being a reason for
            // refusal.
            var name = (shape + Guid.NewGuid().ToString("N"))[..25];
            (await server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, p.Ticket)).Ok();
            var profile = (await server.CallAsync("GetPlayerProfile", new { p.PlayFabId }, p.Ticket)).Ok().Data.GetProperty("PlayerProfile");
            Assert.Equal(name, profile.GetProperty("DisplayName").GetString());
        }
        // Creating one more player shows that the players table still works after these names were
        // stored.
        Assert.NotNull(await server.NewPlayerAsync());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_server_with_a_title_id_refuses_logins_for_another_title(StoreKind store)
    {
        // Needs a server of its own, because other tests log in with the title "T", which this
        // setting would refuse.
        await using var server = await TestServer.StartAsync(store, s => s.TitleId = "MARK1");
        (await server.CallAsync("LoginWithCustomID", new { TitleId = "OTHER", CustomId = "d", CreateAccount = true }))
            .Failed("InvalidTitleId", 1004, HttpStatusCode.BadRequest);
        (await server.CallAsync("LoginWithCustomID", new { TitleId = "MARK1", CustomId = "d", CreateAccount = true })).Ok();
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Players_racing_for_one_name_leave_exactly_one_holder(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        // The twelve players are created before the race, so the claims below compete only for the
        // name.
        var racers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.NewPlayerAsync()));
        var name = "Race" + Guid.NewGuid().ToString("N")[..8];
        // The claims are started together. WhenAll returns the answers in the order of the racers,
        // which lets the winner be found by index below.
        var answers = await Task.WhenAll(racers.Select(p => server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, p.Ticket)));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // Each loser must get the ordinary name error; a server error caused by the clash in the
        // database would fail here.
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => a.Failed("NameNotAvailable", 1058, HttpStatusCode.BadRequest));
        // The refused claims did not disturb anything else written beside them.
        var winner = racers[Array.FindIndex(answers, a => a.Status == HttpStatusCode.OK)];
        var profile = (await server.CallAsync("GetPlayerProfile", new { winner.PlayFabId }, winner.Ticket)).Ok().Data.GetProperty("PlayerProfile");
        Assert.Equal(name, profile.GetProperty("DisplayName").GetString());
    }
}
