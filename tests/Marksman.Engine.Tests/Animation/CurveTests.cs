/*
 * Checks the keyframe curves for vectors and rotations, and how a clip turns play time into clip
 * time and finds its length. The simpler tests compare a few times with values worked out by hand.
 * Two stronger ones feed random but seeded keys to a curve and to a plain reference calculation
 * written in the test, then demand exactly equal results. Those references define the rules for
 * repeated key times and for rotation signs, so a faster lookup or slerp has to keep to them.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// X climbs from 0 to 10 between times 1 and 2 and then stays at 10. Smooth eases the fraction
    /// t to t * t * (3 - 2t): at time 1.25, t is 0.25, which becomes 0.15625 and gives 1.5625 where
    /// linear gives 2.5.
    /// </summary>
    static Vector3Curve Ramp(CurveInterpolation interpolation) =>
        new([new(1f, new Vector3(0, 0, 0)), new(2f, new Vector3(10, 0, 0)), new(4f, new Vector3(10, 20, 0))], interpolation);

    [Theory]
    [InlineData(CurveInterpolation.Linear, 0f, 0f)]      // before the first key: held
    [InlineData(CurveInterpolation.Linear, 1.25f, 2.5f)]
    [InlineData(CurveInterpolation.Linear, 2f, 10f)]     // on a key
    [InlineData(CurveInterpolation.Linear, 9f, 10f)]     // after the last key: held
    [InlineData(CurveInterpolation.Smooth, 1.25f, 1.5625f)]
    [InlineData(CurveInterpolation.Smooth, 1.5f, 5f)]
    [InlineData(CurveInterpolation.Step, 1.99f, 0f)]
    [InlineData(CurveInterpolation.Step, 2f, 10f)]
    public void A_vector_curve_interpolates_between_its_keys(CurveInterpolation interpolation, float time, float expectedX)
    {
        Assert.Equal(expectedX, Ramp(interpolation).Evaluate(time).X, 4);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_a_smooth_curve_never_overshoots()
    {
        // The steep climb to 0.9 followed by a slight one to 1 is where a spline carrying its
        // slope through the middle key could rise above 1. Easing each pair of keys separately
        // stays between them.
        var curve = new Vector3Curve([new(2f, Vector3.One), new(0f, Vector3.Zero), new(1f, new Vector3(0.9f))], CurveInterpolation.Smooth);

        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);
        for (float t = 0; t <= 2f; t += 0.01f) Assert.InRange(curve.Evaluate(t).X, 0f, 1f);
    }

    [Fact]
    public void A_curve_refuses_no_keys_and_bad_times()
    {
        // Assert.Throws accepts only the exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => new Vector3Curve([]));
        Assert.Throws<ArgumentException>(() => new Vector3Curve([new(float.NaN, Vector3.Zero)]));
        Assert.Throws<ArgumentException>(() => new Vector3Curve([new(-1f, Vector3.Zero)]));
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_jump()
    {
        var curve = new Vector3Curve([new(0f, Vector3.Zero), new(1f, Vector3.Zero), new(1f, Vector3.One), new(2f, Vector3.One)]);

        Assert.Equal(0f, curve.Evaluate(0.999f).X, 3);
        // At the shared time the later of the two keys counts, so the value is already 1 there,
        // with no ramp leading up to it.
        Assert.Equal(1f, curve.Evaluate(1f).X);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(40)]
    public void Short_and_long_curves_find_the_same_key_with_repeated_times(int keys)
    {
        // Seeding with the key count gives each row the same keys on every run, so a failure can
        // be repeated.
        var r = new Random(keys);
        var times = new float[keys];
        // About one gap in four is zero, which makes repeated times; the others are 0.25, 0.5 or
        // 0.75. These multiples of 0.25 are exact in a float, so the reference can compare times
        // with ==.
        for (int i = 1; i < keys; i++) times[i] = times[i - 1] + (r.Next(4) == 0 ? 0 : 0.25f * r.Next(1, 4));
        // X holds the key's index, so choosing the wrong one of several keys at the same time
        // shows up in the result.
        var values = Enumerable.Range(0, keys).Select(i => new Vector3(i, r.NextSingle(), 0)).ToArray();
        var curve = new Vector3Curve(times.Select((t, i) => new Keyframe<Vector3>(t, values[i])));

        // Finds the answer by plain scans. At a repeated time the last key wins, except at the
        // very start, where the first key does.
        Vector3 Expected(float time)
        {
            if (!(time > times[0])) return values[0];
            if (time >= times[^1]) return values[^1];
            int on = Array.FindLastIndex(times, t => t == time);
            if (on >= 0) return values[on];
            // No key lies on this time and the ends are already handled, so key i + 1 exists and
            // is later than key i: the division is never by zero.
            int i = Array.FindLastIndex(times, t => t < time);
            return Vector3.Lerp(values[i], values[i + 1], (time - times[i]) / (times[i + 1] - times[i]));
        }

        // Steps of 0.125 are exact too, so the samples land on every key as well as between keys,
        // and run past both ends.
        for (float time = -0.25f; time <= times[^1] + 0.5f; time += 0.125f)
            Assert.Equal(Expected(time), curve.Evaluate(time));
    }

    [Fact]
    public void Quaternion_keys_take_the_short_way_round()
    {
        var yaw10 = MathUtil.FromEuler(0, 10, 0);
        // The same rotation written as its negative must not make the curve spin the long way.
        var curve = new RotationCurve([new(0f, Quaternion.Identity), new(1f, Quaternion.Negate(MathUtil.FromEuler(0, 20, 0)))]);

        var half = curve.Evaluate(0.5f);

        // Compares where the rotations point rather than their components, since a quaternion and
        // its negative turn a vector the same way.
        Assert.True(MathUtil.Angle(Vector3.Transform(Vector3.UnitZ, half), Vector3.Transform(Vector3.UnitZ, yaw10)) < 0.1f);
    }

    [Fact]
    public void Euler_keys_can_make_a_whole_turn()
    {
        // As quaternions, 0 and 360 degrees are the same rotation and nothing would move between
        // them. Interpolating the angles gives 180 degrees at half time, facing -Z, and 90 at a
        // quarter, facing +X.
        var curve = RotationCurve.FromEuler([new(0f, Vector3.Zero), new(1f, new Vector3(0, 360, 0))]);

        var forwardAtHalf = Vector3.Transform(Vector3.UnitZ, curve.Evaluate(0.5f));
        var forwardAtQuarter = Vector3.Transform(Vector3.UnitZ, curve.Evaluate(0.25f));

        Assert.True(curve.IsEuler);
        Assert.True(Vector3.Distance(forwardAtHalf, -Vector3.UnitZ) < 1e-4f, $"{forwardAtHalf}");
        Assert.True(Vector3.Distance(forwardAtQuarter, Vector3.UnitX) < 1e-4f, $"{forwardAtQuarter}");
    }

    /// <summary>
    /// The clip length is 2. Looping at time 4, an exact multiple, gives the end of the clip and
    /// not its start. Ping-pong repeats every 4: 2.5 is 0.5 into the way back, so 1.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 0.5f, 0.5f)]
    [InlineData(WrapMode.Once, 3f, 2f)]
    [InlineData(WrapMode.ClampForever, 7f, 2f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 4f, 2f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4f, 0f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    public void Play_time_maps_to_clip_time_by_wrap_mode(WrapMode mode, float time, float expected)
    {
        Assert.Equal(expected, AnimationClip.WrapTime(time, 2f, mode), 4);
    }

    [Fact]
    public void A_clip_is_as_long_as_its_last_key_unless_given_a_length()
    {
        var clip = new AnimationClip("Walk")
            .Position("Hips", (0f, Vector3.Zero), (0.8f, Vector3.One))
            .Euler("Hips/LegL", (0f, Vector3.Zero), (1.2f, new Vector3(30, 0, 0)));

        // The longest curve decides: the keys end at 0.8 and 1.2. A given length wins over the
        // keys, as with the 3 s clip whose only key is at 0.
        Assert.Equal(1.2f, clip.Length);
        Assert.Equal(3f, new AnimationClip("Idle", 3f).Position("", (0f, Vector3.Zero)).Length);
        Assert.NotNull(clip.CurveFor("Hips/LegL"));
        Assert.Equal(2, clip.Curves.Count);
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear, 1)]
    [InlineData(CurveInterpolation.Smooth, 2)]
    public void A_rotation_curve_gives_the_very_bits_of_a_normalised_slerp_between_its_keys(CurveInterpolation interpolation, int seed)
    {
        var r = new Random(seed);
        Quaternion Turn(float degrees) => Quaternion.Normalize(Quaternion.CreateFromAxisAngle(
            Vector3.Normalize(new Vector3(r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() - 0.5f)), degrees * MathF.PI / 180));
        for (int c = 0; c < 200; c++)
        {
            // Wide turns, tiny ones (the slerp's straight-line case), equal keys and keys on opposite hemispheres.
            var a = Turn(r.NextSingle() * 360);
            var b = (c % 4) switch
            {
                0 => a * Turn(r.NextSingle() * 0.05f),
                1 => a,
                2 => Quaternion.Negate(a * Turn(r.NextSingle() * 90)),
                _ => Turn(r.NextSingle() * 360),
            };
            var curve = new RotationCurve([new(0f, a), new(1f, b)], interpolation);
            var na = Quaternion.Normalize(a);
            var nb = Quaternion.Normalize(b);
            // The reference flips the second key when the two lie on opposite hemispheres, so that
            // the slerp takes the short way.
            if (Quaternion.Dot(na, nb) < 0) nb = Quaternion.Negate(nb);
            for (int k = 1; k < 40; k++)
            {
                // The shift is at most 1/160, a quarter of the 1/40 step, so times stay strictly
                // between the keys. As the keys are at 0 and 1, the time is also the fraction.
                float time = k / 40f + (r.NextSingle() - 0.5f) / 80f;
                float eased = interpolation == CurveInterpolation.Smooth ? time * time * (3f - 2f * time) : time;
                var expected = Quaternion.Normalize(Quaternion.Slerp(na, nb, eased));
                var got = curve.Evaluate(time);
                // Comparing bits is stricter than ==, which would let 0 and -0 pass as equal.
                Assert.True(BitConverter.SingleToInt32Bits(got.X) == BitConverter.SingleToInt32Bits(expected.X)
                    && BitConverter.SingleToInt32Bits(got.Y) == BitConverter.SingleToInt32Bits(expected.Y)
                    && BitConverter.SingleToInt32Bits(got.Z) == BitConverter.SingleToInt32Bits(expected.Z)
                    && BitConverter.SingleToInt32Bits(got.W) == BitConverter.SingleToInt32Bits(expected.W),
                    $"curve {c} at {time:R}: {got} against the slerp's {expected}");
            }
        }
    }
}
