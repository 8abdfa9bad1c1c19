using System.Diagnostics;

namespace Marksman.Engine.Benchmarks;

/// <summary>Times whole engine frames (headless) of <see cref="PhysicsBenchScene"/>.</summary>
public static class PhysicsBench
{
    /// <summary>
    /// Builds the scene in a fresh world, runs <paramref name="warmupFrames"/> untimed frames (long
    /// enough for the runtime to finish optimising the hot code), then times <paramref name="frames"/>.
    /// </summary>
    public static PhysicsBenchResult Run(int frames = 3000, int warmupFrames = 1200, int seed = 1)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "Time at least one frame.");
        using var world = new World(seed);
        var scene = PhysicsBenchScene.Build(world, seed);
        const float frame = 1f / 60f;
        for (int i = 0; i < warmupFrames; i++) world.Step(frame);

        long raysBefore = scene.RaysCast, hitsBefore = scene.RayHits;
        var samples = new double[frames];
        double tick = 1e6 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(frame);
            samples[i] = (Stopwatch.GetTimestamp() - start) * tick;
        }
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return new PhysicsBenchResult(
            frames,
            Percentile(sorted, 0.5),
            Percentile(sorted, 0.99),
            samples.Average(),
            sorted[^1],
            scene.RaysCast - raysBefore,
            scene.RayHits - hitsBefore,
            world.Physics.AwakeBodyCount,
            world.Physics.ContactCount);
    }

    static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
