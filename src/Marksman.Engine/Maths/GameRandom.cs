using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Seedable random numbers with the ranges game rules are written against: integer ranges
/// exclude the top, float ranges include it.
/// </summary>
public sealed class GameRandom
{
    Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 evenly spaced steps so that both ends can come out.
        const int steps = 1 << 24;
        int k = rng.Next(steps + 1);
        if (k == steps) return max;
        // Rounding of min + span * t can land one step past max near the top.
        return MathF.Min(min + (max - min) * (k / (float)steps), max);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point inside (or on) the unit sphere, uniformly.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
