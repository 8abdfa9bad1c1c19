/*
 * Tests that the SQLite write-ahead log stays bounded under constant writes and that restarting it
 * loses no acknowledged update. The first test runs a server inside the test process, posts from
 * many clients at once and measures the log file. The second runs the server as a child process,
 * kills it after seeing the log shrink, then opens the same data directory with an in-process host
 * and compares stored totals with acknowledged ones. FreePort, LoginAsync and PostAsync serve the
 * child process, which can only be reached over HTTP.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Marksman.Server.Tests;

public class WriteAheadLogTests
{
    [Fact]
    public async Task Steady_statistic_updates_keep_the_sqlite_log_near_its_limit()
    {
        const int limitMegabytes = 1;
        await using var server = await TestServer.StartAsync(StoreKind.Sqlite, s =>
        {
            s.SqliteLogLimitMegabytes = limitMegabytes;
            // Totals rise by 7 with each post; at 0 this setting lets those rises through.
            s.MaxStatisticIncrease = 0;
        });
        var players = new List<TestPlayer>();
        for (int i = 0; i < 16; i++) players.Add(await server.NewPlayerAsync());
        // SQLite keeps its write-ahead log beside the database, under the database's name plus
        // "-wal".
        var log = Path.Combine(server.Context.Settings.DataDir, "marksman.db-wal");
        long largest = 0;

        // Sixteen clients posting without pause: the writer never has a quiet moment of its own.
        await Task.WhenAll(players.Select((p, n) => Task.Run(async () =>
        {
            // Each client's total only rises, and n keeps clients apart in the same round: client
            // 0 ends at 1050 and client 15 at 1065.
            for (int v = 1; v <= 150; v++)
            {
                await server.PostAsync(p, "WalKills", v * 7 + n);
                if (File.Exists(log)) Interlocked.Exchange(ref largest, Math.Max(Interlocked.Read(ref largest), new FileInfo(log).Length));
            }
        })));

        // Megabytes to bytes: 1 << 20 is 1048576.
        long limit = limitMegabytes << 20;
        // Without this check the size limits below could pass merely because too little was
        // written to need a restart.
        Assert.True(server.Context.Db.LogRestarts > 0, $"the writer never restarted the log (largest {largest})");
        // Bounded, not unbounded: the batch that passes the limit, plus what the clients write
        // while a restart waits for readers of the old log, or after one that readers held off.
        Assert.True(largest <= 4 * limit, $"the log reached {largest} bytes, limit {limit}");
        // The final size has a tighter bound than the peak: 3 MiB against 4 MiB.
        Assert.True(new FileInfo(log).Length <= 3 * limit, $"the log ended at {new FileInfo(log).Length} bytes");
        var top = (await server.CallAsync("GetLeaderboard", new { StatisticName = "WalKills", MaxResultsCount = 1 }, players[0].Ticket)).Ok();
        // The highest total is client 15's last post, 150 * 7 + 15 = 1065, so it also shows that
        // the restarts did not lose that update.
        Assert.Equal(150 * 7 + 15, top.Data.GetProperty("Leaderboard")[0].GetProperty("StatValue").GetInt32());
    }

    [Fact]
    public async Task Acknowledged_updates_survive_a_kill_while_the_log_is_being_restarted()
    {
        // These settings link the two servers: the child gets their data directory on its command
        // line, and the later host is started from them directly.
        var (settings, remove) = await Stores.FreshAsync(StoreKind.Sqlite);
        try
        {
            var log = Path.Combine(settings.DataDir, "marksman.db-wal");
            // Must equal the megabyte limit handed to the child below, or the watch loop would
            // look for the wrong size.
            var limit = 1L << 20;
            var url = $"http://127.0.0.1:{FreePort()}";
            // A separate process is needed because the kill must end the server abruptly without
            // ending the test run.
            var start = new ProcessStartInfo("dotnet", [typeof(ServerHost).Assembly.Location, "--urls", url, "--data-dir", settings.DataDir])
            {
                RedirectStandardOutput = true, RedirectStandardError = true,
            };
            start.Environment["MARKSMAN_SQLITELOGLIMITMEGABYTES"] = "1";
            // This and the two rate limits are 0 so that steady posting is not refused; a client
            // stops for good at its first unsuccessful answer.
            start.Environment["MARKSMAN_MAXSTATISTICINCREASE"] = "0";
            start.Environment["MARKSMAN_RATELIMITPERTICKET"] = "0";
            start.Environment["MARKSMAN_RATELIMITPERADDRESS"] = "0";
            start.Environment["MARKSMAN_SEEDDEMOCATALOGUE"] = "false";
            using var server = Process.Start(start)!;
            // Redirected output has to be read, or the child would block once a pipe filled up.
            // The text itself is thrown away.
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            using var http = new HttpClient { BaseAddress = new Uri(url + "/"), Timeout = TimeSpan.FromSeconds(10) };

            var ready = Stopwatch.StartNew();
            string? ticket0 = null;
            // Retries until the child accepts connections. After 60 seconds, or once the child has
            // exited, the filter no longer matches and the exception fails the test.
            while (ticket0 == null)
            {
                try { ticket0 = (await LoginAsync(http, "crash-0")).Ticket; }
                catch (HttpRequestException) when (ready.Elapsed < TimeSpan.FromSeconds(60) && !server.HasExited) { await Task.Delay(100); }
            }
            var players = new List<(string Id, string Ticket)>();
            // crash-0 signs in a second time here; its account already exists, so this is an
            // ordinary login.
            for (int i = 0; i < 16; i++) players.Add(await LoginAsync(http, "crash-" + i));

            // Each client posts a rising total; what the server answered is what must be there after the kill.
            var acknowledged = new int[players.Count];
            bool sawOver = false, sawRestart = false;
            using var stop = new CancellationTokenSource();
            var clients = players.Select((p, n) => Task.Run(async () =>
            {
                for (int v = 1; !stop.IsCancellationRequested; v++)
                {
                    try
                    {
                        using var r = await PostAsync(http, "UpdatePlayerStatistics", $"{{\"Statistics\":[{{\"StatisticName\":\"CrashKills\",\"Value\":{v}}}]}}", p.Ticket);
                        if (!r.IsSuccessStatusCode) return;
                        // Recorded only after a success answer, so the slot holds the last total
                        // the server confirmed. Only client n writes slot n.
                        Volatile.Write(ref acknowledged[n], v);
                    }
                    catch (HttpRequestException) { return; }
                    catch (TaskCanceledException) { return; }
                }
            })).ToArray();
            // Kill once the log has gone past its limit and back at least once, while writes are coming.
            var watching = Stopwatch.StartNew();
            // Needs a size above the limit followed by one at or below it. Sizes of 0.5, 1.2 and
            // 0.1 MiB set sawOver at the second and sawRestart at the third; a small log at the
            // start proves nothing.
            while (!sawRestart && watching.Elapsed < TimeSpan.FromSeconds(60))
            {
                var size = File.Exists(log) ? new FileInfo(log).Length : 0;
                if (size > limit) sawOver = true;
                else if (sawOver) sawRestart = true;
                await Task.Delay(5);
            }
            Assert.True(sawRestart, "the log was never seen past its limit and back");
            // Lets the clients go on writing after the observed restart, so the kill lands among
            // fresh updates.
            await Task.Delay(200);
            server.Kill();
            // The child must be gone before another host opens its database files.
            await server.WaitForExitAsync();
            stop.Cancel();
            // Once all clients have finished, the acknowledged totals can no longer change while
            // they are compared.
            await Task.WhenAll(clients);

            // Port 0 lets the system choose a free port, so the new host does not depend on the
            // child's old one.
            settings.Urls = "http://127.0.0.1:0";
            settings.RateLimitPerAddress = settings.RateLimitPerTicket = 0;
            // Opening the same data directory makes SQLite recover what the killed process left in
            // its log.
            await using var again = await ServerHost.StartAsync(settings, new ManualClock(), quiet: true);
            // Asking for 100 rows leaves room for all 16 players, so a missing row means a lost
            // total and not a cut-off list.
            var (rows, _) = await again.Context.Statistics.TopAsync("CrashKills", 0, 100);
            var stored = rows.ToDictionary(e => e.PlayFabId, e => e.Value);
            for (int n = 0; n < players.Count; n++)
            {
                // A client with nothing acknowledged would pass the next check trivially, as 0 >=
                // 0.
                Assert.True(acknowledged[n] > 0, $"player {n} had no update acknowledged");
                // The stored total may be higher, because an update can be saved just before the
                // kill without its answer arriving. If 41 was confirmed, 41 or 42 passes and 40
                // fails. A missing player counts as 0.
                Assert.True(stored.GetValueOrDefault(players[n].Id) >= acknowledged[n],
                    $"player {n}: {acknowledged[n]} was acknowledged, {stored.GetValueOrDefault(players[n].Id)} is stored");
            }
        }
        finally { await remove(); }
    }

    /// <summary>
    /// Binding to port 0 makes the system assign a port, which is known only after Start. Disposing
    /// the listener releases it for the child.
    /// </summary>
    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// CreateAccount makes the first login for an id create the player and later ones return the
    /// same player. The id goes into the JSON unescaped, so it must contain no quotes or
    /// backslashes.
    /// </summary>
    static async Task<(string Id, string Ticket)> LoginAsync(HttpClient http, string customId)
    {
        using var r = await PostAsync(http, "LoginWithCustomID", $"{{\"CustomId\":\"{customId}\",\"CreateAccount\":true}}", null);
        var data = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        return (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    static Task<HttpResponseMessage> PostAsync(HttpClient http, string op, string json, string? ticket)
    {
        // The relative path joins the client's base address, whose closing slash matters, to give
        // <base>/Client/<op>.
        var m = new HttpRequestMessage(HttpMethod.Post, "Client/" + op) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (ticket != null) m.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        return http.SendAsync(m);
    }
}
