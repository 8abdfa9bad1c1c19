/*
 * Checks the ready-made sound effects and jingles. A table of names and lengths feeds the tests
 * shared by all the effects; Build turns a name and a seed into a clip, and AssertPlayable holds
 * the rules a clip must meet: samples in range, loud enough, and silent at the end. Jingles and
 * very short effects are built directly, as they take other arguments.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Audio;

public class SoundPresetTests
{
    public static TheoryData<string, float> Presets() => new()
    {
        { "GunShot", 0.9f },
        { "Explosion", 2.2f },
        { "Click", 0.06f },
        { "Bolt", 0.45f },
        { "Hit", 0.25f },
        { "HitMetal", 0.25f },
    };

    /// <summary>
    /// HitMetal is the Hit preset with its metal option, yet the clip must still carry the name
    /// HitMetal, because the length test compares the two.
    /// </summary>
    static AudioClip Build(string name, int seed = 1) => name switch
    {
        "GunShot" => SoundPresets.GunShot(seed),
        "Explosion" => SoundPresets.Explosion(seed),
        "Click" => SoundPresets.Click(seed),
        "Bolt" => SoundPresets.Bolt(seed),
        "Hit" => SoundPresets.Hit(seed),
        "HitMetal" => SoundPresets.Hit(seed, metal: true),
        _ => throw new ArgumentException(name),
    };

    static void AssertPlayable(AudioClip clip)
    {
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"sample {s}"));
        // A peak of at least 0.5 rejects a clip that is in range only because it is nearly silent.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 1f);
        // Ends in silence, so it never stops on a click.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_ready_made_sound_has_its_length_stays_in_range_and_is_heard(string name, float seconds)
    {
        var clip = Build(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(SoundSynth.DefaultSampleRate, clip.SampleRate);
        AssertPlayable(clip);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_seed_gives_the_same_sound_every_time_and_another_seed_another(string name, float seconds)
    {
        // The shared table passes a length to every test that uses it; this one has no need of it.
        _ = seconds;
        Assert.Equal(Build(name, 5).Samples, Build(name, 5).Samples);
        Assert.NotEqual(Build(name, 5).Samples, Build(name, 6).Samples);
    }

    [Fact]
    public void Jingles_play_their_notes_one_after_another()
    {
        var success = SoundPresets.SuccessJingle();
        var failure = SoundPresets.FailureJingle();
        // The 0 in the middle is a rest. With 0.1 s per note it lasts from 0.1 to 0.2 s, and its
        // level is measured only from 0.165 s, after the first note has had time to die away.
        var custom = SoundPresets.Jingle("Blip", [880f, 0f, 660f], 0.1f, Waveform.Sine, 22050);

        AssertPlayable(success);
        AssertPlayable(failure);
        AssertPlayable(custom);
        // Three notes and a tail of 0.15 s make 0.45 s.
        Assert.Equal(0.1f * 3 + 0.15f, custom.Length, 3);
        Assert.Equal(22050, custom.SampleRate);
        // The rest is quiet between the two notes' sounding parts.
        Assert.True(Rms(custom.Samples, 0.02f, 0.09f, 22050) > 5 * Rms(custom.Samples, 0.165f, 0.19f, 22050));
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.02f)]
    public void Very_short_sounds_still_build(float seconds)
    {
        var shot = SoundPresets.GunShot(seconds: seconds);
        var blast = SoundPresets.Explosion(seconds: seconds);

        Assert.All(shot.Samples.Concat(blast.Samples), s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        Assert.Equal(SoundSynth.SampleCount(seconds), shot.Samples.Length);
    }

    [Fact]
    public void A_jingle_needs_a_positive_note_length()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundPresets.Jingle("x", [440f], 0f));
    }

    /// <summary>
    /// Gives the root mean square level between two times. The end is cut to the array, but the
    /// start must not be negative. An empty window gives 0, as the divisor is at least 1.
    /// </summary>
    internal static double Rms(float[] s, float from, float to, int rate)
    {
        int a = (int)(from * rate), b = Math.Min(s.Length, (int)(to * rate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }
}
