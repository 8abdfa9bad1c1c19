namespace Marksman.Engine;

/// <summary>
/// Ready-made sounds built with <see cref="SoundSynth"/>: starting points the game tunes (the
/// seed changes the noise, the other arguments the character). Each returns a clip within -1..1.
/// </summary>
public static class SoundPresets
{
    const int Rate = SoundSynth.DefaultSampleRate;

    /// <summary>A rifle shot: a bright crack, a low boom and a rolling tail.</summary>
    /// <param name="boom">0..1, how much low body the shot has (a pistol less, a rifle more).</param>
    public static AudioClip GunShot(int seed = 1, float seconds = 0.9f, float boom = 0.8f, int sampleRate = Rate)
    {
        var crack = SoundSynth.HighPass(SoundSynth.WhiteNoise(0.04f, seed, sampleRate), 2000, sampleRate);
        SoundSynth.Decay(crack, 0.006f, sampleRate);
        var body = SoundSynth.LowPass(SoundSynth.PinkNoise(0.35f, seed + 1, sampleRate), 900, sampleRate);
        SoundSynth.Envelope(body, 0.002f, 0f, 1f, 0f, sampleRate);
        SoundSynth.Decay(body, 0.05f, sampleRate);
        var thump = SoundSynth.Sweep(Waveform.Sine, 140, 40, 0.25f, sampleRate);
        SoundSynth.Decay(thump, 0.04f, sampleRate);
        var tail = SoundSynth.LowPass(SoundSynth.PinkNoise(seconds, seed + 2, sampleRate), 1800, sampleRate);
        SoundSynth.Envelope(tail, 0.01f, 0f, 1f, seconds * 0.5f, sampleRate);
        SoundSynth.Decay(tail, seconds * 0.18f, sampleRate);

        var mix = SoundSynth.Silence(seconds, sampleRate);
        SoundSynth.Add(mix, crack, 1.0f);
        SoundSynth.Add(mix, body, 1.6f * Math.Clamp(boom, 0f, 1f) + 0.3f);
        SoundSynth.Add(mix, thump, 0.9f * Math.Clamp(boom, 0f, 1f));
        SoundSynth.Add(mix, tail, 0.35f);
        return Finish("GunShot", mix, sampleRate, drive: 2.5f);
    }

    /// <summary>A blast: a deep falling boom, rumble and a scatter of crackles.</summary>
    public static AudioClip Explosion(int seed = 1, float seconds = 2.2f, int sampleRate = Rate)
    {
        var rumble = SoundSynth.LowPass(SoundSynth.BrownNoise(seconds, seed, sampleRate), 350, sampleRate);
        SoundSynth.Normalize(rumble, 1f);
        SoundSynth.Envelope(rumble, 0.01f, 0f, 1f, seconds * 0.6f, sampleRate);
        SoundSynth.Decay(rumble, seconds * 0.25f, sampleRate);
        var boom = SoundSynth.Sweep(Waveform.Sine, 90, 28, MathF.Min(seconds, 0.8f), sampleRate);
        SoundSynth.Decay(boom, 0.15f, sampleRate);
        var blast = SoundSynth.LowPass(SoundSynth.WhiteNoise(0.3f, seed + 1, sampleRate), 2500, sampleRate);
        SoundSynth.Decay(blast, 0.04f, sampleRate);

        var crackle = SoundSynth.Silence(seconds, sampleRate);
        var rng = new Random(seed + 2);
        for (int i = 0; i < 40; i++)
        {
            float at = (float)(rng.NextDouble() * seconds * 0.7);
            var pop = SoundSynth.HighPass(SoundSynth.WhiteNoise(0.008f, seed + 10 + i, sampleRate), 1500, sampleRate);
            SoundSynth.Add(crackle, pop, (float)(0.2 + 0.4 * rng.NextDouble()) * (1 - at / seconds), at, sampleRate);
        }

        var mix = SoundSynth.Silence(seconds, sampleRate);
        SoundSynth.Add(mix, rumble, 0.9f);
        SoundSynth.Add(mix, boom, 0.9f);
        SoundSynth.Add(mix, blast, 0.7f);
        SoundSynth.Add(mix, crackle, 0.5f);
        return Finish("Explosion", mix, sampleRate, drive: 2f);
    }

    /// <summary>A short mechanical click (an empty trigger, a switch); higher pitch is a smaller part.</summary>
    public static AudioClip Click(int seed = 1, float pitchHz = 2800, float seconds = 0.06f, int sampleRate = Rate)
    {
        var tick = SoundSynth.HighPass(SoundSynth.WhiteNoise(seconds, seed, sampleRate), pitchHz * 0.5f, sampleRate);
        SoundSynth.Decay(tick, 0.004f, sampleRate);
        var ring = SoundSynth.Tone(Waveform.Sine, pitchHz, seconds, sampleRate);
        SoundSynth.Decay(ring, 0.008f, sampleRate);
        return Finish("Click", SoundSynth.Mix(tick, SoundSynth.Gain(ring, 0.5f)), sampleRate, drive: 1.5f);
    }

    /// <summary>A bolt worked: click, metal sliding, click.</summary>
    public static AudioClip Bolt(int seed = 1, float seconds = 0.45f, int sampleRate = Rate)
    {
        var mix = SoundSynth.Silence(seconds, sampleRate);
        SoundSynth.Add(mix, Click(seed, 2200, 0.06f, sampleRate).Samples, 0.9f);
        var slide = SoundSynth.HighPass(SoundSynth.LowPass(SoundSynth.WhiteNoise(seconds * 0.5f, seed + 1, sampleRate), 6000, sampleRate), 1200, sampleRate);
        SoundSynth.Envelope(slide, 0.03f, 0.05f, 0.6f, 0.08f, sampleRate);
        SoundSynth.Add(mix, slide, 0.35f, seconds * 0.15f, sampleRate);
        SoundSynth.Add(mix, Click(seed + 2, 1800, 0.06f, sampleRate).Samples, 1f, seconds * 0.75f, sampleRate);
        return Finish("Bolt", mix, sampleRate, drive: 1.2f);
    }

    /// <summary>A bullet striking: a dull thud (a body, earth) or, bright, a ping (metal).</summary>
    public static AudioClip Hit(int seed = 1, bool metal = false, float seconds = 0.25f, int sampleRate = Rate)
    {
        var noise = SoundSynth.LowPass(SoundSynth.PinkNoise(seconds, seed, sampleRate), metal ? 5000 : 700, sampleRate);
        SoundSynth.Decay(noise, metal ? 0.02f : 0.03f, sampleRate);
        var tone = metal
            ? SoundSynth.Decay(SoundSynth.Tone(Waveform.Triangle, 1900, seconds, sampleRate), 0.06f, sampleRate)
            : SoundSynth.Decay(SoundSynth.Sweep(Waveform.Sine, 180, 70, seconds, sampleRate), 0.04f, sampleRate);
        return Finish(metal ? "HitMetal" : "Hit", SoundSynth.Mix(noise, SoundSynth.Gain(tone, 0.7f)), sampleRate, drive: 1.5f);
    }

    /// <summary>Notes one after another (hertz, 0 for a rest), each <paramref name="noteSeconds"/> long with a soft attack and release.</summary>
    public static AudioClip Jingle(string name, IReadOnlyList<float> notesHz, float noteSeconds = 0.15f, Waveform wave = Waveform.Triangle, int sampleRate = Rate)
    {
        ArgumentNullException.ThrowIfNull(notesHz);
        if (!(noteSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(noteSeconds), "A note lasts a positive number of seconds.");
        // The last note rings on a little longer.
        var mix = SoundSynth.Silence(noteSeconds * notesHz.Count + noteSeconds * 1.5f, sampleRate);
        for (int i = 0; i < notesHz.Count; i++)
        {
            if (!(notesHz[i] > 0)) continue;
            float length = i == notesHz.Count - 1 ? noteSeconds * 2.5f : noteSeconds * 1.2f;
            var note = SoundSynth.Tone(wave, notesHz[i], length, sampleRate);
            SoundSynth.Add(note, SoundSynth.Tone(Waveform.Sine, notesHz[i] * 2, length, sampleRate), 0.25f);
            SoundSynth.Envelope(note, 0.01f, noteSeconds * 0.3f, 0.7f, length * 0.5f, sampleRate);
            SoundSynth.Add(mix, note, 1f, i * noteSeconds, sampleRate);
        }
        return Finish(name, mix, sampleRate, drive: 1f);
    }

    /// <summary>A rising major arpeggio (mission completed).</summary>
    public static AudioClip SuccessJingle(int sampleRate = Rate) =>
        Jingle("Success", [SoundSynth.NoteHz(72), SoundSynth.NoteHz(76), SoundSynth.NoteHz(79), SoundSynth.NoteHz(84)], 0.13f, Waveform.Triangle, sampleRate);

    /// <summary>A falling minor line (mission failed).</summary>
    public static AudioClip FailureJingle(int sampleRate = Rate) =>
        Jingle("Failure", [SoundSynth.NoteHz(67), SoundSynth.NoteHz(63), SoundSynth.NoteHz(60), SoundSynth.NoteHz(55)], 0.22f, Waveform.Square, sampleRate);

    static AudioClip Finish(string name, float[] mix, int sampleRate, float drive)
    {
        SoundSynth.Normalize(mix, 1f);
        SoundSynth.SoftClip(mix, drive);
        SoundSynth.Normalize(mix, 0.95f);
        // A few milliseconds of fade at the end so the sound never stops on a click.
        int fade = Math.Min(mix.Length, SoundSynth.SampleCount(0.005f, sampleRate));
        for (int i = 0; i < fade; i++) mix[mix.Length - 1 - i] *= i / (float)fade;
        return SoundSynth.ToClip(name, mix, sampleRate);
    }
}
