namespace Marksman.Engine;

/// <summary>
/// The last stage of a stereo mix on its way to the speaker: the master volume, then a ceiling.
/// The volume glides to a new value over a few milliseconds, so muting also silences a sound
/// that is still ringing, without a click. The gain drops at once when a peak would pass the
/// ceiling and recovers smoothly afterwards, so a burst of overlapping shots stays loud instead
/// of clipping, and quiet moments are left untouched.
/// </summary>
public sealed class MixLimiter
{
    readonly float ceiling;
    readonly float release, glide;
    float gain = 1f, volume = 1f, targetVolume = 1f;

    /// <param name="ceiling">The largest magnitude a sample leaves with (0..1].</param>
    /// <param name="releaseSeconds">Time constant of the recovery to full gain.</param>
    /// <param name="sampleRate">Frames per second of the mix.</param>
    public MixLimiter(float ceiling = 0.89f, float releaseSeconds = 0.15f, int sampleRate = 44100)
    {
        if (!(ceiling > 0 && ceiling <= 1)) throw new ArgumentOutOfRangeException(nameof(ceiling));
        if (!(releaseSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.ceiling = ceiling;
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        glide = 1f - MathF.Exp(-1f / (0.005f * sampleRate));
    }

    public float Ceiling => ceiling;

    /// <summary>The limiter's gain on the last frame (1 = untouched).</summary>
    public float Gain => gain;

    /// <summary>The master volume 0..1 the mix glides to; another thread may set it.</summary>
    public float Volume
    {
        get => Volatile.Read(ref targetVolume);
        set => Volatile.Write(ref targetVolume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>Scales and limits interleaved two-channel samples in place; both channels share one gain so the image does not move.</summary>
    public void Process(Span<float> stereo)
    {
        float target = Volume;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            volume += (target - volume) * glide;
            float left = stereo[i] * volume, right = stereo[i + 1] * volume;
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            gain += (1f - gain) * release;
            if (peak * gain > ceiling) gain = ceiling / peak;
            stereo[i] = left * gain;
            stereo[i + 1] = right * gain;
        }
    }
}
