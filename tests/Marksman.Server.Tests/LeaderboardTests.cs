/*
 * Checks posting statistics and reading boards over the client API: order, paging, aggregation,
 * input checks, profile parts, races between writes, and the cap on how fast a total may rise. A
 * typical test makes players, posts values under a statistic name and compares the board as (id,
 * value, position) tuples. Tests on the shared server use fresh statistic names, so that their
 * boards hold no other test's rows. Tests that need a setting, a forced interleaving or a count of
 * events start a server of their own. Two tests go below the API to the database, to bring about a
 * retry that requests alone would hit only by chance.
 */
using System.Net;
using System.Text.Json;

namespace Marksman.Server.Tests;

public class LeaderboardTests
{
    /// <summary>
    /// Ok() comes first, so a failed call is reported as such and not as a missing property.
    /// Positions are zero-based and read as 64-bit, hence the 0L in the expected tuples.
    /// </summary>
    static List<(string Id, int Value, long Position)> Entries(ApiAnswer a) =>
        a.Ok().Data.GetProperty("Leaderboard").EnumerateArray()
            .Select(e => (e.GetProperty("PlayFabId").GetString()!, e.GetProperty("StatValue").GetInt32(), e.GetProperty("Position").GetInt64()))
            .ToList();

    /// <summary>
    /// Returns the players in the order of values, so players[i] holds values[i].
    /// </summary>
    static async Task<List<TestPlayer>> PlayersWithValuesAsync(TestServer server, string statistic, IReadOnlyList<int> values)
    {
        var players = new List<TestPlayer>();
        // Created one after another: among equal values the older account comes first.
        foreach (var _ in values) players.Add(await server.NewPlayerAsync());
        // The posts go out together, so their order of arrival is not fixed. Ties can then be
        // predicted only from the age of the accounts, not from who posted first.
        await Task.WhenAll(players.Select((p, i) => server.PostAsync(p, statistic, values[i])));
        return players;
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Ties_keep_one_stable_order_older_account_first(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var stat = TestServer.Unique("Kills");
        // The three players with 20 are numbers 1, 2 and 4, so the board runs 1, 2, 4, 0, 3. Each
        // tied player still has a position of its own: 0, 1, 2.
        var p = await PlayersWithValuesAsync(server, stat, [10, 20, 20, 5, 20]);

        var board = Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat, MaxResultsCount = 10 }, p[0].Ticket));
        Assert.Equal([(p[1].PlayFabId, 20, 0L), (p[2].PlayFabId, 20, 1L), (p[4].PlayFabId, 20, 2L), (p[0].PlayFabId, 10, 3L), (p[3].PlayFabId, 5, 4L)], board);

        // Asked by another player, the board must be the same: the order does not depend on who
        // reads it.
        var again = Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat, MaxResultsCount = 10 }, p[3].Ticket));
        Assert.Equal(board, again);
        var around = Entries(await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, MaxResultsCount = 1 }, p[4].Ticket));
        // A page of one around a player is that player alone, with its position on the whole board
        // (2) and not its place on the page (0).
        Assert.Equal([(p[4].PlayFabId, 20, 2L)], around);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_board_gives_at_most_100_entries_and_pages_by_start_position(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var stat = TestServer.Unique("Headshots");
        // Integer division makes neighbours tie in pairs: 1000, 1000, 999, 999 and so on down to
        // 941 for the last two. Values never rise along the list, and the older account of each
        // pair comes first, so player i is expected at position i.
        var values = Enumerable.Range(0, 120).Select(i => 1000 - i / 2).ToList();
        var p = await PlayersWithValuesAsync(server, stat, values);

        var top = Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat, StartPosition = 0, MaxResultsCount = 100 }, p[0].Ticket));
        Assert.Equal(100, top.Count);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (p[i].PlayFabId, values[i], (long)i)), top);

        var rest = Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat, StartPosition = 100, MaxResultsCount = 100 }, p[0].Ticket));
        // The second page asks for 100 but only 20 are left. Positions go on from 100 and do not
        // start again at 0.
        Assert.Equal(Enumerable.Range(100, 20).Select(i => (p[i].PlayFabId, values[i], (long)i)), rest);

        // Without MaxResultsCount a page has 10 entries.
        Assert.Equal(10, Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat }, p[0].Ticket)).Count);
        // A start past the last entry gives an empty page, while a page size of 101 is refused as
        // an error and not cut down to 100.
        Assert.Empty(Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat, StartPosition = 500 }, p[0].Ticket)));
        (await server.CallAsync("GetLeaderboard", new { StatisticName = stat, MaxResultsCount = 101 }, p[0].Ticket))
            .Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
        (await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, MaxResultsCount = 101 }, p[0].Ticket))
            .Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);

        // The page around a player sits centred where it can, and slides at either end.
        var middle = Entries(await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, MaxResultsCount = 5 }, p[60].Ticket));
        // Five entries around position 60 leave two on each side: 58 to 62.
        Assert.Equal([58L, 59, 60, 61, 62], middle.Select(e => e.Position));
        Assert.Equal(p[60].PlayFabId, middle[2].Id);
        var first = Entries(await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, MaxResultsCount = 5 }, p[0].Ticket));
        // Nobody stands before position 0, so the page keeps its size and takes 0 to 4. At the
        // other end, position 119 gives 115 to 119.
        Assert.Equal([0L, 1, 2, 3, 4], first.Select(e => e.Position));
        var last = Entries(await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, MaxResultsCount = 5 }, p[119].Ticket));
        Assert.Equal([115L, 116, 117, 118, 119], last.Select(e => e.Position));
        // A PlayFabId in the request centres the page on that player instead of the ticket's
        // owner.
        var ofOther = Entries(await server.CallAsync("GetLeaderboardAroundPlayer",
            new { StatisticName = stat, MaxResultsCount = 1, p[7].PlayFabId }, p[0].Ticket));
        Assert.Equal([(p[7].PlayFabId, values[7], 7L)], ofOther);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_player_without_a_value_and_a_board_nobody_has_are_empty(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var stat = TestServer.Unique("Kills");
        var ranked = await server.NewPlayerAsync();
        var unranked = await server.NewPlayerAsync();
        await server.PostAsync(ranked, stat, 3);
        // A player who never posted is not put at the bottom with a zero: the page is empty
        // although the board itself has an entry.
        Assert.Empty(Entries(await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, MaxResultsCount = 1 }, unranked.Ticket)));
        var none = (await server.CallAsync("GetLeaderboard", new { StatisticName = TestServer.Unique("Nobody") }, ranked.Ticket)).Ok().Data;
        Assert.Equal(0, none.GetProperty("Leaderboard").GetArrayLength());
        // Reading a statistic that nobody has posted succeeds with version 0. An unknown player
        // id, by contrast, is an error.
        Assert.Equal(0, none.GetProperty("Version").GetInt64());
        (await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, PlayFabId = "FFFFFFFFFFFFFFFF" }, ranked.Ticket))
            .Failed("AccountNotFound", 1001, HttpStatusCode.BadRequest);
    }

    /// <summary>
    /// Rows of store, aggregation, posts in order, and expected total. Null means that no
    /// aggregation is set, which must act like Max. The posts 5, 9, 7 tell the kinds apart: Max 9,
    /// Last 7, Sum 21. The last row shows that a sum stops at int.MaxValue instead of wrapping
    /// round to a negative number.
    /// </summary>
    public static TheoryData<StoreKind, StatisticAggregation?, int[], int> Aggregations()
    {
        var data = new TheoryData<StoreKind, StatisticAggregation?, int[], int>();
        foreach (var store in new[] { StoreKind.Sqlite, StoreKind.Postgres })
        {
            data.Add(store, null, [5, 9, 7], 9);
            data.Add(store, StatisticAggregation.Max, [5, 9, 7], 9);
            data.Add(store, StatisticAggregation.Last, [5, 9, 7], 7);
            data.Add(store, StatisticAggregation.Sum, [5, 9, 7], 21);
            data.Add(store, StatisticAggregation.Sum, [int.MaxValue, 1], int.MaxValue);
        }
        return data;
    }

    [SkippableTheory, MemberData(nameof(Aggregations))]
    public async Task Posted_values_combine_by_the_statistics_aggregation(StoreKind store, StatisticAggregation? aggregation, int[] posts, int expected)
    {
        var server = await TestServer.SharedAsync(store);
        var stat = TestServer.Unique("Stat");
        // The aggregation is set before the first post, so it applies to each of the values.
        if (aggregation is { } a) await server.Context.Statistics.SetAggregationAsync(stat, a);
        var p = await server.NewPlayerAsync();
        var rival = await server.NewPlayerAsync();
        // The rival's 8 lies between the expected totals, so the position shows whether the
        // ranking follows the combined value: Last ends at 7 and ranks second, the other rows rank
        // first.
        await server.PostAsync(rival, stat, 8);
        // Posted one at a time, because the result of Last depends on the order.
        foreach (var v in posts) await server.PostAsync(p, stat, v);

        var mine = Entries(await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, MaxResultsCount = 1 }, p.Ticket));
        Assert.Equal(expected, mine.Single().Value);
        Assert.Equal(expected > 8 ? 0 : 1, mine.Single().Position);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_player_posts_only_its_own_statistics(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var stat = TestServer.Unique("Kills");
        var me = await server.NewPlayerAsync();
        var victim = await server.NewPlayerAsync();
        // The victim has a value first, so a misdirected post would show up as a changed or
        // missing 1.
        await server.PostAsync(victim, stat, 1);
        (await server.CallAsync("UpdatePlayerStatistics",
            new { victim.PlayFabId, Statistics = new[] { new { StatisticName = stat, Value = 99 } } }, me.Ticket)).Ok();

        var board = Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat }, me.Ticket));
        // The body named the victim, yet the 99 went to the ticket's owner: the id in the request
        // is passed over without an error.
        Assert.Equal([(me.PlayFabId, 99, 0L), (victim.PlayFabId, 1, 1L)], board);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Bad_statistic_posts_are_InvalidParams(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        // In order: no list, an empty list, an empty name, no value, a value of 2^40 that does not
        // fit an int, and a number sent as a string. Each must be refused before anything is
        // stored, as "Kills" is not a unique name on this shared server.
        foreach (var body in new object[]
                 {
                     new { },
                     new { Statistics = Array.Empty<object>() },
                     new { Statistics = new[] { new { StatisticName = "", Value = 1 } } },
                     new { Statistics = new[] { new { StatisticName = "Kills" } } },
                     new { Statistics = new[] { new { StatisticName = "Kills", Value = 1L << 40 } } },
                     new { Statistics = new[] { new { StatisticName = "Kills", Value = "12" } } },
                 })
            (await server.CallAsync("UpdatePlayerStatistics", body, p.Ticket)).Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Statistic_names_shaped_like_SQL_or_paths_are_kept_verbatim(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        // The names are fixed text, so a random suffix keeps them apart from earlier runs on the
        // same database.
        var suffix = Guid.NewGuid().ToString("N")[..6];
        foreach (var name in new[] { "Kills'; DELETE FROM statistics; --" + suffix, "../../../etc/shadow" + suffix, "%00\u00e9\u6f22" + suffix })
        {
            await server.PostAsync(p, name, 4);
            var board = Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = name }, p.Ticket));
            // Reading back by the very same name finds the one entry, so the name was neither cut
            // nor changed, and the rows are still there after the SQL-like one.
            Assert.Equal([(p.PlayFabId, 4, 0L)], board);
        }
        // The simple name was never posted, so its board must be empty: no odd name may have been
        // shortened to it.
        Assert.Empty(Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = "Kills" + suffix }, p.Ticket)));
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Board_entries_carry_the_profile_parts_asked_for(StoreKind store)
    {
        // The country code is a setting, so the test needs its own server. With no other players
        // there, a plain statistic name will do.
        await using var server = await TestServer.StartAsync(store, s => s.DefaultCountryCode = "JP");
        var stat = "Kills";
        var named = await server.NewPlayerAsync();
        var nameless = await server.NewPlayerAsync();
        (await server.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = "Viper" }, named.Ticket)).Ok();
        await server.PostAsync(named, stat, 2);
        await server.PostAsync(nameless, stat, 1);

        var rows = (await server.CallAsync("GetLeaderboard", new
        {
            StatisticName = stat, StartPosition = 0, MaxResultsCount = 100,
            ProfileConstraints = new { ShowDisplayName = true, ShowLocations = true, ShowAvatarUrl = true },
        }, named.Ticket)).Ok().Data.GetProperty("Leaderboard");
        // The display name appears twice, on the entry and in its profile. The country comes from
        // the server's default setting.
        Assert.Equal("Viper", rows[0].GetProperty("DisplayName").GetString());
        Assert.Equal("Viper", rows[0].GetProperty("Profile").GetProperty("DisplayName").GetString());
        Assert.Equal("JP", rows[0].GetProperty("Profile").GetProperty("Locations")[0].GetProperty("CountryCode").GetString());
        // A player without a name has no DisplayName property at all, rather than a null one, but
        // its profile still carries the id.
        Assert.False(rows[1].TryGetProperty("DisplayName", out _));
        Assert.Equal(nameless.PlayFabId, rows[1].GetProperty("Profile").GetProperty("PlayerId").GetString());

        var bare = (await server.CallAsync("GetLeaderboard", new { StatisticName = stat, ProfileConstraints = new { ShowDisplayName = false } }, named.Ticket))
            .Ok().Data.GetProperty("Leaderboard");
        // An explicit false and a part left out of the constraints have the same effect: the
        // profile is there, without that part.
        Assert.False(bare[0].GetProperty("Profile").TryGetProperty("DisplayName", out _));
        Assert.False(bare[0].GetProperty("Profile").TryGetProperty("Locations", out JsonElement _));
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Concurrent_posts_of_many_players_all_count(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var stat = TestServer.Unique("Rush");
        // The accounts are made at the same time, so their ages are not known from the list. That
        // is why the checks below do not say who stands where.
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => server.NewPlayerAsync()));
        // Every player posts 1..5 at once with the others; the maximum must win for each.
        await Task.WhenAll(players.SelectMany(p => Enumerable.Range(1, 5).Select(v => server.PostAsync(p, stat, v))));

        var board = Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat, MaxResultsCount = 100 }, players[0].Ticket));
        // 200 posts must leave 40 entries: five racing posts of one player share a single row.
        Assert.Equal(40, board.Count);
        Assert.All(board, e => Assert.Equal(5, e.Value));
        // With everyone tied at 5, the positions must still run 0 to 39 without gaps or repeats.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (long)i), board.Select(e => e.Position));
        foreach (var p in players.Take(5))
        {
            var mine = Entries(await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = stat, MaxResultsCount = 1 }, p.Ticket)).Single();
            // The two calls must agree on the position even when only the tie order decides it.
            Assert.Equal(board.Single(e => e.Id == p.PlayFabId).Position, mine.Position);
        }
    }

    [SkippableFact]
    public async Task A_first_post_tried_again_after_a_racing_first_post_is_stored_under_its_statistic()
    {
        // The interleaving of two first posts of one player on a new statistic, forced: the post
        // makes the statistic, its row insert waits for the other post's row and meets its key,
        // so the post's transaction, the new statistic with it, is undone and the post tried again.
        Stores.SkipIfMissing(StoreKind.Postgres);
        // The test foresees the next statistic id, so no other test may create a statistic on this
        // database meanwhile.
        await using var server = await TestServer.StartAsync(StoreKind.Postgres);
        var p = await server.NewPlayerAsync();
        var stat = TestServer.Unique("Race");
        // A second connection plays the other process. It holds the racing row, watches for the
        // wait, and reads what was stored.
        await using var other = new Npgsql.NpgsqlConnection(server.Context.Settings.Db);
        await other.OpenAsync();
        async Task<long> Scalar(string sql, params (string, object?)[] args) =>
            Convert.ToInt64(await Database.ScalarAsync(other, null, sql, args));
        var playerNo = await Scalar("SELECT player_no FROM players WHERE id = @i", ("@i", p.PlayFabId));
        // Identities are handed out in order: the statistic the post makes takes the next one.
        var statId = await Scalar("SELECT nextval(pg_get_serial_sequence('statistic_defs', 'stat_id'))") + 1;
        // The backend id of this connection lets the loop below recognise a wait caused by the
        // racing row, and no other.
        var otherPid = await Scalar("SELECT pg_backend_pid()");

        // The row is inserted but left uncommitted. Its key is then taken as far as another insert
        // can tell, and that insert has to wait until this transaction ends.
        await using (var racing = await other.BeginTransactionAsync())
        {
            await Database.ExecuteAsync(other, racing,
                "INSERT INTO statistics (stat_id, player_no, value, sort_key, updated_at) VALUES (@s, @p, 1, @k, 0)",
                ("@s", statId), ("@p", playerNo), ("@k", RankKey.Stored(RankKey.Order(1, playerNo))));
            // Not awaited here: the post cannot end before the commit below, so awaiting it now
            // would block the test for good.
            var post = server.PostAsync(p, stat, 7);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Goes on only once some backend is blocked by this connection. Committing earlier
            // could let the post meet a finished row without ever waiting.
            while (await Scalar("SELECT COUNT(*) FROM pg_stat_activity WHERE @o = ANY(pg_blocking_pids(pid))", ("@o", (int)otherPid)) == 0)
            {
                // A post that ends early means the ids did not meet and the race never took place,
                // so the test fails instead of passing without having tested it.
                Assert.False(post.IsCompleted, "the post ended before it waited for the racing row");
                Assert.True(DateTime.UtcNow < deadline, "the post never waited for the racing row");
                await Task.Delay(20);
            }
            // The commit turns the wait into a duplicate key for the post, which must then succeed
            // on its own retry: the await would throw otherwise.
            await racing.CommitAsync();
            await post;
        }

        // What every other process reads, and this one once its memory of definitions lapses.
        var stored = await Database.ScalarAsync(other, null,
            "SELECT s.value FROM statistics s JOIN statistic_defs d ON d.stat_id = s.stat_id WHERE d.name = @n AND s.player_no = @p",
            ("@n", stat), ("@p", playerNo));
        // The join goes by name, so a value stored under an id whose definition was undone is not
        // found. It then counts as 0 and fails the check.
        Assert.Equal(7L, Convert.ToInt64(stored ?? 0L));
        var board = Entries(await server.CallAsync("GetLeaderboard", new { StatisticName = stat, MaxResultsCount = 10 }, p.Ticket));
        // Only the 7 may appear. The racing row's 1 belongs to the foreseen id, not to the
        // statistic that the retry made.
        Assert.Equal([(p.PlayFabId, 7, 0L)], board);
    }

    [Fact]
    public async Task A_first_post_run_again_after_its_batch_was_undone_is_stored_under_its_statistic()
    {
        // SQLite's writer undoes a batch in which one write fails and runs each write again alone:
        // the new statistic the post made in the batch is undone with it.
        await using var server = await TestServer.StartAsync(StoreKind.Sqlite);
        var p = await server.NewPlayerAsync();
        var db = server.Context.Db;
        // The statistics store is called directly below and takes the internal player number, not
        // the public id.
        var playerNo = await db.QueryAsync(async (c, tx) =>
            Convert.ToInt64(await Database.ScalarAsync(c, tx, "SELECT player_no FROM players WHERE id = @i", ("@i", p.PlayFabId))));
        var stat = TestServer.Unique("Batch");

        // With asynchronous continuations, SetResult inside the write only signals. Without them
        // the rest of the test could run on the writer's own call and hold it up.
        var writing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holding = db.WriteAsync(async (c, tx) => { writing.SetResult(); await release.Task; });
        // The write must have begun before the next two are queued, or they could join its batch
        // instead of sharing a later one.
        await writing.Task;
        // Queued while the writer is held, so the two share its next batch, the post first.
        var post = server.Context.Statistics.UpdateAsync(playerNo, [(stat, 7)], now: 0);
        // Throws inside the write, so the failure strikes while the batch is being carried out,
        // after the post's part has run.
        var failing = db.WriteAsync(async (c, tx) =>
        {
            await Task.CompletedTask;
            throw new InvalidOperationException("a write that fails");
        });
        release.SetResult();
        await holding;
        // The post must succeed although its batch was undone. The exception reaches only the
        // caller whose write failed.
        await post;
        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);

        var stored = await db.QueryAsync((c, tx) => Database.ScalarAsync(c, tx,
            "SELECT s.value FROM statistics s JOIN statistic_defs d ON d.stat_id = s.stat_id WHERE d.name = @n AND s.player_no = @p",
            ("@n", stat), ("@p", playerNo)));
        // A retry that still used the statistic id from the undone batch would leave no row under
        // this name, and 0 would be compared with 7.
        Assert.Equal(7L, Convert.ToInt64(stored ?? 0L));
    }
}

/// <summary>
/// Covers the limit on how much one post may raise a total: first per post, then with an allowance
/// that grows with the time gone by. The servers are started per test because the limits are
/// settings.
/// </summary>
public class StatisticCapTests
{
    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_post_that_raises_a_total_past_one_missions_worth_is_refused_and_noted(StoreKind store)
    {
        Stores.SkipIfMissing(store);
        // With 16 as one mission's worth, the rise over the stored total is what counts, not the
        // posted value: 32 is accepted after 16, while 33 is not.
        await using var server = await TestServer.StartAsync(store, s => s.MaxStatisticIncrease = 16);
        var p = await server.NewPlayerAsync();
        const string board = "GlobalKillLeaderboard_MaxNum";
        // Returns the answer unchecked, so each call below states whether it expects success or
        // refusal.
        async Task<ApiAnswer> Post(int value) =>
            await server.CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = board, Value = value } } }, p.Ticket);

        (await Post(16)).Ok();                                            // a first mission: 0 -> 16
        (await Post(33)).Failed("InvalidParams", 1000, System.Net.HttpStatusCode.BadRequest);   // 16 -> 33 is more than one mission
        (await Post(32)).Ok();                                            // 16 -> 32
        (await Post(49)).Failed("InvalidParams", 1000, System.Net.HttpStatusCode.BadRequest);
        (await Post(10)).Ok();                                            // lowering a Max total changes nothing

        var mine = (await server.CallAsync("GetLeaderboardAroundPlayer", new { StatisticName = board, MaxResultsCount = 1 }, p.Ticket)).Ok().Data;
        // The total is still 32: the refused 33 and 49 were not stored, not even cut down to the
        // limit, and the accepted 10 did not lower it.
        Assert.Equal(32, mine.GetProperty("Leaderboard")[0].GetProperty("StatValue").GetInt32());

        var refused = (await server.Context.Title.EventsAsync(10)).Where(e => e.Name == LeaderboardOperations.RefusedStatisticEvent).ToList();
        // Both refusals were a rise of 17, one above the limit: 33 - 16 and 49 - 32. The accepted
        // 10 leaves no such event.
        Assert.Equal(2, refused.Count);
        Assert.Contains(refused, e => e.Body!.Contains("\"Rise\":17"));
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Totals_played_up_offline_are_taken_when_the_time_gone_by_covers_them(StoreKind store)
    {
        Stores.SkipIfMissing(store);
        // One mission is worth 16, and each 20 s gone by allows one more on top of the first.
        // After 61 s that is four missions, or 64, so 45 passes. Straight afterwards only 16 is
        // allowed, and 90 would be a rise of 45. After another 41 s it is three missions, or 48:
        // 94 is a rise of 49 and 93 one of 48.
        await using var server = await TestServer.StartAsync(store, s => { s.MaxStatisticIncrease = 16; s.StatisticSecondsPerMission = 20; });
        var p = await server.NewPlayerAsync();
        const string board = "GlobalHeadShotLeaderboard_MaxNum";
        // The order of the calls matters, as each accepted post starts the count of time afresh. A
        // refused one does not: 93 is accepted right after 94 was turned down, with the clock
        // standing still between them.
        async Task<ApiAnswer> Post(int value) =>
            await server.CallAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = board, Value = value } } }, p.Ticket);

        // Three missions played away from the server, then back: one post of all three.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        (await Post(45)).Ok();
        // Right after, the same jump again is more than any play could give.
        (await Post(90)).Failed("InvalidParams", 1000, System.Net.HttpStatusCode.BadRequest);
        // 41 s later: three missions' worth (one, and one per 20 s gone by) may come in.
        server.Clock.Advance(TimeSpan.FromSeconds(41));
        (await Post(94)).Failed("InvalidParams", 1000, System.Net.HttpStatusCode.BadRequest);   // 49 > 48
        (await Post(93)).Ok();                                                                   // 48
    }
}
