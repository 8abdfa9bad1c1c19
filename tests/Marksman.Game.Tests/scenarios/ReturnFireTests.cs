using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Scenarios;

/// <summary>
/// The soldiers of the shipped scenes fire back at a player who shot once and then sits still:
/// how soon the first round lands at level 1, and how soon level 40's fire would kill him.
/// The player is kept alive and the clock long, so the figures are the fire's own.
/// </summary>
public sealed class ReturnFireTests
{
    const float Frame = 1f / 60f;

    /// <summary>Seconds from the first shot until the player has lost <paramref name="health"/> (infinity if never within the time).</summary>
    static (float Seconds, IncomingFire Tally) TimeToLose(World world, int health, float within)
    {
        var tally = MissionSceneParts.Current(world)!.Player.Incoming;
        for (int f = 1; f <= within * 60; f++)
        {
            world.Step(Frame);
            world.Audio.Drain();
            if (tally.DamageTaken >= health) return (f * Frame, tally);
        }
        return (float.PositiveInfinity, tally);
    }

    public static TheoryData<int, int> MapsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (int map = 1; map <= 4; map++)
            foreach (int seed in new[] { 1, 2, 3 }) data.Add(map, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapsAndSeeds))]
    public void At_level_one_a_player_who_fired_once_is_hit_within_thirty_seconds(int map, int seed)
    {
        using var world = MissionBench.NewWorld(map, 1, seed);
        var player = MissionSceneParts.Current(world)!.Player.Damage;
        int before = player.hp;

        var (seconds, tally) = TimeToLose(world, 1, 30);

        Assert.True(seconds <= 30, $"map {map} seed {seed}: no round landed in 30 s ({tally.EnemyShots} fired)");
        Assert.Equal(before - player.hp, tally.DamageTaken);
        // A level-1 round takes a few points, not a big share of the health.
        Assert.InRange(tally.DamageTaken / (float)tally.Hits, 4.5f, 6.5f);
    }

    [Theory]
    [MemberData(nameof(MapsAndSeeds))]
    public void At_level_forty_the_fire_kills_a_passive_player_in_well_under_half_the_clock(int map, int seed)
    {
        using var world = MissionBench.NewWorld(map, 40, seed);

        var (seconds, tally) = TimeToLose(world, 100, 35);

        Assert.True(seconds < 35, $"map {map} seed {seed}: only {tally.DamageTaken} lost in 35 s");
        // Not a wall of lead either: one burst at a time, so a quick player can still fight.
        Assert.True(seconds > 5, $"map {map} seed {seed}: dead {seconds:0.0} s after the first shot");
    }

    [Fact]
    public void The_fire_grows_with_the_level()
    {
        float Landed(int level)
        {
            using var world = MissionBench.NewWorld(1, level, 1);
            return TimeToLose(world, int.MaxValue, 40).Tally.DamageTaken;
        }

        float l1 = Landed(1), l20 = Landed(20), l40 = Landed(40);
        Assert.True(l1 > 0 && l20 > 2 * l1 && l40 > 2 * l20, $"damage in 40 s: level 1 {l1}, 20 {l20}, 40 {l40}");
    }

    [Fact]
    public void The_squad_fires_one_burst_at_a_time_with_a_breath_between()
    {
        using var game = new Core.TestGame();
        var team = FireTeam.Of(game.World);
        var a = new GameObject("A", game.World);
        var b = new GameObject("B", game.World);

        Assert.True(team.TryTake(a, 10));
        Assert.True(team.TryTake(a, 10.5));
        Assert.False(team.TryTake(b, 10.5));
        team.Release(b, 11);
        Assert.False(team.TryTake(b, 11));
        team.Release(a, 11);
        Assert.False(team.TryTake(b, 11 + FireTeam.Gap / 2));
        Assert.True(team.TryTake(b, 11 + FireTeam.Gap));

        // A shooter killed in mid-burst gives up his turn.
        game.World.Destroy(b);
        game.Step();
        Assert.True(team.TryTake(a, 20));
    }
}
