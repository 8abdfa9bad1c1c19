/*
 * Drives whole games against a server running in the test process and checks both what the game
 * holds and what the server stored. Each test gets its own folder and server from InitializeAsync,
 * builds its games with Game, then steps frames with Until, because results of backend calls are
 * handled on the game's main thread. DirectAsync then logs into the same account with a plain
 * client and reads the server's side. The static accessors for the profile, the archive and the
 * events answer for the current world, so a test with two games has to switch worlds before it
 * uses them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marksman.Backend.Client;
using Marksman.Engine;
using Marksman.Game.Tests.Core;
using Marksman.Server;

namespace Marksman.Game.Tests.Online;

/// <summary>The game's backend client against a real server on a loopback port (SQLite in a temporary folder).</summary>
public sealed class OnlineTests : IAsyncLifetime
{
    /// <summary>
    /// The random suffix keeps tests that run at the same time out of each other's databases.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "marksman-online-" + Guid.NewGuid().ToString("N")[..8]);
    ServerHost? server;
    readonly List<TestGame> games = [];

    /// <summary>
    /// Port 0 lets the system pick a free port; the address to use is then read from BaseUrl.
    /// </summary>
    public async Task InitializeAsync() => server = await StartServerAsync("http://127.0.0.1:0");

    /// <summary>
    /// Each start uses the same folder, so a server started again within a test finds the accounts
    /// and records of the one before it.
    /// </summary>
    async Task<ServerHost> StartServerAsync(string urls, TimeProvider? clock = null) =>
        await ServerHost.StartAsync(new ServerSettings { Urls = urls, DataDir = folder, RateLimitPerAddress = 0, RateLimitPerTicket = 0 }, clock, quiet: true);

    /// <summary>
    /// Stands still between calls to Advance, so a test can outlast a session's life without
    /// waiting for it.
    /// </summary>
    sealed class MovableClock : TimeProvider
    {
        DateTimeOffset now = DateTimeOffset.UtcNow;
        public void Advance(TimeSpan by) => now += by;
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The games go first, while their server may still be up. The server is null when a test has
    /// stopped it without starting another.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var g in games)
        {
            // With two games in a test the current world need not be the one being disposed.
            g.World.MakeCurrent();
            g.Dispose();
        }
        if (server != null) await server.DisposeAsync();
        // A database file that is still held must not fail a test that has passed; the folder then
        // stays behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A game with its backend client at the address, logging in with its own device id.</summary>
    TestGame Game(string device, string? url = null)
    {
        // The order matters: the options are filled in before the backend is built from them, and
        // the manager is installed last, once it has a backend and a profile to work with. A test
        // that has stopped its server must pass the url, as BaseUrl is read only when none is
        // given.
        var game = new TestGame();
        games.Add(game);
        var options = game.Platform.Settings.Backend;
        options.CustomId = device;
        // Short waits let failed calls and their retries play out within the time that Until
        // allows.
        options.RetryFirstSeconds = 0.5;
        options.RetryMostSeconds = 1;
        options.ConnectTimeoutSeconds = 1;
        options.TimeoutSeconds = 2;
        game.Platform.Backend = new GameBackend(game.World, url ?? server!.BaseUrl, options);
        // Read for its side effect: the first access creates the profile and stores its starting
        // values, such as 500 coins.
        _ = Player.CurrentUser;
        PlayFabManager.Install(game.World);
        return game;
    }

    /// <summary>Steps frames (each a 60th of a second of game time) until the condition holds, within real seconds.</summary>
    static void Until(TestGame game, string what, Func<bool> condition, double seconds = 15)
    {
        // The limit is in real time because the network answers in real time, however fast the
        // frames go by. The condition is tested before the first step, so one that already holds
        // costs no frame. The short sleep gives the network threads room between frames.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Waited {seconds} s for {what}.");
            game.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Null until PlayFabManager.Install has run for this world, which Game takes care of.
    /// </summary>
    static PlayFabManager Manager(TestGame g) => PlayFabManager.Of(g.World)!;

    /// <summary>
    /// The login and download flags alone are not enough: the download can lead to further calls,
    /// such as the upload of a merged record. Waiting for those too keeps a later direct read from
    /// racing them.
    /// </summary>
    static void LoggedInAndSynced(TestGame g) =>
        Until(g, "the login and the cloud record", () => Manager(g).IsLoginedPlayFab && Manager(g).HasDownloadedSavedData && Manager(g).UploadsOutstanding == 0
                                                         && Settled(g));

    /// <summary>No call in flight and no result waiting for the main thread (a result may start the next call).</summary>
    static bool Settled(TestGame g) => g.Platform.Backend!.InFlight == 0 && g.World.MainThread.Pending == 0;

    /// <summary>
    /// The same custom id leads to the same account as the game's. CreateAccount also makes the
    /// account when it is missing, so a test can place a cloud record before the game has ever
    /// logged in.
    /// </summary>
    async Task<(string Id, BackendClient Client)> DirectAsync(string device)
    {
        var client = new BackendClient(new BackendSettings { BaseUrl = server!.BaseUrl });
        var login = await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = device, CreateAccount = true });
        Assert.True(login.Success, login.Error?.ToString());
        return (login.Data!.PlayFabId, client);
    }

    /// <summary>
    /// Gives null when the account holds nothing under the record's key.
    /// </summary>
    async Task<string?> CloudRecordAsync(BackendClient client)
    {
        var data = await client.GetUserDataAsync(new GetUserDataRequest());
        return data.Data!.Data.TryGetValue(GamePlayData.userDataKey, out var r) ? r.Value : null;
    }

    [Fact]
    public async Task The_login_chain_runs_in_its_order_and_a_new_player_gets_a_name_a_head_and_a_cloud_record()
    {
        var game = Game("chain-device");
        var seen = new List<string>();
        var bus = EventDispatcher.GetInstance().GetEventManagerInstance;
        // Added before any frame is stepped, so the listeners are there for the whole chain.
        bus.AddEventListener(EventStringEnum.OnPlayFabLoginSuccess, () => seen.Add("login"));
        bus.AddEventListener(EventStringEnum.OnSelfInfoChanged, () => seen.Add("self"));
        LoggedInAndSynced(game);

        var manager = Manager(game);
        Assert.Equal("login", seen[0]);
        Assert.Contains("self", seen);
        Assert.Matches("^Player[0-9]{4}$", manager.GetSelfDisPlayName());
        int head = ArchiveData.GetInstance().GetSelfHeadSpriteIndex();
        // Head indices start at 1. Without head sprites the count is 0, and the range narrows to 1
        // alone.
        Assert.InRange(head, 1, ResourceManager.GetInstance().GetHeadSprites().Count == 0 ? 1 : ResourceManager.GetInstance().GetHeadSprites().Count);

        var (id, direct) = await DirectAsync("chain-device");
        Assert.Equal(manager.GetSelfPlayFabId(), id);
        var profile = await direct.GetPlayerProfileAsync(new GetPlayerProfileRequest { ProfileConstraints = new() { ShowDisplayName = true } });
        Assert.Equal(manager.GetSelfDisPlayName(), profile.Data!.PlayerProfile!.DisplayName);
        var data = (await direct.GetUserDataAsync(new GetUserDataRequest())).Data!.Data;
        Assert.Equal(head.ToString(), data[PlayFabManager.HeadSpriteIndexKey].Value);
        // 500 is the coin balance a new profile starts with.
        Assert.Contains("\"Money\":500", data[GamePlayData.userDataKey].Value);
    }

    [Fact]
    public void A_missions_totals_are_posted_and_a_second_device_is_ranked_beside_the_first()
    {
        var first = Game("board-first");
        LoggedInAndSynced(first);
        // Only the call with true counts towards headshots: after 3 with true and 2 with false the
        // headshot total is 3, not 5.
        Manager(first).UpdateCurrentGameLeaderboard(3, true);
        Manager(first).UpdateCurrentGameLeaderboard(2, false);
        Until(first, "the posts", () => Settled(first));

        var second = Game("board-second");
        LoggedInAndSynced(second);
        Manager(second).UpdateCurrentGameLeaderboard(5, true);
        Until(second, "the post", () => Settled(second));

        // The second game was created last, so the archive and the event bus would otherwise
        // answer for its world.
        first.World.MakeCurrent();
        Assert.Equal(3, ArchiveData.GetInstance().GetHeadshotNum());
        bool changed = false;
        EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener(EventStringEnum.OnPlayFabLeaderBoardChanged, () => changed = true);
        Manager(first).DownloadGlobalLeaderBoard();
        Until(first, "the headshot board", () => changed);
        var board = Manager(first).GetHeadShotLeadboardInfoList();
        // The higher total comes first: 5 from the second device is rank 1, 3 from the first is
        // rank 2.
        Assert.Equal([Manager(second).GetSelfPlayFabId(), Manager(first).GetSelfPlayFabId()], board.Select(e => e.playFabId));
        Assert.Equal([1, 2], board.Select(e => e._rank));
        Assert.Equal([5, 3], board.Select(e => e._maxRankItemCount));
        Assert.Equal(2, Manager(first).GetSelfHeadShotRankInfo()!._rank);
        Assert.False(Manager(first).isNeedDownLoadGlobaHeadShotLeaderboard);
    }

    [Fact]
    public async Task A_newer_cloud_record_wins_and_a_newer_local_one_is_uploaded()
    {
        // The record is on the server before the game's first login, so the login meets a cloud
        // version of 40 against the 1 of a fresh profile.
        var (_, direct) = await DirectAsync("merge-cloud");
        var record = "{\"SavedDataVersion\":40,\"mapLevelEach\":\"7,3,1\",\"Money\":4321,\"bulletNumTotal\":55,\"gunIsOwnedTotal\":\"1,0,1,0,0,0,0\",\"bloodHelpBagNum\":4,\"timeAddPropNum\":3,\"KillNum\":12,\"HeadshotNum\":9,\"HeadIndex\":2,\"isNoAds\":0,\"watchVideoNum\":1}";
        Assert.True((await direct.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { [GamePlayData.userDataKey] = record } })).Success);

        var game = Game("merge-cloud");
        LoggedInAndSynced(game);
        var store = game.Store;
        Assert.Equal(4321, store.GetInt("money", 0));
        Assert.Equal(4321, Player.CurrentUser.Money);
        // The first entry of "7,3,1" is the record of map 1. The gun list starts at gun 2, so in
        // "1,0,1,0,0,0,0" the ones at positions 0 and 2 stand for guns 2 and 4.
        Assert.Equal(7, store.GetInt("Level1", 0));
        Assert.Equal(1, store.GetInt("Gun2Active", 0));
        Assert.Equal(1, store.GetInt("Gun4Active", 0));
        Assert.Equal(9, store.GetInt("HeadshotNum", 0));
        Assert.Equal(55, store.GetInt("AllBullet", 0));

        // The other way: this device has played on while the cloud copy stayed behind.
        var local = Game("merge-local");
        local.World.MakeCurrent();
        // Set before any frame runs, so the login already finds the local version ahead. Saves
        // made before the first download do not raise the version; the upload after it raises it
        // once, from 100 to 101.
        local.Store.SetInt("SavedDataVersion", 100);
        local.Store.SetInt("money", 777);
        Player.CurrentUser.Money = 777;
        LoggedInAndSynced(local);
        var (_, other) = await DirectAsync("merge-local");
        var uploaded = await CloudRecordAsync(other);
        Assert.NotNull(uploaded);
        Assert.Contains("\"Money\":777", uploaded);
        Assert.Contains("\"SavedDataVersion\":101", uploaded);
    }

    /// <summary>
    /// Each row holds the field to change, then the coins and ammunition expected. Money is applied
    /// before bulletNumTotal, so a bad bullet count still leaves the cloud's 1234 coins, while a
    /// bad Money leaves the starting 500.
    /// </summary>
    [Theory]
    [InlineData("\"bulletNumTotal\":\"lots\"", 1234, 0)]       // a number that does not parse: coins applied, the rest not
    [InlineData("\"bulletNumTotal\":2147483648", 1234, 0)]     // past 32 bits
    [InlineData("\"Money\":-50", 500, 0)]                      // out of range: refused at the first field
    [InlineData("\"Money\":999999999999", 500, 0)]
    [InlineData("-bulletNumTotal", 1234, 0)]                    // a missing field
    [InlineData("\"bulletNumTotal\":33", 1234, 33)]            // the sound record, for comparison
    public async Task A_damaged_cloud_record_stops_the_merge_at_its_bad_field(string field, int coins, int ammo)
    {
        var device = "merge-bad-" + Guid.NewGuid().ToString("N")[..6];
        var (_, direct) = await DirectAsync(device);
        var record = "{\"SavedDataVersion\":40,\"mapLevelEach\":\"4,1,1\",\"Money\":1234,\"gunIsOwnedTotal\":\"1,0,0,0,0,0,0\",\"bulletNumTotal\":33,\"bloodHelpBagNum\":4,\"timeAddPropNum\":3,\"KillNum\":12,\"HeadshotNum\":9,\"HeadIndex\":2,\"isNoAds\":0,\"watchVideoNum\":1}";
        // "-name" leaves the field out; "\"name\":value" puts that value in.
        var key = field.StartsWith('-') ? "\"" + field[1..] + "\":" : field[..(field.IndexOf(':') + 1)];
        // The value runs from the key to the next comma or brace. That suits plain numbers such as
        // "bulletNumTotal":33, but would cut "4,1,1" at its first comma, so a row can only name a
        // field whose value holds no comma. Leaving a field out also drops the comma after it, so
        // that field cannot be the last one.
        int start = record.IndexOf(key, StringComparison.Ordinal), end = record.IndexOfAny([',', '}'], start + key.Length);
        record = field.StartsWith('-') ? record[..start] + record[(end + 1)..] : record[..start] + field + record[end..];
        Assert.True((await direct.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { [GamePlayData.userDataKey] = record } })).Success);

        var game = Game(device);
        LoggedInAndSynced(game);
        Assert.Equal(coins, game.Store.GetInt("money", 0));
        Assert.Equal(ammo, game.Store.GetInt("AllBullet", 0));
        bool sound = ammo == 33;
        // The version is the last field applied: a stopped merge leaves the local one.
        Assert.Equal(sound, game.Store.GetInt("SavedDataVersion", 0) == 40);
        // HeadshotNum is applied after bulletNumTotal, so a merge stopped there or earlier leaves
        // it at 0.
        Assert.Equal(sound ? 9 : 0, game.Store.GetInt("HeadshotNum", 0));
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a port. The listener is stopped before the number
    /// is returned so that a server can bind the same port later.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task A_server_that_is_down_at_start_is_logged_into_when_it_comes_back_and_the_newest_record_wins()
    {
        await server!.DisposeAsync();
        server = null;
        // The port has to be fixed here: the game keeps its address while servers come and go, and
        // port 0 could give each new server another one.
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        var game = Game("comes-back", url);
        var manager = Manager(game);
        // Two attempts show that a failed login is tried again, not just reported.
        Until(game, "two failed logins", () => manager.LoginAttempts >= 2);
        Assert.False(manager.IsLoginedPlayFab);

        server = await StartServerAsync(url);
        LoggedInAndSynced(game);

        // Down again while the player plays on: the records wait, the newest goes up when it is back.
        await server.DisposeAsync();
        server = null;
        // A negative amount adds coins, so three rounds take the balance from 500 to 800, each
        // leaving a newer record to upload.
        for (int i = 0; i < 3; i++)
        {
            Player.CurrentUser.UseMoney(-100);
            GamePlayData.SaveCloudData();
            game.Step(5);
        }
        Assert.Equal(800, Player.CurrentUser.Money);
        // Waits until an upload is outstanding but none is in flight. If the server came back
        // sooner, a call still under way might succeed and the retry would go untested.
        Until(game, "the uploads to fail", () => Settled(game) && manager.UploadsInFlight == 0 && manager.UploadsOutstanding > 0);
        server = await StartServerAsync(url);
        Until(game, "the waiting upload", () => manager.UploadsOutstanding == 0 && Settled(game));
        var (_, direct) = await DirectAsync("comes-back");
        Assert.Contains("\"Money\":800", await CloudRecordAsync(direct));
    }

    [Fact]
    public async Task An_expired_session_is_renewed_and_the_waiting_record_goes_up()
    {
        await server!.DisposeAsync();
        var clock = new MovableClock();
        server = await StartServerAsync("http://127.0.0.1:0", clock);
        var game = Game("long-session");
        var manager = Manager(game);
        LoggedInAndSynced(game);

        // Only the server's clock moves, so the game learns that its session has run out from the
        // server's answer to its next call.
        clock.Advance(TimeSpan.FromHours(25));
        Player.CurrentUser.UseMoney(-100);
        GamePlayData.SaveCloudData();
        Until(game, "the record after a new login", () => manager.UploadsOutstanding == 0 && Settled(game) && manager.LoginAttempts == 1);
        var (_, direct) = await DirectAsync("long-session");
        // The 500 starting coins plus the 100 added while the session was expired.
        Assert.Contains("\"Money\":600", await CloudRecordAsync(direct));
    }

    [Fact]
    public void A_server_that_never_answers_leaves_the_frames_running()
    {
        // Takes connections and says nothing.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        // Holding on to the accepted clients keeps their connections open; a closed one would fail
        // the call at once and not leave it waiting. Stopping the listener makes the pending
        // accept throw, which ends the loop.
        var accepting = Task.Run(async () => { try { while (true) held.Add(await silent.AcceptTcpClientAsync()); } catch (Exception) { } });
        try
        {
            var game = Game("silent", $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}");
            var manager = Manager(game);
            // Thirty steps must give exactly thirty frames while the login is unanswered, so no
            // frame waits on the network.
            long before = game.World.Time.FrameCount;
            game.Step(30);
            Assert.Equal(before + 30, game.World.Time.FrameCount);
            Assert.True(game.Platform.Backend!.InFlight > 0, "the login is still waiting for its answer");
            Assert.False(manager.IsLoginedPlayFab);
            // The call times out; the game tries again and plays on meanwhile.
            Until(game, "a second login", () => manager.LoginAttempts >= 2, 10);
            Assert.False(manager.IsLoginedPlayFab);
        }
        finally
        {
            silent.Stop();
            // The accepting loop ends once the listener stops; only then is the list its own.
            accepting.Wait(TimeSpan.FromSeconds(5));
            foreach (var c in held) c.Dispose();
        }
    }
}
