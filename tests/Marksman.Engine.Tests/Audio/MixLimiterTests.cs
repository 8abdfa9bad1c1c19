using Marksman.Engine;

namespace Marksman.Engine.Tests.Audio;

public class MixLimiterTests
{
    const int Rate = 44100;

    /// <summary>Shots laid over each other as the mixer adds them: centred, both channels alike.</summary>
    static float[] Overlapping(int shots, float spacingSeconds, float gain)
    {
        var shot = SoundPresets.GunShot(seed: 3).Samples;
        int step = (int)(spacingSeconds * Rate);
        var stereo = new float[(shot.Length + step * shots + Rate) * 2];
        for (int s = 0; s < shots; s++)
            for (int i = 0; i < shot.Length; i++)
            {
                stereo[(s * step + i) * 2] += shot[i] * gain;
                stereo[(s * step + i) * 2 + 1] += shot[i] * gain;
            }
        return stereo;
    }

    static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Fact]
    public void Six_overlapping_shots_stay_under_the_ceiling_and_stay_loud()
    {
        // Shots a frame or less apart, as when several rifles fire on the same update.
        var mix = Overlapping(6, 0.004f, 0.69f);
        Assert.True(Peak(mix) > 1.5f, "the fixture must overload a plain mix");
        var limiter = new MixLimiter(ceiling: 0.89f);

        // The device hands the mix over in small blocks; the gain carries across them.
        for (int at = 0; at < mix.Length; at += 882) limiter.Process(mix.AsSpan(at, Math.Min(882, mix.Length - at)));

        float peak = Peak(mix);
        Assert.True(peak <= 0.89f + 1e-5f, $"peak {peak}");
        Assert.True(peak > 0.85f, $"the burst was turned down to {peak}, far below the ceiling");
    }

    [Fact]
    public void A_mix_under_the_ceiling_passes_untouched_and_the_gain_recovers_within_half_a_second()
    {
        var quiet = Overlapping(1, 0, 0.5f);
        var copy = (float[])quiet.Clone();
        var limiter = new MixLimiter();
        limiter.Process(quiet);
        Assert.Equal(copy, quiet);

        // One overload, then silence: after half a second the gain is back to (nearly) one.
        var burst = new float[Rate * 2];
        burst[0] = burst[1] = 2f;
        limiter.Process(burst.AsSpan(0, 2));
        Assert.Equal(0.89f / 2f, limiter.Gain, 3);
        limiter.Process(burst.AsSpan(2, Rate));
        Assert.True(limiter.Gain > 0.95f, $"gain {limiter.Gain} after 0.5 s");
    }

    [Fact]
    public void The_volume_scales_sounds_already_in_the_mix_and_glides_without_a_step()
    {
        var limiter = new MixLimiter();
        var ringing = Enumerable.Repeat(0.5f, Rate / 10 * 2).ToArray();
        limiter.Process(ringing);
        Assert.Equal(0.5f, ringing[^1], 4);

        // Muting in the middle of a sound: silent within a few tens of milliseconds, no sudden drop.
        limiter.Volume = 0f;
        var rest = Enumerable.Repeat(0.5f, Rate / 10 * 2).ToArray();
        limiter.Process(rest);
        Assert.True(rest[0] > 0.49f, $"the first sample after the change dropped to {rest[0]}");
        for (int i = 2; i < rest.Length; i += 2) Assert.True(rest[i - 2] - rest[i] < 0.01f, $"a step at frame {i / 2}");
        Assert.True(rest[(int)(0.04 * Rate) * 2] < 0.001f, "still heard 40 ms after muting");

        limiter.Volume = 0.5f;
        var half = Enumerable.Repeat(0.8f, Rate / 10 * 2).ToArray();
        limiter.Process(half);
        Assert.Equal(0.4f, half[^1], 3);
    }

    [Theory]
    [InlineData(0f, 0.15f, 44100)]
    [InlineData(1.5f, 0.15f, 44100)]
    [InlineData(0.9f, 0f, 44100)]
    [InlineData(0.9f, 0.15f, 0)]
    public void Settings_out_of_range_are_refused(float ceiling, float release, int rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new MixLimiter(ceiling, release, rate));
}
