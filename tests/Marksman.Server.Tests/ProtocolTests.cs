/*
 * Checks the rules that apply to client calls whatever the operation: content type and JSON shape,
 * session tickets, unknown operations, body size and rate limits. Each test logs in a player where
 * it needs a ticket, sends calls through TestServer.CallAsync, and lets ApiAnswer compare error
 * name, error code and HTTP status. Tests that only read the default behaviour use the shared
 * server. Those that lower a limit or move the clock start their own, because either change would
 * disturb tests running beside them.
 */
using System.Net;

namespace Marksman.Server.Tests;

public class ProtocolTests
{
    /// <summary>
    /// A wrong media type and a wrong body give different errors: text/plain is InvalidContentType,
    /// while broken JSON and an array in place of an object are both InvalidParams. A charset
    /// parameter on application/json is still accepted.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_body_that_is_not_json_is_InvalidContentType_or_InvalidParams(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        (await server.CallAsync("GetTitleData", new { }, p.Ticket, contentType: "text/plain"))
            .Failed("InvalidContentType", 1144, HttpStatusCode.BadRequest);
        (await server.CallAsync("GetTitleData", "{not json", p.Ticket)).Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
        (await server.CallAsync("GetTitleData", "[1,2]", p.Ticket)).Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
        (await server.CallAsync("GetTitleData", new { }, p.Ticket, contentType: "application/json; charset=utf-8")).Ok();
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Missing_and_forged_tickets_are_refused(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        // The real ticket also supplies a near miss: its last character becomes 'A', or 'B' when
        // it was 'A' already, so the forged one keeps its length but is sure to differ.
        var p = await server.NewPlayerAsync();
        (await server.CallAsync("GetUserData", new { })).Failed("NotAuthenticated", 1074, HttpStatusCode.Unauthorized);
        (await server.CallAsync("GetUserData", new { }, Secrets.NewToken())).Failed("InvalidSessionTicket", 1100, HttpStatusCode.Unauthorized);
        (await server.CallAsync("GetUserData", new { }, p.Ticket[..^1] + (p.Ticket[^1] == 'A' ? 'B' : 'A')))
            .Failed("InvalidSessionTicket", 1100, HttpStatusCode.Unauthorized);
        (await server.CallAsync("GetUserData", new { }, p.Ticket)).Ok();
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_ticket_stops_working_when_its_session_expires(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, s => s.SessionHours = 2);
        var p = await server.NewPlayerAsync();
        // One second short of the two hours the ticket still works; the next step lands exactly on
        // two hours, where it must be refused, so the end of the session is exclusive.
        server.Clock.Advance(TimeSpan.FromHours(2) - TimeSpan.FromSeconds(1));
        (await server.CallAsync("GetUserData", new { }, p.Ticket)).Ok();

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        (await server.CallAsync("GetUserData", new { }, p.Ticket)).Failed("InvalidSessionTicket", 1100, HttpStatusCode.Unauthorized);

        // Logging in again with the same CustomId yields a ticket that works, so expiry ends the
        // session and not the account.
        var fresh = await server.NewPlayerAsync(p.CustomId);
        (await server.CallAsync("GetUserData", new { }, fresh.Ticket)).Ok();
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task An_unknown_operation_is_NotFound(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        // A valid ticket is sent so that the unknown operation name is what the answer is about,
        // not a missing login.
        var p = await server.NewPlayerAsync();
        (await server.CallAsync("GrantItemsToUser", new { }, p.Ticket)).Failed("NotFound", 404, HttpStatusCode.NotFound);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task An_oversized_body_is_refused_before_it_is_read(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, s => s.MaxRequestBytes = 4096);
        var p = await server.NewPlayerAsync();
        // The value alone is 5000 characters, past the limit of 4096 bytes before any JSON around
        // it is counted.
        var big = new { Data = new Dictionary<string, string> { ["k"] = new string('x', 5000) } };
        (await server.CallAsync("UpdateUserData", big, p.Ticket)).Failed("DataLengthExceeded", 1146, HttpStatusCode.RequestEntityTooLarge);
        (await server.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["k"] = "small" } }, p.Ticket)).Ok();
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Too_many_calls_on_one_ticket_answer_429_with_the_wait(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, s =>
        {
            s.RateLimitPerTicket = 5;
            s.RateLimitWindowSeconds = 60;
        });
        var p = await server.NewPlayerAsync();
        var other = await server.NewPlayerAsync();
        // The clock stands still between calls, so these five fill the window exactly and the
        // sixth is the first one over the limit.
        for (var i = 0; i < 5; i++) (await server.CallAsync("GetTitleData", new { }, p.Ticket)).Ok();

        var refused = (await server.CallAsync("GetTitleData", new { }, p.Ticket))
            .Failed("APIClientRequestRateLimitExceeded", 1199, HttpStatusCode.TooManyRequests);
        // The wait is given twice, in the body and in the Retry-After header, and both must agree.
        // It is at least 1, so a client is not told to retry at once, and at most the 60 seconds
        // of the window.
        var wait = refused.Root.GetProperty("retryAfterSeconds").GetInt32();
        Assert.InRange(wait, 1, 60);
        Assert.Equal(wait, (int)refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds);

        // Another ticket has its own count; the window's end lets the first one in again.
        (await server.CallAsync("GetTitleData", new { }, other.Ticket)).Ok();
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        (await server.CallAsync("GetTitleData", new { }, p.Ticket)).Ok();
    }

    /// <summary>
    /// Runs on PostgreSQL alone, where two hosts can share one store; without a configured
    /// database, StartAsync skips the test.
    /// </summary>
    [SkippableFact]
    public async Task Two_servers_on_one_postgres_count_a_tickets_calls_together()
    {
        await using var first = await TestServer.StartAsync(StoreKind.Postgres, s =>
        {
            s.RateLimitPerTicket = 5;
            s.RateLimitWindowSeconds = 60;
        });
        // Built from the first server's settings and clock, so both use the same schema, limits
        // and time. It is declared later and therefore disposed earlier, before the first server
        // drops the schema they share.
        await using var second = await ServerHost.StartAsync(first.Context.Settings, first.Clock, quiet: true);
        using var secondHttp = new HttpClient { BaseAddress = new Uri(second.BaseUrl + "/") };
        var p = await first.NewPlayerAsync();
        // Sends the first server's ticket to the second one. A new request is built on each call
        // because an HttpRequestMessage cannot be sent twice.
        async Task<HttpStatusCode> OnSecond()
        {
            using var r = new HttpRequestMessage(HttpMethod.Post, "Client/GetTitleData") { Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json") };
            r.Headers.Add("X-Authorization", p.Ticket);
            using var answer = await secondHttp.SendAsync(r);
            return answer.StatusCode;
        }

        for (var i = 0; i < 3; i++) (await first.CallAsync("GetTitleData", new { }, p.Ticket)).Ok();
        Assert.Equal(HttpStatusCode.OK, await OnSecond());
        Assert.Equal(HttpStatusCode.OK, await OnSecond());

        // Five calls in all, three here and two there: the sixth is refused on either server.
        Assert.Equal(HttpStatusCode.TooManyRequests, await OnSecond());
        (await first.CallAsync("GetTitleData", new { }, p.Ticket)).Failed("APIClientRequestRateLimitExceeded", 1199, HttpStatusCode.TooManyRequests);
        // The shared clock moves both servers past the window, so the second accepts the ticket
        // again.
        first.Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(HttpStatusCode.OK, await OnSecond());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Too_many_calls_from_one_address_answer_429_even_with_fresh_tickets(StoreKind store)
    {
        // Four calls with made-up tickets are refused as unauthorized yet still count against the
        // address. The fifth call is a login that carries no ticket, so only the address limit can
        // refuse it.
        await using var server = await TestServer.StartAsync(store, s => s.RateLimitPerAddress = 4);
        for (var i = 0; i < 4; i++)
            (await server.CallAsync("GetTitleData", new { }, Secrets.NewToken())).Failed("InvalidSessionTicket", 1100, HttpStatusCode.Unauthorized);
        (await server.CallAsync("LoginWithCustomID", new { CustomId = "d", CreateAccount = true }))
            .Failed("APIClientRequestRateLimitExceeded", 1199, HttpStatusCode.TooManyRequests);
    }
}
