using System.Diagnostics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The mission's figures: a mission scene at a level with its soldiers roused (one shot fired) and
/// the player kept alive, so the frames measured are those of a fire fight: soldiers thinking,
/// walking, firing bursts, bullets flying.
/// </summary>
public static class MissionBench
{
    public const float Frame = 1f / 60f;

    /// <summary>A world playing the mission of a map at a level, ready for frames.</summary>
    public static World NewWorld(int mapId, int level, int seed = 1)
    {
        var world = new World(seed) { Store = KeyValueStore.InMemory() };
        MissionScenes.Register(world);
        GameValue.mapId = mapId;
        GameValue.level = level;
        world.Scenes.LoadImmediately(MissionScenes.Names[mapId - 1]);
        var parts = MissionSceneParts.Current(world)!;
        // A bench measures a long fight, not a quick death.
        parts.Player.Damage.hp = 1_000_000;
        parts.Hud.Timer.TimeCount = 100_000;
        world.Step(Frame);
        world.Input.TapButton("Fire1");
        return world;
    }

    /// <summary>Microseconds per headless frame, after <paramref name="warmup"/> frames.</summary>
    public static double[] Frames(int mapId, int level, int warmup, int frames)
    {
        using (var warm = NewWorld(mapId, level))
            for (int i = 0; i < warmup; i++) { warm.Step(Frame); warm.Audio.Drain(); }
        using var world = NewWorld(mapId, level);
        for (int i = 0; i < warmup; i++) { world.Step(Frame); world.Audio.Drain(); }
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(Frame);
            world.Audio.Drain();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        return times;
    }

    /// <summary>
    /// Simulated seconds per wall-clock second over a stretch of game time, headless. A few
    /// seconds of the same mission run first, untimed, so the figure is the game's and not the
    /// runtime's first compilation of its code.
    /// </summary>
    public static double RealTimeFactor(int mapId, int level, float seconds)
    {
        using (var warm = NewWorld(mapId, level))
            for (int i = 0; i < 600; i++) { warm.Step(Frame); warm.Audio.Drain(); }
        using var world = NewWorld(mapId, level);
        int frames = (int)(seconds / Frame);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { world.Step(Frame); world.Audio.Drain(); }
        return frames * Frame / sw.Elapsed.TotalSeconds;
    }
}
