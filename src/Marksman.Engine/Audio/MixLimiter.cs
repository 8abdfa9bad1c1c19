namespace Marksman.Engine;

/// <summary>
/// Holds a stereo mix under a ceiling on its way to the speaker: the gain drops at once when a
/// peak would pass the ceiling and recovers smoothly afterwards, so a burst of overlapping shots
/// stays loud instead of clipping, and quiet moments are left untouched.
/// </summary>
public sealed class MixLimiter
{
    readonly float ceiling;
    readonly float release;
    float gain = 1f;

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
    }

    public float Ceiling => ceiling;

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved two-channel samples in place; both channels share one gain so the image does not move.</summary>
    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
            gain += (1f - gain) * release;
            if (peak * gain > ceiling) gain = ceiling / peak;
            stereo[i] *= gain;
            stereo[i + 1] *= gain;
        }
    }
}
