/*
 * Exercises the backend client library through its public calls and checks that failures come back
 * as results carrying an error, not as exceptions. The first two tests run once per store kind
 * against a started test server; there a login has to succeed before the data calls, because the
 * client keeps the logged-in state they depend on. The other tests start no server: they point the
 * client at a loopback port or at a bare TCP listener that never replies, which produces
 * connection, timeout and cancellation outcomes on demand. The last two also cover how a result
 * reaches a callback given to Then.
 */
using System.Net;
using System.Net.Sockets;
using Marksman.Backend.Client;

namespace Marksman.Server.Tests;

public class ClientLibraryTests
{
    /// <summary>
    /// Only the overall timeout varies between tests; the connect timeout stays at 2 seconds. With
    /// the default of 10 the connect limit is the shorter one, while a test passing less than 2
    /// makes the overall limit expire first.
    /// </summary>
    static BackendClient ClientFor(string baseUrl, double timeoutSeconds = 10) =>
        new(new BackendSettings { BaseUrl = baseUrl, TitleId = "T", Timeout = TimeSpan.FromSeconds(timeoutSeconds), ConnectTimeout = TimeSpan.FromSeconds(2) });

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_game_side_calls_work_against_the_server(StoreKind store)
    {
        // The country code set here is the one the leaderboard entry's location must show further
        // down.
        await using var server = await TestServer.StartAsync(store, s => s.DefaultCountryCode = "BR");
        using var client = ClientFor(server.BaseUrl);

        var login = await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "device-1", CreateAccount = true });
        Assert.True(login.Success, login.Error?.GenerateErrorReport());
        Assert.True(login.Data!.NewlyCreated);
        Assert.True(client.IsLoggedIn);
        Assert.Equal(login.Data.PlayFabId, client.PlayFabId);

        // The trailing spaces are deliberate input: later assertions compare the whole
        // five-character name, so trimming it anywhere on the way would fail the test.
        Assert.True((await client.UpdateUserTitleDisplayNameAsync(new UpdateUserTitleDisplayNameRequest { DisplayName = "Al   " })).Success);
        Assert.True((await client.UpdatePlayerStatisticsAsync(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = "GlobalKillLeaderboard_MaxNum", Value = 42 }],
        })).Success);
        var board = await client.GetLeaderboardAsync(new GetLeaderboardRequest
        {
            StatisticName = "GlobalKillLeaderboard_MaxNum", MaxResultsCount = 100,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true, ShowAvatarUrl = true },
        });
        // Single holds because this player is the only one to have posted the statistic. Positions
        // count from zero, so the top entry is 0.
        var entry = Assert.Single(board.Data!.Leaderboard);
        Assert.Equal((0, 42, "Al   ", "BR"), (entry.Position, entry.StatValue, entry.DisplayName, entry.Profile!.Locations![0].CountryCode));
        var mine = await client.GetLeaderboardAroundPlayerAsync(new GetLeaderboardAroundPlayerRequest { StatisticName = "GlobalKillLeaderboard_MaxNum", MaxResultsCount = 1 });
        Assert.Equal(client.PlayFabId, Assert.Single(mine.Data!.Leaderboard).PlayFabId);

        // The value is itself JSON text but travels as a plain string, so its inner quotes must
        // survive being escaped and read back unchanged.
        var version = await client.UpdateUserDataAsync(new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { ["Dezeza Rave"] = "{\"SavedDataVersion\":1}" }, Permission = UserDataPermission.Public,
        });
        Assert.True(version.Success, version.Error?.GenerateErrorReport());
        var data = await client.GetUserDataAsync(new GetUserDataRequest { PlayFabId = client.PlayFabId });
        Assert.Equal(("{\"SavedDataVersion\":1}", UserDataPermission.Public), (data.Data!.Data["Dezeza Rave"].Value, data.Data.Data["Dezeza Rave"].Permission));
        // The version returned by the write must equal the one read back, so don't put another
        // write of this player's data between the two calls.
        Assert.Equal(version.Data!.DataVersion, data.Data.DataVersion);

        var profile = await client.GetPlayerProfileAsync(new GetPlayerProfileRequest
        {
            PlayFabId = client.PlayFabId, ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
        });
        Assert.Equal("Al   ", profile.Data!.PlayerProfile!.DisplayName);

        // Title data and content are placed straight into the server's context, not through the
        // client, and must be there before the reads below.
        await server.Context.Title.SetTitleDataAsync("HighlyPromotionMessages", "{}", 0);
        await server.Context.Title.PutContentAsync("Tank.png", [7, 7, 7], 0);
        Assert.Equal("{}", (await client.GetTitleDataAsync(new GetTitleDataRequest { Keys = ["HighlyPromotionMessages"] })).Data!.Data["HighlyPromotionMessages"]);
        var url = await client.GetContentDownloadUrlAsync(new GetContentDownloadUrlRequest { Key = "Tank.png", HttpMethod = "GET", ThruCDN = true });
        Assert.Equal([7, 7, 7], (await client.DownloadAsync(url.Data!.URL)).Data);
        // A missing file gives an unsuccessful result; the download does not throw.
        Assert.False((await client.DownloadAsync(server.BaseUrl + "/content/nothing")).Success);
        Assert.False(string.IsNullOrEmpty((await client.WriteTitleEventAsync(new WriteTitleEventRequest { EventName = "Event_Buy_Shop" })).Data!.EventId));

        using var promotion = new PromotionClient(new BackendSettings { BaseUrl = server.BaseUrl }, "pixie", "mossgardens");
        var promo = await promotion.GetConfigAsync(new PromotionRequest { BundleId = "com.studio.marksman" });
        Assert.True(promo.Success);
        Assert.Empty(promo.Data!.ItemList);
        // Differs from the accepted client only in the last argument, which ties the 401 to that
        // value.
        using var refused = new PromotionClient(new BackendSettings { BaseUrl = server.BaseUrl }, "pixie", "nope");
        Assert.Equal(401, (await refused.GetConfigAsync(new PromotionRequest())).Error!.HttpCode);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Error_answers_become_failed_results_with_the_servers_details(StoreKind store)
    {
        // The limit of 3 is used up after login by the rejected leaderboard call and two title
        // data calls, so the fourth call is the one refused. Adding or removing a call in between
        // shifts that count.
        await using var server = await TestServer.StartAsync(store, s => s.RateLimitPerTicket = 3);
        using var client = ClientFor(server.BaseUrl);
        // CreateAccount is left out, so an unknown id is an error instead of a new account.
        var unknown = await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "nobody" });
        Assert.Equal(("AccountNotFound", 1001, 400), (unknown.Error!.Error, unknown.Error.ErrorCode, unknown.Error.HttpCode));
        Assert.False(client.IsLoggedIn);

        Assert.True((await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true })).Success);
        // One above the 100 that the previous test requests successfully.
        var tooMany = await client.GetLeaderboardAsync(new GetLeaderboardRequest { StatisticName = "K", MaxResultsCount = 101 });
        Assert.Equal("InvalidParams", tooMany.Error!.Error);
        Assert.Contains("MaxResultsCount", tooMany.Error.ErrorDetails.Keys);
        Assert.Contains("MaxResultsCount", tooMany.Error.GenerateErrorReport());

        await client.GetTitleDataAsync(new GetTitleDataRequest());
        await client.GetTitleDataAsync(new GetTitleDataRequest());
        var limited = await client.GetTitleDataAsync(new GetTitleDataRequest());
        Assert.Equal("APIClientRequestRateLimitExceeded", limited.Error!.Error);
        // A missing retry time becomes 0, which falls outside 1 to 60 and fails too.
        Assert.InRange(limited.Error.RetryAfterSeconds ?? 0, 1, 60);
    }

    [Fact]
    public async Task Calls_before_login_fail_without_a_request()
    {
        // No listener is needed: an attempted request would end in a different error, so
        // NotLoggedIn shows the call stopped before the network.
        using var client = ClientFor("http://127.0.0.1:9");
        var r = await client.GetTitleDataAsync(new GetTitleDataRequest());
        Assert.False(r.Success);
        Assert.Equal(BackendError.NotLoggedIn, r.Error!.Error);
    }

    [Fact]
    public async Task A_server_that_is_down_gives_a_connection_error()
    {
        // Port 0 lets the system pick a free port. It is read while the listener is running, then
        // the listener is stopped so that connecting there is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var client = ClientFor($"http://127.0.0.1:{port}");

        var r = await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true });
        Assert.False(r.Success);
        Assert.Equal(BackendError.ConnectionError, r.Error!.Error);
        // Zero means no HTTP answer arrived at all.
        Assert.Equal(0, r.Error.HttpCode);
        Assert.Contains($"127.0.0.1:{port}", r.Error.ErrorMessage);
    }

    [Fact]
    public async Task A_server_that_accepts_but_never_answers_gives_a_timeout_instead_of_a_hang()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Accepting starts before the call and the connection is then held open unanswered, so
        // connecting succeeds and only the wait for a reply can run out, here after 0.3 seconds.
        var accepted = listener.AcceptTcpClientAsync();
        using var client = ClientFor($"http://127.0.0.1:{port}", timeoutSeconds: 0.3);

        var r = await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true });
        Assert.False(r.Success);
        Assert.Equal(BackendError.Timeout, r.Error!.Error);
        (await accepted).Dispose();
    }

    [Fact]
    public async Task Then_hands_the_result_to_the_callback_through_the_dispatcher()
    {
        using var client = ClientFor("http://127.0.0.1:9");
        var queued = new List<Action>();
        using var arrived = new SemaphoreSlim(0);
        // Adding before releasing guarantees that queued[0] exists once the wait below returns;
        // the lock covers a dispatcher called from another thread.
        client.Dispatcher = a => { lock (queued) queued.Add(a); arrived.Release(); };
        var done = new TaskCompletionSource<BackendResult<GetTitleDataResult>>();

        client.Then(client.GetTitleDataAsync(new GetTitleDataRequest()), r => done.SetResult(r));
        await arrived.WaitAsync();
        // The result is already with the dispatcher, yet the callback must not run until the
        // queued action is invoked.
        Assert.False(done.Task.IsCompleted);
        queued[0]();
        Assert.False((await done.Task).Success);
    }

    [Fact]
    public async Task A_call_cancelled_by_the_caller_still_reaches_its_callback()
    {
        // Nothing accepts or answers here, so the login stays pending until it is cancelled, well
        // before the 10 second timeout could produce another error.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var client = ClientFor($"http://127.0.0.1:{port}");
        using var cancel = new CancellationTokenSource();
        var done = new TaskCompletionSource<BackendResult<LoginResult>>();

        client.Then(client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "d" }, cancel.Token), r => done.SetResult(r));
        cancel.Cancel();
        // If cancellation dropped the callback, this await would never finish.
        var result = await done.Task;
        Assert.False(result.Success);
        Assert.Equal("Cancelled", result.Error!.Error);
    }
}
