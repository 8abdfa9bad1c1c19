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
            s.MaxStatisticIncrease = 0;
        });
        var players = new List<TestPlayer>();
        for (int i = 0; i < 16; i++) players.Add(await server.NewPlayerAsync());
        var log = Path.Combine(server.Context.Settings.DataDir, "marksman.db-wal");
        long largest = 0;

        // Sixteen clients posting without pause: the writer never has a quiet moment of its own.
        await Task.WhenAll(players.Select((p, n) => Task.Run(async () =>
        {
            for (int v = 1; v <= 150; v++)
            {
                await server.PostAsync(p, "WalKills", v * 7 + n);
                if (File.Exists(log)) Interlocked.Exchange(ref largest, Math.Max(Interlocked.Read(ref largest), new FileInfo(log).Length));
            }
        })));

        long limit = limitMegabytes << 20;
        Assert.True(server.Context.Db.LogRestarts > 0, $"the writer never restarted the log (largest {largest})");
        // Bounded, not unbounded: up to twice the limit before a restart is forced, plus what the
        // clients write while that restart waits for readers of the old log to finish.
        Assert.True(largest <= 4 * limit, $"the log reached {largest} bytes, limit {limit}");
        Assert.True(new FileInfo(log).Length <= 3 * limit, $"the log ended at {new FileInfo(log).Length} bytes");
        var top = (await server.CallAsync("GetLeaderboard", new { StatisticName = "WalKills", MaxResultsCount = 1 }, players[0].Ticket)).Ok();
        Assert.Equal(150 * 7 + 15, top.Data.GetProperty("Leaderboard")[0].GetProperty("StatValue").GetInt32());
    }
}
