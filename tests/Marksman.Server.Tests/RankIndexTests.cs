/*
 * Tests the leaderboard order from two sides. The first two tests check RankKey alone: how a value
 * and a player number combine into one sortable key, and which index levels a move touches. The
 * third drives the statistics service through random updates and compares whole boards, single
 * positions, pages and neighbourhoods with a dictionary sorted in memory. That model uses the same
 * rule as the key, higher value first and then lower player number, so the two must change
 * together.
 */
namespace Marksman.Server.Tests;

public class RankIndexTests
{
    /// <summary>
    /// A smaller key means a better place. With values 5 and 4 the 5 comes first; with 5 and 5,
    /// player 1 comes before player 2. The last rows cross zero and span the whole int range, where
    /// a plain subtraction would overflow.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 4, 1)]
    [InlineData(5, 1, 5, 2)]
    [InlineData(0, 9, -1, 1)]
    [InlineData(int.MaxValue, 3, int.MinValue, 1)]
    public void A_higher_value_and_then_an_older_account_come_first(int valueA, long playerA, int valueB, long playerB)
    {
        Assert.True(RankKey.Order(valueA, playerA) < RankKey.Order(valueB, playerB));
        // The stored form must keep the same order and convert back without loss, or the database
        // would sort differently from the code.
        Assert.True(RankKey.Stored(RankKey.Order(valueA, playerA)) < RankKey.Stored(RankKey.Order(valueB, playerB)));
        Assert.Equal(RankKey.Order(valueB, playerB), RankKey.FromStored(RankKey.Stored(RankKey.Order(valueB, playerB))));
        Assert.Equal((valueA, playerA), (RankKey.Value(RankKey.Order(valueA, playerA)), RankKey.PlayerNo(RankKey.Order(valueA, playerA))));
    }

    [Fact]
    public void Moving_within_one_node_changes_only_the_levels_below_it()
    {
        var from = RankKey.Order(100, 7);
        var to = RankKey.Order(101, 7);
        var changes = RankKey.Changes(from, to).ToList();
        // Values 100 and 101 for one player lie close together, so the levels above 4 share a node
        // and need no change.
        Assert.All(changes, c => Assert.True(c.Level <= 4, $"level {c.Level} should be shared"));
        // A move takes the player out of one place and puts it into another, so the counts cancel
        // out; a first entry, with null as the old key, touches each level once.
        Assert.Equal(0, changes.Sum(c => c.Delta));
        Assert.Equal(RankKey.Levels, RankKey.Changes(null, to).Count());
    }

    /// <summary>
    /// Many players, few distinct values (so ties everywhere), values that go up and down: after
    /// every round the ranked answers must match a plainly sorted copy.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Positions_pages_and_places_match_a_sorted_model(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var ctx = server.Context;
        var stat = "Model";
        // With Last the newest value replaces the older one even when it is lower, which is what
        // the plain assignment to the model does.
        await ctx.Statistics.SetAggregationAsync(stat, StatisticAggregation.Last);
        // The fixed seed repeats the same sequence, so a failure can be reproduced.
        var random = new Random(20300101);
        var players = new List<LoginOutcome>();
        for (var i = 0; i < 300; i++)
            players.Add((await ctx.Players.LoginAsync("model-" + i, true, null, 0, long.MaxValue))!);
        var model = new Dictionary<long, int>();
        int[] extremes = [int.MinValue, int.MaxValue, 0, -1];

        for (var round = 0; round < 6; round++)
        {
            foreach (var p in players.OrderBy(_ => random.Next()).Take(120))
            {
                // About one value in ten is an extreme; the others run from -3 to 5, nine values
                // among up to 300 players, which forces ties.
                var value = random.Next(10) == 0 ? extremes[random.Next(extremes.Length)] : random.Next(-3, 6);
                await ctx.Statistics.UpdateAsync(p.PlayerNo, [(stat, value)], round);
                model[p.PlayerNo] = value;
            }
            var sorted = model.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key).Select(kv => (kv.Key, kv.Value)).ToList();

            var (all, _) = await ctx.Statistics.TopAsync(stat, 0, 1000);
            Assert.Equal(sorted, all.Select(r => (r.PlayerNo, r.Value)));
            Assert.Equal(Enumerable.Range(0, sorted.Count).Select(i => (long)i), all.Select(r => r.Position));

            // Checks about a seventh of the places per round, a different seventh each time, to
            // keep the number of queries down.
            foreach (var (playerNo, i) in sorted.Select((s, i) => (s.Key, i)).Where((_, i) => i % 7 == round % 7))
                Assert.Equal(i, await ctx.Statistics.PositionOfAsync(stat, playerNo));

            // The starts include the last row, which gives a page of one, and the position just
            // past the end, which gives an empty page.
            foreach (var start in new[] { 1, 37, sorted.Count / 2, sorted.Count - 1, sorted.Count })
            {
                var (page, _) = await ctx.Statistics.TopAsync(stat, start, 3);
                Assert.Equal(sorted.Skip(start).Take(3), page.Select(r => (r.PlayerNo, r.Value)));
            }

            var who = sorted[random.Next(sorted.Count)].Key;
            var (around, _) = await ctx.Statistics.AroundAsync(stat, who, 7);
            var at = sorted.FindIndex(s => s.Key == who);
            // Seven rows with the player in the middle, shifted to stay on the board: of 120
            // players, place 1 starts at 0 and place 119 starts at 113, not 116.
            var begin = Math.Clamp(at - 3, 0, Math.Max(0, sorted.Count - 7));
            Assert.Equal(sorted.Skip(begin).Take(7), around.Select(r => (r.PlayerNo, r.Value)));
        }

        // Removing a player closes its gap on the board.
        var gone = players[0];
        Assert.True(await ctx.Players.RemoveAsync(gone.PlayFabId));
        model.Remove(gone.PlayerNo);
        var expected = model.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key).Select(kv => kv.Key).ToList();
        foreach (var (playerNo, i) in expected.Select((k, i) => (k, i)).Where((_, i) => i % 11 == 0))
            Assert.Equal(i, await ctx.Statistics.PositionOfAsync(stat, playerNo));
        await ctx.Statistics.PruneAsync();
        // Five rows are requested from the second to last place, so just two can come back;
        // pruning must not have disturbed them.
        var (after, _) = await ctx.Statistics.TopAsync(stat, expected.Count - 2, 5);
        Assert.Equal(expected.Skip(expected.Count - 2), after.Select(r => r.PlayerNo));
    }
}
