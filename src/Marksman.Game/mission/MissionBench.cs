using System.Diagnostics;
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// What a whole mission costs headless: the pilot plays it at fixed 1/60 s frames and every frame
/// is timed. Two figures per mission: the frame cost (µs, median and 99th percentile) and the
/// real-time factor (seconds of play per second of wall clock, over one-second stretches; the
/// second column is the slowest 1 % of stretches, so the goal of 100 is read there).
/// </summary>
public static class MissionBench
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Lines "name: median p99 unit" for each mission; <paramref name="missions"/> build a world with the mission scene running.</summary>
    public static List<string> Run(IEnumerable<(string Name, Func<World> Start)> missions)
    {
        var lines = new List<string>();
        var c = CultureInfo.InvariantCulture;
        foreach (var (name, start) in missions)
        {
            // A first, untimed run leaves the code warm, as a player's second mission would find it.
            Measure(start);
            var (frames, factors, played) = Measure(start);
            if (frames.Length == 0)
            {
                lines.Add($"mission-frame-headless-{name}: skipped (no mission started)");
                continue;
            }
            lines.Add(string.Format(c, "mission-frame-headless-{0}: {1:0.0} {2:0.0} us", name, Percentile(frames, 0.5), Percentile(frames, 0.99)));
            if (factors.Length > 0)
                lines.Add(string.Format(c, "mission-realtime-factor-{0}: {1:0} {2:0} x", name, Percentile(factors, 0.5), Percentile(factors, 0.01)));
            if (played != null)
                lines.Add(string.Format(c, "mission-played-{0}: level {1} {2}, {3} kills, {4} s left, {5} frames", name, played.Level, played.Outcome, played.Kills, played.TimeLeft, frames.Length));
        }
        return lines;
    }

    /// <summary>Level <paramref name="level"/> of every map whose scene <paramref name="register"/> provides.</summary>
    public static List<string> Run(Action<World> register, int level = 40, int seed = 1) =>
        Run(Enumerable.Range(1, GameValue.MapCount).Select(map =>
            ($"{SceneName(map)}-level{level}", SceneAt(register, map, level, seed))));

    public static string SceneName(int map) => "changjing" + (map - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A world with the player's profile in memory, the scenes registered and the map's scene loaded at a level.</summary>
    public static Func<World> SceneAt(Action<World> register, int map, int level, int seed = 1) => () =>
    {
        var world = new World(seed) { Store = KeyValueStore.InMemory() };
        Start(world, register, map, level, pilot: false);
        return world;
    };

    /// <summary>
    /// Loads level <paramref name="level"/> of a map into a world (registering the scenes first),
    /// optionally with the pilot playing it; false when the build has no scene for the map.
    /// </summary>
    public static bool Start(World world, Action<World> register, int map, int level, bool pilot)
    {
        world.MakeCurrent();
        world.Store ??= KeyValueStore.InMemory();
        register(world);
        GameValue.mapId = map;
        GameValue.level = level;
        _ = Player.CurrentUser;
        string scene = SceneName(map);
        if (!world.Scenes.IsRegistered(scene)) return false;
        world.Scenes.LoadImmediately(scene);
        if (pilot)
        {
            var holder = new GameObject("BenchPilot", world);
            world.DontDestroyOnLoad(holder);
            var p = holder.AddComponent<MissionPilot>();
            p.AfterResult = ResultButton.Replay;
        }
        return true;
    }

    /// <summary>
    /// Plays one mission to its result (at most <paramref name="maxSeconds"/> of play) and returns
    /// each frame's cost in µs, the real-time factor of each second of play, and the record.
    /// </summary>
    public static (double[] FrameMicros, double[] RealTimeFactors, PlayedMission? Mission) Measure(Func<World> start, float maxSeconds = 80f)
    {
        var world = start();
        try
        {
            world.MakeCurrent();
            if (world.FindObjectOfType<GameManager>() == null) world.Step(FrameSeconds);
            if (world.FindObjectOfType<GameManager>() == null) return ([], [], null);
            var holder = new GameObject("BenchPilot", world);
            world.DontDestroyOnLoad(holder);
            var pilot = holder.AddComponent<MissionPilot>();
            pilot.AfterResult = ResultButton.None;
            pilot.MaxMissions = 1;

            int maxFrames = (int)(maxSeconds / FrameSeconds);
            var frames = new List<double>(maxFrames);
            var factors = new List<double>();
            var sw = new Stopwatch();
            double stretch = 0;
            int inStretch = 0;
            for (int i = 0; i < maxFrames && pilot.Missions.Count == 0; i++)
            {
                sw.Restart();
                world.Step(FrameSeconds);
                world.Audio.Drain();
                double us = sw.Elapsed.TotalMicroseconds;
                frames.Add(us);
                stretch += us;
                if (++inStretch == 60)
                {
                    factors.Add(stretch > 0 ? 1e6 / stretch : double.PositiveInfinity);
                    stretch = 0;
                    inStretch = 0;
                }
            }
            return (frames.ToArray(), factors.ToArray(), pilot.Missions.FirstOrDefault());
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>The value below which the given fraction of the samples lie (nearest rank).</summary>
    public static double Percentile(double[] values, double fraction)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
