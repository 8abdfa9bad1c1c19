/*
 * Pairs samples with their rate, refusing null or a rate below 1; the array is kept, not copied.
 */
namespace Marksman.Engine;

/// <summary>A sound as mono PCM samples (-1..1) made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// The cast keeps fractions: 22050 samples at 44100 give 0.5, not 0.
    /// </summary>
    public float Length => Samples.Length / (float)SampleRate;
}
