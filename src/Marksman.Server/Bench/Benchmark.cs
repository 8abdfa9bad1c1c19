/*
 * Loads a new store with generated players, starts a real server on it, and times reads and then
 * writes. RunStoreAsync holds the order for one store: bulk load, client logins, sequential
 * queries, then concurrent updates, which come last because they change the board the queries
 * measure. TimeAsync and PostForAsync gather latencies in milliseconds, and Print and Percentile
 * reduce them to a median and a p99. Player numbers run from 1 while the value and id arrays run
 * from 0, so lookups subtract one. Clean-up of the temporary directory and the PostgreSQL schema
 * runs after a failure too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Marksman.Server;

/// <summary>
/// ./marksman-server --bench: rank queries end to end over loopback HTTP and in the database
/// alone, and statistic posts from 32 concurrent clients, on a board of many players, for
/// SQLite and PostgreSQL. Prints "name: median p99 unit" lines.
/// </summary>
public static class Benchmark
{
    const string Statistic = "GlobalKillLeaderboard_MaxNum";
    /// <summary>
    /// Sizes the ticket, player, value and latency arrays alike: client c uses slot c in each of
    /// them.
    /// </summary>
    const int Clients = 32;

    /// <summary>
    /// Runs SQLite first, then PostgreSQL, so the two never compete for the machine. A wrong option
    /// throws UsageException before anything is created. A missing PostgreSQL connection only
    /// prints a line, and the result is still 0.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var cl = CommandLine.Parse(args, ["--players", "--store", "--db", "--requests", "--seconds"]);
        var players = cl.Int("--players", 1_000_000);
        var requests = cl.Int("--requests", 2000);
        var seconds = cl.Int("--seconds", 5);
        var which = cl["--store"] ?? "both";
        if (which is not ("sqlite" or "postgres" or "both")) throw new UsageException("--store takes sqlite, postgres or both");
        var pg = cl["--db"] ?? Environment.GetEnvironmentVariable("MARKSMAN_TEST_PG");

        Console.WriteLine($"# {players} players on one statistic; {requests} sequential queries per line; updates from {Clients} clients for {seconds} s");
        Console.WriteLine("# lines are  name: median p99 unit  (for a rate, p99 is the rate that 99% of 250 ms windows reached)");
        if (which != "postgres") await RunStoreAsync("sqlite", null, players, requests, seconds);
        if (which != "sqlite")
        {
            if (string.IsNullOrEmpty(pg)) Console.WriteLine("# postgres: skipped (give --db CONNECTION, or run through scripts/with-postgres.sh)");
            else await RunStoreAsync("postgres", pg, players, requests, seconds);
        }
        return 0;
    }

    /// <summary>
    /// Measures one store from an empty state to its clean-up; a null pg means SQLite in the
    /// temporary directory. An exception from a step passes through the finally block to the
    /// caller, so the lines printed before it remain but the run fails.
    /// </summary>
    static async Task RunStoreAsync(string name, string? pg, int count, int requests, int seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "marksman-bench-" + Guid.NewGuid().ToString("N")[..8]);
        // Port 0 lets the system pick a free port; the real address is read from host.BaseUrl once
        // the server is up.
        var settings = new ServerSettings
        {
            DataDir = dir, Urls = "http://127.0.0.1:0", RateLimitPerAddress = 0, RateLimitPerTicket = 0, SeedDemoCatalogue = false,
        };
        string? schema = null;
        if (pg != null)
        {
            // A schema of its own keeps the run away from tables already in that database.
            // SearchPath makes the unqualified table names of the loader and the server resolve
            // inside it. It is created before the try, so a failure here leaves nothing to drop.
            schema = "bench_" + Guid.NewGuid().ToString("N")[..8];
            await PgAsync(pg, $"CREATE SCHEMA {schema}");
            settings.Db = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString;
        }
        try
        {
            // The fixed seed gives the same values, players and targets for the same options, so
            // runs can be compared.
            var random = new Random(42);
            // Kill totals: many small values and a long tail, so there are plenty of ties.
            var values = new int[count];
            var ids = new string[count];
            for (var i = 0; i < count; i++)
            {
                // An exponential spread: a draw of 0.5 gives -ln(0.5) * 2000, stored as 1386, and
                // a draw of 0.99 gives 9210. NextDouble stays below 1, so the logarithm never sees
                // zero.
                values[i] = (int)(-Math.Log(1 - random.NextDouble()) * 2000);
                // Sixteen hex digits of the player number: index 254 is player 255, with the id
                // 00000000000000FF.
                ids[i] = (i + 1).ToString("X16", CultureInfo.InvariantCulture);
            }
            var load = Stopwatch.StartNew();
            // The loading connection is closed at the end of this block, before the server opens
            // the same store.
            await using (var db = Database.FromSettings(settings))
            {
                await Schema.CreateAsync(db);
                await BulkLoader.LoadAsync(db, Statistic, values, ids, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            }
            Console.WriteLine($"# {name}: bulk load of {count} players took {load.Elapsed.TotalSeconds:0.0} s");

            await using var host = await ServerHost.StartAsync(settings, quiet: true);
            // The connection limit lies above the 32 clients, so a request does not wait in the
            // client for a free connection and add that wait to its latency. The slash at the end
            // of the base address keeps its whole path when "Client/..." is resolved against it.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = new Uri(host.BaseUrl + "/") };
            var tickets = new string[Clients];
            var mine = new long[Clients];
            for (var i = 0; i < Clients; i++)
            {
                // The upper bound is exclusive, so this draws from 1 to count. Two clients may
                // draw the same player.
                mine[i] = random.NextInt64(1, count + 1);
                // CreateAccount is false, so the login has to find the account that the bulk load
                // wrote under this custom id.
                using var login = await PostAsync(http, "LoginWithCustomID", $"{{\"CustomId\":\"{BulkLoader.CustomId(mine[i])}\",\"CreateAccount\":false}}", null);
                tickets[i] = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("SessionTicket").GetString()!;
            }

            var top = $"{{\"StatisticName\":\"{Statistic}\",\"StartPosition\":0,\"MaxResultsCount\":100,\"ProfileConstraints\":{{\"ShowDisplayName\":true,\"ShowLocations\":true,\"ShowAvatarUrl\":true}}}}";
            // Checks the answer once before timing it, so that an error or a short board is not
            // reported as a fast query. It expects 100 entries, so the board needs at least 100
            // players.
            await CheckAsync(http, "GetLeaderboard", top, tickets[0], 100);
            Print($"{name} GetLeaderboard top 100 (HTTP)", await TimeAsync(requests, async _ =>
            {
                // The body is read inside the timed call, so the figure covers the whole response
                // and the connection is free for the next request.
                using var r = await PostAsync(http, "GetLeaderboard", top, tickets[0]);
                await r.Content.ReadAsByteArrayAsync();
            }), "ms");
            // The same query without HTTP, JSON or login; the gap to the line before is the cost
            // of those layers.
            Print($"{name} GetLeaderboard top 100 (database)", await TimeAsync(requests, _ => host.Context.Statistics.TopAsync(Statistic, 0, 100)), "ms");

            string Around(long playerNo) => $"{{\"StatisticName\":\"{Statistic}\",\"PlayFabId\":\"{ids[playerNo - 1]}\",\"MaxResultsCount\":10}}";
            await CheckAsync(http, "GetLeaderboardAroundPlayer", Around(count / 2), tickets[0], 10);
            // Drawn once and used by both timings below, so the HTTP and database lines ask for
            // the same players in the same order.
            var targets = Enumerable.Range(0, requests).Select(_ => random.NextInt64(1, count + 1)).ToArray();
            Print($"{name} GetLeaderboardAroundPlayer 10 (HTTP)", await TimeAsync(requests, async i =>
            {
                using var r = await PostAsync(http, "GetLeaderboardAroundPlayer", Around(targets[i]), tickets[0]);
                await r.Content.ReadAsByteArrayAsync();
            }), "ms");
            Print($"{name} GetLeaderboardAroundPlayer 10 (database)", await TimeAsync(requests, i => host.Context.Statistics.AroundAsync(Statistic, targets[i], 10)), "ms");

            // Each client starts from the value its player was loaded with, so that its first post
            // is already higher.
            await UpdatesAsync(name, http, tickets, mine.Select(no => values[no - 1]).ToArray(), seconds, host.Context.Db);
        }
        finally
        {
            if (schema != null)
            {
                // Idle pooled connections to the schema are closed first; the host, declared
                // inside the try, has already been disposed here.
                NpgsqlConnection.ClearAllPools();
                await PgAsync(pg!, $"DROP SCHEMA {schema} CASCADE");
            }
            // A directory that is missing or still in use must not turn a finished benchmark into
            // a failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs the clients twice, unmeasured and then measured, while this method samples the shared
    /// counter every 250 ms to get a rate per window. Both runs use the same cloned array, so the
    /// measured one goes on from the values already reached and its posts keep rising.
    /// </summary>
    static async Task UpdatesAsync(string name, HttpClient http, string[] tickets, int[] startValues, int seconds, Database db)
    {
        var logFile = db.Dialect.LogFile;
        // Gives 0 for a store without a log file, and while the file does not exist.
        long LogSize() => logFile != null && File.Exists(logFile) ? new FileInfo(logFile).Length : 0;
        long largestLog = 0;
        // Two unmeasured seconds first: compiled code, thread pool and page caches reach their steady state.
        var values = (int[])startValues.Clone();
        await PostForAsync(http, tickets, values, TimeSpan.FromSeconds(2), null, null);
        var latencies = Enumerable.Range(0, Clients).Select(_ => new List<double>()).ToArray();
        // An array of one element, because an async lambda cannot capture a ref parameter; the
        // clients increment the element and the sampler reads it.
        var done = new long[1];
        var windows = new List<long>();
        var clock = Stopwatch.StartNew();
        var measuring = PostForAsync(http, tickets, values, TimeSpan.FromSeconds(seconds), latencies, done);
        var last = 0L;
        using (var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(250)))
            while (!measuring.IsCompleted && await tick.WaitForNextTickAsync())
            {
                var now = Interlocked.Read(ref done[0]);
                // A window counts only if the clients were still running at its end; the last,
                // partly filled one would look like a drop in speed.
                if (!measuring.IsCompleted) windows.Add(now - last);
                last = now;
                largestLog = Math.Max(largestLog, LogSize());
            }
        await measuring;
        var elapsed = clock.Elapsed.TotalSeconds;
        Print($"{name} UpdatePlayerStatistics {Clients} clients (HTTP latency)", latencies.SelectMany(l => l).ToList(), "ms");
        // Four windows make a second: 500 updates in one window are 2000 updates/s.
        var rates = windows.Select(w => w * 4.0).ToList();
        rates.Sort();
        // The second figure is the 1st percentile, as low rates are the bad ones. With 20 windows,
        // ceil(0.01 * 20) - 1 is index 0, the slowest window. The overall rate divides by the true
        // elapsed time, including posts that finished after the time was up.
        Console.WriteLine(Invariant($"{name} UpdatePlayerStatistics {Clients} clients: {Percentile(rates, 0.5):0} {Percentile(rates, 0.01):0} updates/s (overall {done[0] / elapsed:0})"));
        // Printed only for a store that has both a log file and a SQLite writer. The size is read
        // again here, since the log may have grown after the last sample.
        if (logFile != null && db.SqliteWriter is { } writer)
            Console.WriteLine(Invariant($"{name} write-ahead log after the updates: {LogSize() / 1048576.0:0.0} MB (largest {Math.Max(largestLog, LogSize()) / 1048576.0:0.0} MB, {writer.LogRestarts} restarts; limit {WriteBatcher.DefaultLogLimitBytes >> 20} MB; {writer.LogCheckpoints} checkpoints by the writer, {writer.LogCheckpointTime.TotalMilliseconds:0} ms in all, longest {writer.LongestLogCheckpoint.TotalMilliseconds:0.0} ms)"));
    }

    /// <summary>Each client posts its player's value plus one, again and again, until the time is up.</summary>
    static Task PostForAsync(HttpClient http, string[] tickets, int[] values, TimeSpan time, List<double>[]? latencies, long[]? done)
    {
        // The token is checked between posts and not passed to them, so a post under way when the
        // time ends still completes and is counted.
        var stop = new CancellationTokenSource(time);
        return Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Client c is the only one to touch slot c of values and latencies, so they need
                // no lock; the shared counter does need Interlocked.
                var value = ++values[c];
                var t = Stopwatch.GetTimestamp();
                using var r = await PostAsync(http, "UpdatePlayerStatistics",
                    $"{{\"Statistics\":[{{\"StatisticName\":\"{Statistic}\",\"Value\":{value}}}]}}", tickets[c]);
                // A failed update ends this client's loop; the others run until the time is up,
                // and then the exception reaches the caller.
                if (!r.IsSuccessStatusCode) throw new InvalidOperationException("an update failed: " + await r.Content.ReadAsStringAsync());
                latencies?[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                // Counted only after a successful response, so the rate is of completed updates,
                // not of requests sent.
                if (done != null) Interlocked.Increment(ref done[0]);
            }
        }))).ContinueWith(t => { stop.Dispose(); t.GetAwaiter().GetResult(); });
    }

    /// <summary>
    /// Calls once one at a time, so the result is latency without queueing. The first calls, at
    /// most 200, are a warm-up and not recorded; they reuse the indexes from 0 and stay below n, so
    /// a callback may index an array of n items.
    /// </summary>
    static async Task<List<double>> TimeAsync(int n, Func<int, Task> once)
    {
        for (var i = 0; i < Math.Min(200, n); i++) await once(i);
        var list = new List<double>(n);
        for (var i = 0; i < n; i++)
        {
            var t = Stopwatch.GetTimestamp();
            await once(i);
            list.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return list;
    }

    static void Print(string label, List<double> ms, string unit)
    {
        // Sorts the caller's list in place, since Percentile needs ascending order.
        ms.Sort();
        Console.WriteLine(Invariant($"{label}: {Percentile(ms, 0.5):0.000} {Percentile(ms, 0.99):0.000} {unit}"));
    }

    /// <summary>
    /// Nearest rank, without interpolation: for 2000 samples the median is index 999 and p99 is
    /// index 1979. The clamp keeps the index inside short lists, and an empty list gives NaN.
    /// </summary>
    static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>
    /// Keeps the decimal point the same under any system culture, so that the lines can be parsed.
    /// </summary>
    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    static async Task CheckAsync(HttpClient http, string op, string body, string ticket, int expected)
    {
        using var r = await PostAsync(http, op, body, ticket);
        var board = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("Leaderboard");
        if (board.GetArrayLength() != expected) throw new InvalidOperationException($"{op} gave {board.GetArrayLength()} entries, not {expected}");
    }

    /// <summary>
    /// The caller disposes the response. The ticket is null only for the login, which has none yet.
    /// </summary>
    static Task<HttpResponseMessage> PostAsync(HttpClient http, string op, string json, string? ticket)
    {
        var m = new HttpRequestMessage(HttpMethod.Post, "Client/" + op) { Content = new StringContent(json, Encoding.UTF8) };
        // Replaces the text/plain type that StringContent sets by default.
        m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (ticket != null) m.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        return http.SendAsync(m);
    }

    /// <summary>
    /// Opens a connection with the caller's own string, outside the benchmark's search path, as the
    /// schema is being created or dropped.
    /// </summary>
    static async Task PgAsync(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
