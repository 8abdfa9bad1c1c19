namespace Marksman.Engine;

/// <summary>
/// Building blocks for sounds made in code, on mono float samples. Generators return new
/// buffers; processors change the buffer they are given and return it, so calls chain:
/// <c>SoundSynth.Normalize(SoundSynth.LowPass(SoundSynth.WhiteNoise(0.3f, seed), 800))</c>.
/// Noise is seeded, so a sound is the same on every run.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    public static int SampleCount(float seconds, int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A duration is finite seconds of 0 or more.");
        return (int)MathF.Round(seconds * sampleRate);
    }

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    // ----- Generators -----

    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate) => new float[SampleCount(seconds, sampleRate)];

    public static float[] WhiteNoise(float seconds, int seed, int sampleRate = DefaultSampleRate)
    {
        var s = new float[SampleCount(seconds, sampleRate)];
        var rng = new Random(seed);
        for (int i = 0; i < s.Length; i++) s[i] = (float)(rng.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>Noise falling 3 dB per octave: softer and fuller than white (Kellet's filter of white noise).</summary>
    public static float[] PinkNoise(float seconds, int seed, int sampleRate = DefaultSampleRate)
    {
        var s = new float[SampleCount(seconds, sampleRate)];
        var rng = new Random(seed);
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float w = (float)(rng.NextDouble() * 2 - 1);
            b0 = 0.99886f * b0 + w * 0.0555179f;
            b1 = 0.99332f * b1 + w * 0.0750759f;
            b2 = 0.96900f * b2 + w * 0.1538520f;
            b3 = 0.86650f * b3 + w * 0.3104856f;
            b4 = 0.55000f * b4 + w * 0.5329522f;
            b5 = -0.7616f * b5 - w * 0.0168980f;
            s[i] = Math.Clamp((b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.11f, -1f, 1f);
            b6 = w * 0.115926f;
        }
        return s;
    }

    /// <summary>Noise falling 6 dB per octave: a rumble (leaky sum of white noise).</summary>
    public static float[] BrownNoise(float seconds, int seed, int sampleRate = DefaultSampleRate)
    {
        var s = new float[SampleCount(seconds, sampleRate)];
        var rng = new Random(seed);
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Held inside full scale: a leaky sum of noise wanders past 1 now and then.
            y = Math.Clamp(0.998f * y + (float)(rng.NextDouble() * 2 - 1) * 0.025f, -1f, 1f);
            s[i] = y;
        }
        return s;
    }

    public static float[] Tone(Waveform wave, float frequency, float seconds, int sampleRate = DefaultSampleRate) =>
        Sweep(wave, frequency, frequency, seconds, sampleRate);

    /// <summary>A tone gliding from one frequency to another, evenly in pitch (exponentially in hertz).</summary>
    public static float[] Sweep(Waveform wave, float startHz, float endHz, float seconds, int sampleRate = DefaultSampleRate)
    {
        var s = new float[SampleCount(seconds, sampleRate)];
        float nyquist = sampleRate / 2f;
        startHz = Math.Clamp(startHz, 1e-3f, nyquist);
        endHz = Math.Clamp(endHz, 1e-3f, nyquist);
        double phase = 0, ratio = endHz / (double)startHz;
        for (int i = 0; i < s.Length; i++)
        {
            double f = s.Length > 1 ? startHz * Math.Pow(ratio, i / (double)(s.Length - 1)) : startHz;
            double dt = f / sampleRate; // phase step in cycles
            s[i] = Oscillator(wave, phase, dt);
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return s;
    }

    static float Oscillator(Waveform wave, double phase, double dt)
    {
        switch (wave)
        {
            case Waveform.Sine: return (float)Math.Sin(phase * 2 * Math.PI);
            case Waveform.Triangle: return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            case Waveform.Saw: return (float)(2 * phase - 1 - PolyBlep(phase, dt));
            default:
                double sq = phase < 0.5 ? 1 : -1;
                sq += PolyBlep(phase, dt) - PolyBlep((phase + 0.5) % 1, dt);
                return (float)sq;
        }
    }

    // Rounds off the jumps of saw and square waves so high notes do not alias into hiss.
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    // ----- Processors (in place) -----

    /// <summary>
    /// Attack from 0 to full, decay to the sustain level, hold it, and release to 0 by the end.
    /// Phases are cut to fit a short buffer (attack first, then release, then decay).
    /// </summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release, int sampleRate = DefaultSampleRate)
    {
        int n = samples.Length;
        int a = Math.Min(SampleCount(Math.Max(0, attack), sampleRate), n);
        int r = Math.Min(SampleCount(Math.Max(0, release), sampleRate), n - a);
        int d = Math.Min(SampleCount(Math.Max(0, decay), sampleRate), n - a - r);
        sustain = Math.Clamp(sustain, 0f, 1f);
        int releaseStart = n - r;
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = (i + 1) / (float)a;
            else if (i < a + d) g = 1f + (sustain - 1f) * ((i - a + 1) / (float)d);
            else if (i < releaseStart) g = sustain;
            else g = sustain * (1f - (i - releaseStart + 1) / (float)r);
            samples[i] *= g;
        }
        return samples;
    }

    /// <summary>An exponential fade: the level halves every <paramref name="halfLifeSeconds"/>.</summary>
    public static float[] Decay(float[] samples, float halfLifeSeconds, int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        if (!(halfLifeSeconds > 0)) { Array.Clear(samples); return samples; }
        float k = MathF.Pow(0.5f, 1f / (halfLifeSeconds * sampleRate)), g = 1f;
        for (int i = 0; i < samples.Length; i++) { samples[i] *= g; g *= k; }
        return samples;
    }

    /// <summary>One-pole low pass: keeps what is below the cutoff, softens what is above.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        float a = OnePoleCoefficient(cutoffHz, sampleRate), y = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>One-pole high pass: what the low pass would remove.</summary>
    public static float[] HighPass(float[] samples, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        float a = OnePoleCoefficient(cutoffHz, sampleRate), y = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] -= y;
        }
        return samples;
    }

    static float OnePoleCoefficient(float cutoffHz, int sampleRate)
    {
        CheckRate(sampleRate);
        if (!(cutoffHz > 0)) return 0f;
        return 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, sampleRate / 2f) / sampleRate);
    }

    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Rounds peaks off smoothly (tanh), keeping every sample inside -1..1; more drive is louder and dirtier.</summary>
    public static float[] SoftClip(float[] samples, float drive = 1f)
    {
        drive = MathF.Max(drive, 1e-3f);
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * drive);
        return samples;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; not-a-number and infinite samples become silence first.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.95f)
    {
        peak = Math.Clamp(peak, 0f, 1f);
        float max = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i])) samples[i] = 0;
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }
        if (max <= 0) return samples;
        return Gain(samples, peak / max);
    }

    /// <summary>Adds a layer into a buffer, starting <paramref name="offsetSeconds"/> in; what runs past the end is cut.</summary>
    public static float[] Add(float[] target, float[] layer, float gain = 1f, float offsetSeconds = 0, int sampleRate = DefaultSampleRate)
    {
        int offset = SampleCount(Math.Max(0, offsetSeconds), sampleRate);
        int n = Math.Min(layer.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += layer[i] * gain;
        return target;
    }

    /// <summary>Sums layers at full gain into a new buffer as long as the longest.</summary>
    public static float[] Mix(params float[][] layers)
    {
        var s = new float[layers.Length == 0 ? 0 : layers.Max(l => l.Length)];
        foreach (var l in layers) Add(s, l);
        return s;
    }

    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(s, at); at += p.Length; }
        return s;
    }

    /// <summary>A clip of the samples, made safe to play: not-a-number becomes silence, the rest is clamped to -1..1.</summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            samples[i] = float.IsNaN(v) ? 0 : Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, samples, sampleRate);
    }

    static void CheckRate(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sample rate is a positive number of samples per second.");
    }
}
