/*
 * Checks the building blocks that sounds are made from: tones, sweeps, noise, filters, envelopes,
 * levels, layering and the final clip. Generated sound is judged by measurement, with
 * RisingZeroCrossings standing for frequency and Rms for loudness, while the effects on short or
 * constant arrays are compared with values worked out by hand. Several effects change the array
 * they are given, so tests that need the input afterwards pass a clone.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Audio;

public class SoundSynthTests
{
    const int Rate = SoundSynth.DefaultSampleRate;

    /// <summary>
    /// Counts steps from below zero to zero or above, one per cycle of a simple wave, so the count
    /// over one second is the frequency in hertz. The scan starts at 1 at the earliest because it
    /// looks at the sample before, and the end is exclusive and cut to the array.
    /// </summary>
    static int RisingZeroCrossings(float[] s, int from = 0, int to = int.MaxValue)
    {
        int n = 0;
        for (int i = Math.Max(1, from); i < Math.Min(s.Length, to); i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    /// <summary>
    /// Covers the whole array, which must not be empty, since Average throws on an empty sequence.
    /// </summary>
    static double Rms(float[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 100f)]
    [InlineData(Waveform.Triangle, 1000f)]
    public void A_tone_has_its_frequency_and_length_and_stays_in_range(Waveform wave, float hz)
    {
        var s = SoundSynth.Tone(wave, hz, 1f);

        Assert.Equal(Rate, s.Length);
        Assert.InRange(RisingZeroCrossings(s), hz - 2, hz + 2);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void High_notes_of_edged_waves_stay_in_range(Waveform wave)
    {
        Assert.All(SoundSynth.Tone(wave, 15000f, 0.2f), v => Assert.InRange(v, -1f, 1f));
        // 90000 Hz is above the sample rate itself, so no true tone can come out; the samples only
        // have to be finite and in range.
        Assert.All(SoundSynth.Tone(wave, 90000f, 0.05f), v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
    }

    [Fact]
    public void A_sweep_glides_from_its_start_to_its_end_frequency()
    {
        var s = SoundSynth.Sweep(Waveform.Sine, 200f, 800f, 2f);

        // An even rise gains 30 Hz in a tenth of a second. The first tenth then averages 215 Hz,
        // about 21 cycles, and the last 785 Hz, about 78.
        int early = RisingZeroCrossings(s, 0, Rate / 10);
        int late = RisingZeroCrossings(s, s.Length - Rate / 10);

        Assert.InRange(early, 19, 23);   // about 200 Hz for a tenth of a second
        Assert.InRange(late, 77, 81);    // about 800 Hz
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Noise_stays_in_range_and_is_repeatable(int seed)
    {
        foreach (var gen in new Func<int, float[]>[] { n => SoundSynth.WhiteNoise(5f, n), n => SoundSynth.PinkNoise(5f, n), n => SoundSynth.BrownNoise(5f, n) })
        {
            var s = gen(seed);
            Assert.All(s, v => Assert.InRange(v, -1f, 1f));
            Assert.Equal(s, gen(seed));
            // Silence would pass both the range and the repeat check, so a minimum level is needed
            // as well.
            Assert.True(Rms(s) > 0.05);
        }
    }

    [Fact]
    public void Pink_and_brown_noise_carry_more_of_their_energy_low_than_white()
    {
        // Gives the part of the level left below about 300 Hz. Dividing by the sound's own level
        // makes the three noises comparable although their loudness may differ.
        double LowShare(float[] s)
        {
            var low = SoundSynth.LowPass((float[])s.Clone(), 300f);
            return Rms(low) / Rms(s);
        }

        double white = LowShare(SoundSynth.WhiteNoise(2f, 4));
        double pink = LowShare(SoundSynth.PinkNoise(2f, 4));
        double brown = LowShare(SoundSynth.BrownNoise(2f, 4));

        Assert.True(white < pink && pink < brown, $"white {white:F2}, pink {pink:F2}, brown {brown:F2}");
    }

    [Theory]
    [InlineData(100f, 2000f, true)]
    [InlineData(5000f, 300f, false)]
    public void A_low_pass_keeps_low_tones_and_softens_high_ones_and_a_high_pass_the_reverse(float toneHz, float cutoffHz, bool toneIsBelowCutoff)
    {
        // The tones lie over ten times below or above the cutoff, so a gentle filter is enough to
        // meet the 0.9 and 0.15 limits.
        var tone = SoundSynth.Tone(Waveform.Sine, toneHz, 0.5f);
        double original = Rms(tone);

        double lowPassed = Rms(SoundSynth.LowPass((float[])tone.Clone(), cutoffHz)) / original;
        double highPassed = Rms(SoundSynth.HighPass((float[])tone.Clone(), cutoffHz)) / original;

        if (toneIsBelowCutoff) { Assert.True(lowPassed > 0.9, $"{lowPassed}"); Assert.True(highPassed < 0.15, $"{highPassed}"); }
        else { Assert.True(lowPassed < 0.15, $"{lowPassed}"); Assert.True(highPassed > 0.9, $"{highPassed}"); }
    }

    [Fact]
    public void An_envelope_rises_decays_to_the_sustain_level_holds_and_releases_to_silence()
    {
        var s = Enumerable.Repeat(1f, Rate).ToArray(); // one second of full level

        SoundSynth.Envelope(s, attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.3f);

        // The attack's 4410 samples start one step above zero and reach 1 on the last of them. At
        // 0.2 s the decay from 1 to 0.5 is half done, at 0.75. The release begins at 0.7 s, so
        // 0.85 s is halfway from 0.5 to 0.
        Assert.Equal(1f / (0.1f * Rate), s[0], 5);
        Assert.Equal(1f, s[(int)(0.1f * Rate) - 1], 4);
        Assert.Equal(0.75f, s[(int)(0.2f * Rate)], 2);
        Assert.Equal(0.5f, s[(int)(0.5f * Rate)], 4);
        Assert.Equal(0.25f, s[(int)(0.85f * Rate)], 2);
        Assert.Equal(0f, s[^1]);
        Assert.All(s, v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void An_envelope_longer_than_its_sound_is_cut_to_fit()
    {
        var s = Enumerable.Repeat(1f, 100).ToArray();

        SoundSynth.Envelope(s, attack: 1f, decay: 1f, sustain: 0.5f, release: 1f);

        Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= 0 && v <= 1));
        // The attack alone is far longer than the 100 samples. Ending at 1 means it is squeezed to
        // fill the sound, with no room left for a release.
        Assert.Equal(1f, s[^1]);
    }

    [Fact]
    public void A_decay_halves_the_level_every_half_life()
    {
        var s = SoundSynth.Decay(Enumerable.Repeat(1f, Rate).ToArray(), 0.25f);

        Assert.Equal(0.5f, s[Rate / 4], 3);
        // One second holds four half-lives, and 0.5 to the fourth power is 0.0625.
        Assert.Equal(0.0625f, s[Rate - 1], 3);
    }

    [Fact]
    public void Normalising_reaches_the_peak_and_turns_bad_samples_into_silence()
    {
        var s = new[] { 0.1f, -0.4f, float.NaN, float.PositiveInfinity, 0.2f };

        SoundSynth.Normalize(s, 0.8f);

        // The peak is taken from the finite samples only: 0.4 has to become 0.8, so they are
        // doubled. An array of zeros has no peak to scale by and stays as it is.
        Assert.Equal([0.2f, -0.8f, 0f, 0f, 0.4f], s);
        Assert.Equal(new float[3], SoundSynth.Normalize(new float[3]));
    }

    [Fact]
    public void Soft_clipping_keeps_every_sample_inside_full_scale()
    {
        var s = SoundSynth.Gain(SoundSynth.Tone(Waveform.Sine, 100f, 0.1f), 10f);

        SoundSynth.SoftClip(s, 3f);

        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // A peak close to 1 shows that loud input is pressed against the limit, not just turned
        // down.
        Assert.True(s.Max() > 0.99f);
    }

    [Fact]
    public void Layers_are_added_at_their_offset_and_cut_at_the_end()
    {
        var target = new float[10];
        var layer = Enumerable.Repeat(1f, 6).ToArray();

        // Starting at sample 6 leaves room for four of the layer's six samples; the other two are
        // dropped and the target does not grow. Mix, in contrast, is as long as its longest input.
        SoundSynth.Add(target, layer, 0.5f, offsetSeconds: 6f / Rate);

        Assert.Equal([0, 0, 0, 0, 0, 0, 0.5f, 0.5f, 0.5f, 0.5f], target);
        Assert.Equal([2f, 2f, 1f], SoundSynth.Mix([1f, 1f, 1f], [1f, 1f]));
        Assert.Equal([1f, 2f, 3f], SoundSynth.Concat([1f], [], [2f, 3f]));
    }

    [Fact]
    public void A_clip_made_from_samples_is_safe_to_play()
    {
        var clip = SoundSynth.ToClip("raw", [1.5f, -3f, float.NaN, 0.25f, float.NegativeInfinity], 8000);

        // Infinity is clamped to full scale here and only NaN becomes silence, unlike Normalize,
        // which turns both into 0.
        Assert.Equal([1f, -1f, 0f, 0.25f, -1f], clip.Samples);
        Assert.Equal(5 / 8000f, clip.Length);
    }

    [Fact]
    public void Durations_and_rates_are_checked()
    {
        // A length of zero is valid and gives an empty array; negative and NaN lengths are
        // refused, and so is a sample rate of zero.
        Assert.Empty(SoundSynth.Silence(0f));
        Assert.Equal(441, SoundSynth.SampleCount(0.01f));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Silence(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Silence(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Tone(Waveform.Sine, 440f, 1f, 0));
        Assert.Throws<ArgumentNullException>(() => new AudioClip("x", null!));
    }

    [Fact]
    public void Note_numbers_give_equal_tempered_frequencies()
    {
        // Note 69 is 440 Hz and twelve notes double the frequency. Note 60 is nine lower: 440 x
        // 2^(-9/12) = 261.626.
        Assert.Equal(440f, SoundSynth.NoteHz(69), 3);
        Assert.Equal(880f, SoundSynth.NoteHz(81), 2);
        Assert.Equal(261.626f, SoundSynth.NoteHz(60), 2);
    }
}
