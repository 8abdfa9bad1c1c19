/*
 * Checks GameRandom by drawing many numbers from generators with fixed seeds, so a failure repeats
 * on the next run. Integer ranges leave out their top while float ranges may reach both ends, and
 * the tests look for the end values accordingly. Points in the sphere are judged by their
 * statistics over 40,000 samples. Each test builds its own generators, so the order in which tests
 * run does not matter.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Maths;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 1)]
    [InlineData(-200, 200)]
    [InlineData(7, 8)]
    public void An_integer_range_gives_every_value_from_min_up_to_but_not_including_max(int min, int max)
    {
        var random = new GameRandom(11);
        var seen = new HashSet<int>();

        for (int i = 0; i < 20_000; i++)
        {
            int v = random.Range(min, max);
            // InRange accepts both of its bounds, so the upper one has to be max - 1 to rule out
            // max itself.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // The widest row, -200 to 200, has 400 values and gets about 50 draws for each, so a
        // missing value points at the range rather than at chance.
        Assert.Equal(Math.Min(max - min, 400), seen.Count);
        Assert.Contains(min, seen);
        Assert.Contains(max - 1, seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void An_empty_integer_range_gives_min(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.4f, 9.47f)]
    [InlineData(-1f, 1f)]
    public void A_float_range_stays_within_both_ends(float min, float max)
    {
        var random = new GameRandom(5);
        for (int i = 0; i < 200_000; i++) Assert.InRange(random.Range(min, max), min, max);
    }

    // Both ends come out once in about 16.7 million draws; these seeds reach them early.
    [Theory]
    [InlineData(3, 0f, 1f)]
    [InlineData(3, -2.4f, 9.47f)]
    public void A_float_range_can_give_exactly_its_top(int seed, float min, float max)
    {
        // The loop is far shorter than the odds call for, so the result hangs on the seed:
        // changing how GameRandom makes its floats may mean finding new seeds.
        var random = new GameRandom(seed);
        bool hitTop = false;
        for (int i = 0; i < 1_000_000 && !hitTop; i++)
        {
            float v = random.Range(min, max);
            Assert.True(v <= max, $"{v:R} is above the top {max:R}");
            hitTop = v == max;
        }
        Assert.True(hitTop);
    }

    [Fact]
    public void A_float_range_can_give_exactly_its_bottom()
    {
        var random = new GameRandom(8);
        bool hitBottom = false;
        for (int i = 0; i < 1_000_000 && !hitBottom; i++) hitBottom = random.Range(0f, 1f) == 0f;
        Assert.True(hitBottom);
    }

    [Fact]
    public void Reversed_and_empty_float_ranges_are_accepted()
    {
        var random = new GameRandom(2);

        Assert.Equal(4f, random.Range(4f, 4f));
        // Range takes the ends high first here, but the assertion needs its low bound first.
        for (int i = 0; i < 1000; i++) Assert.InRange(random.Range(3f, -3f), -3f, 3f);
        for (int i = 0; i < 1000; i++) Assert.InRange(random.Value, 0f, 1f);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it_evenly()
    {
        var random = new GameRandom(9);
        const int n = 40_000;
        int inner = 0;
        var octants = new int[8];
        var sum = Vector3.Zero;

        for (int i = 0; i < n; i++)
        {
            var p = random.InsideUnitSphere;
            Assert.True(p.Length() <= 1f, $"{p} is outside the unit sphere");
            if (p.Length() < 0.5f) inner++;
            // Each negative axis adds its own bit to the index: X 1, Y 2, Z 4, so signs (-, +, -)
            // land in octant 5. Zero counts as positive.
            octants[(p.X < 0 ? 1 : 0) + (p.Y < 0 ? 2 : 0) + (p.Z < 0 ? 4 : 0)]++;
            sum += p;
        }

        // The inner half-radius ball holds an eighth of the volume; each octant an eighth too.
        Assert.InRange(inner / (double)n, 0.115, 0.135);
        foreach (var count in octants) Assert.InRange(count / (double)n, 0.115, 0.135);
        // In an even fill opposite points cancel, so the mean stays near the centre; a lean to one
        // side would lengthen it.
        Assert.True((sum / n).Length() < 0.02f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_reseeding_starts_over()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToList pins the draws down. Left lazy, the query would take 50 new numbers from the
        // generator each time it was compared.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToList();

        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => new GameRandom(43).Range(0, 1000)));
    }

    [Fact]
    public void Pick_chooses_every_item_and_nothing_else()
    {
        var random = new GameRandom(4);
        string[] items = ["a", "b", "c"];

        // A given item is missed by 300 fair draws with a chance of (2/3)^300, practically nil.
        var picked = Enumerable.Range(0, 300).Select(_ => random.Pick(items)).ToHashSet();

        Assert.Equal(items.ToHashSet(), picked);
    }
}
