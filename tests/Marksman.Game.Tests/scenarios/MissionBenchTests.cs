/*
 * Runs the frame-time bench on a small hand-built mission and checks its raw samples, the text it
 * prints and its report when no mission starts. The mission is passed as a factory, so the bench
 * decides when the world is built. TestMission adds no pilot of its own; the tests look only at
 * what the bench returns.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Marksman.Engine;
using Marksman.Game.Tests.Mission;

namespace Marksman.Game.Tests.Scenarios;

public sealed class MissionBenchTests
{
    static World TestMission()
    {
        var game = new MissionTestGame(level: 40, map: 1);
        // Three soldiers stand here, which is why a completed run must report three kills.
        var scene = new MissionScene(game, [new(-6, 0, -45), new(8, 0, -60), new(30, 0, -200)]);
        scene.Start();
        return game.World;
    }

    [Fact]
    public void The_bench_times_every_frame_of_a_whole_mission_played_by_the_pilot()
    {
        var (frames, factors, played) = MissionBench.Measure(TestMission);

        Assert.NotNull(played);
        Assert.Equal(GameFinishType.Completed, played.Outcome);
        Assert.Equal(3, played.Kills);
        Assert.All(frames, us => Assert.True(us > 0));
        // There is one factor per 60 full frames; integer division drops the remainder, so 150
        // frames give 2.
        Assert.Equal(frames.Length / 60, factors.Length);
    }

    [Fact]
    public void Its_lines_read_name_median_p99_unit()
    {
        var lines = MissionBench.Run([("test", TestMission)], warmUpSeconds: 0);

        var frame = Regex.Match(lines[0], @"^test-frame-headless: (\d+\.\d) (\d+\.\d) us$");
        Assert.True(frame.Success, lines[0]);
        Assert.True(double.Parse(frame.Groups[1].Value, CultureInfo.InvariantCulture) <= double.Parse(frame.Groups[2].Value, CultureInfo.InvariantCulture));
        var worst = Regex.Match(lines[1], @"^test-frame-worst-headless: (\d+\.\d) (\d+\.\d) us \(worst, 99\.9 %; first frame (\d+\.\d), worst after it (\d+\.\d)\)$");
        Assert.True(worst.Success, lines[1]);
        // The slowest frame is at least the 99.9th percentile, which is at least the 99th.
        Assert.True(double.Parse(worst.Groups[1].Value, CultureInfo.InvariantCulture) >= double.Parse(worst.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.True(double.Parse(worst.Groups[2].Value, CultureInfo.InvariantCulture) >= double.Parse(frame.Groups[2].Value, CultureInfo.InvariantCulture));
        // The worst is the first frame or the worst after it.
        double whole = double.Parse(worst.Groups[1].Value, CultureInfo.InvariantCulture);
        // Exact equality holds because these figures are read back from text with one decimal,
        // where the larger of the two prints the same as the whole.
        Assert.Equal(whole, Math.Max(double.Parse(worst.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(worst.Groups[4].Value, CultureInfo.InvariantCulture)));
        Assert.Matches(@"^test-realtime-factor: \d+ \d+ x$", lines[2]);
        Assert.Equal(3, lines.Count);
    }

    [Fact]
    public void A_map_without_its_scene_is_reported_as_skipped()
    {
        // The callback starts nothing, so the bench must still give its lines, each with the
        // reason in place of figures.
        var lines = MissionBench.Run(_ => { }, level: 40);

        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.EndsWith(": skipped (no mission started)", l));
        Assert.StartsWith("mission1-level40-frame-headless:", lines[0]);
    }
}
