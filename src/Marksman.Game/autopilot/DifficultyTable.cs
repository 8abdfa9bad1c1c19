using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// How hard the levels are, measured: every level of every map played headless by the pilot over
/// several seeds, and once more by a player who fires one shot and then sits still. Each mission
/// runs in a world of its own, as many at once as the machine has cores. The lines read, per map
/// and band of five levels, the enemies, their mean distance from the player's eye, the clock and
/// the share of the pilot's wins; a last line per map gives the passive player's wins.
/// </summary>
public static class DifficultyTable
{
    public const int Band = 5;
    public const float Frame = 1f / 60f;

    /// <summary>The pilot's pace: game seconds at least between two shots, about a practised player's.</summary>
    public const float PilotShotPause = 1.5f;

    /// <summary>One mission's figures.</summary>
    public readonly record struct Run(int Map, int Level, int Seed, bool Piloted, int Enemies, float Distance, int Clock, bool Won, int DamageTaken, GameFinishType? Outcome = null, int Kills = 0);

    /// <summary>Plays one level once, the pilot at the controls or a passive player, and returns its figures.</summary>
    public static Run Play(int map, int level, int seed, bool piloted)
    {
        using var world = new World(seed) { Store = KeyValueStore.InMemory() };
        MissionBench.Start(world, w => MissionScenes.Register(w), map, level, pilot: false);
        GameRecords? finish = null;
        GameEventBus.AddListener(Events.GAMEFINISH, e => finish ??= e.data as GameRecords);
        var parts = MissionSceneParts.Current(world)!;
        MissionPilot? pilot = null;
        if (piloted)
        {
            var holder = new GameObject("TablePilot", world);
            world.DontDestroyOnLoad(holder);
            pilot = holder.AddComponent<MissionPilot>();
            pilot.AfterResult = ResultButton.None;
            pilot.MaxMissions = 1;
            pilot.ShotPause = PilotShotPause;
        }
        world.Step(Frame);
        var eye = parts.Layout.Eye;
        var spawned = parts.Spawner.Spawned;
        int enemies = spawned.Count;
        float distance = enemies == 0 ? 0 : spawned.Average(e => Vector3.Distance(eye, e.Transform.Position));
        int clock = parts.Hud.Timer.TimeCount;
        if (!piloted) world.Input.TapButton("Fire1");
        // The clock, a continue offer's wait and the result's moment; a stuck mission ends as lost.
        int maxFrames = (int)((clock + 60) / Frame);
        for (int f = 0; f < maxFrames && finish == null; f++)
        {
            world.Step(Frame);
            world.Audio.Drain();
        }
        bool won = finish?.FinishType == GameFinishType.Completed;
        int kills = finish == null ? 0 : finish.EnemyKills + finish.HeadShotCount;
        return new Run(map, level, seed, piloted, enemies, distance, clock, won, parts.Player.Incoming.DamageTaken, finish?.FinishType, kills);
    }

    /// <summary>
    /// Plays every level of every map with the pilot over <paramref name="seeds"/> seeds and once
    /// passively, on all cores, telling <paramref name="progress"/> how far it has come; returns the lines.
    /// </summary>
    public static List<string> Lines(int seeds, Action<string>? progress = null, int maps = GameValue.MapCount, int levels = MapLoader.LevelCount)
    {
        var jobs = new List<(int Map, int Level, int Seed, bool Piloted)>();
        for (int m = 1; m <= maps; m++)
            for (int l = 1; l <= levels; l++)
            {
                for (int s = 1; s <= seeds; s++) jobs.Add((m, l, s, true));
                jobs.Add((m, l, 1, false));
            }
        // Lay the maps out once before the worlds start, not once per thread.
        for (int m = 1; m <= maps; m++) MissionScenes.Layout(m);

        var runs = new Run[jobs.Count];
        int done = 0;
        System.Threading.Tasks.Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var j = jobs[i];
            runs[i] = Play(j.Map, j.Level, j.Seed, j.Piloted);
            int n = Interlocked.Increment(ref done);
            if (n % 20 == 0 || n == jobs.Count) progress?.Invoke($"difficulty-table: {n}/{jobs.Count} missions played");
        });
        return Format(runs, maps, levels);
    }

    public static List<string> Format(IReadOnlyList<Run> runs, int maps = GameValue.MapCount, int levels = MapLoader.LevelCount)
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        for (int m = 1; m <= maps; m++)
        {
            for (int a = 1; a <= levels; a += Band)
            {
                int b = Math.Min(levels, a + Band - 1);
                var band = runs.Where(r => r.Map == m && r.Level >= a && r.Level <= b && r.Piloted).ToList();
                if (band.Count == 0) continue;
                lines.Add(string.Format(c, "map {0} levels {1}-{2}: enemies {3:0.#}, distance {4:0} m, clock {5:0} s, wins {6:0}%",
                    m, a, b, band.Average(r => r.Enemies), band.Average(r => r.Distance), band.Average(r => r.Clock),
                    100.0 * band.Count(r => r.Won) / band.Count));
            }
            var passive = runs.Where(r => r.Map == m && !r.Piloted).ToList();
            if (passive.Count > 0)
                lines.Add(string.Format(c, "map {0} passive player: wins {1} of {2} levels", m, passive.Count(r => r.Won), passive.Count));
        }
        return lines;
    }
}
