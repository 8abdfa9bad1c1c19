using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Marksman.Desktop.Tests.Sound;

/// <summary>One sound the game's log says it played.</summary>
sealed record PlayedSound(string Name, double At, float Gain, float Pitch);

/// <summary>Where a logged sound was found in a recording, and how well it matched.</summary>
/// <param name="MixPeak">The loudest the whole mix should be while the sound starts (what a limiter would answer to).</param>
sealed record FoundSound(PlayedSound Sound, double LagMs, double Match, double GainRatio, double MixPeak)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Sound.Name} at {Sound.At:0.000} s (gain {Sound.Gain:0.000}, pitch {Sound.Pitch:0.00}): lag {LagMs:+0;-0} ms, match {Match:0.00}, level {GainRatio:0.00}, mix peak {MixPeak:0.00}");
}

/// <summary>
/// Lines up a recording of the game's output with its sound log. Each logged sound is rebuilt
/// from its WAV file (slowed by its pitch, scaled by its gain and the mixer's centre pan), the
/// whole log is placed on the recording at the one offset that fits it best, then every sound
/// is looked for near its own moment in what remains once the other sounds are taken out.
/// </summary>
static partial class Recording
{
    /// <summary>Each channel of a centred sound gets this share of it (raylib's pan law at 0.5).</summary>
    public const float CentrePan = 0.6875f;

    [GeneratedRegex(@"^\[info\] Sound (\S+) at ([0-9.]+) s, gain ([0-9.]+), pitch ([0-9.]+)$", RegexOptions.Multiline)]
    private static partial Regex SoundLine();

    public static List<PlayedSound> Sounds(string log) =>
        [.. SoundLine().Matches(log).Select(m => new PlayedSound(m.Groups[1].Value,
            double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)))];

    /// <summary>The clip as played: read from the log's folder, stretched by 1/pitch, times gain and pan.</summary>
    static float[] Rendered(PlayedSound s, string clipFolder, int rate)
    {
        var clip = WavFile.Read(Path.Combine(clipFolder, s.Name + ".wav"));
        if (clip.SampleRate != rate) throw new InvalidDataException($"{s.Name}: {clip.SampleRate} Hz, the recording is {rate} Hz");
        var src = clip.Mono();
        float pitch = s.Pitch > 0 ? s.Pitch : 1f;
        var output = new float[(int)(src.Length / pitch)];
        for (int i = 0; i < output.Length; i++)
        {
            float at = i * pitch;
            int j = (int)at;
            float a = src[Math.Min(j, src.Length - 1)], b = src[Math.Min(j + 1, src.Length - 1)];
            output[i] = (a + (b - a) * (at - j)) * s.Gain * CentrePan;
        }
        return output;
    }

    /// <summary>Finds every logged sound that has a gain in the recording; returns them with the offset (s) of log time in the recording.</summary>
    public static (List<FoundSound> Found, double Offset) Match(float[] recording, int rate, IReadOnlyList<PlayedSound> sounds, string clipFolder)
    {
        var audible = sounds.Where(s => s.Gain > 0).ToList();
        var rendered = audible.Select(s => Rendered(s, clipFolder, rate)).ToList();
        double offset = BestOffset(recording, rate, audible, rendered);

        // Each sound's start in the recording, in samples; refined one by one against the rest.
        var start = audible.Select(s => (int)Math.Round((s.At + offset) * rate)).ToArray();
        var model = new float[recording.Length];
        for (int i = 0; i < audible.Count; i++) Add(model, rendered[i], start[i], 1);
        // Wide enough for a device stalled by a busy machine, which delays every later sound.
        int search = (int)(0.2 * rate);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < audible.Count; i++)
            {
                Add(model, rendered[i], start[i], -1);
                int nominal = (int)Math.Round((audible[i].At + offset) * rate);
                start[i] = BestStart(recording, model, rendered[i], nominal - search, nominal + search);
                Add(model, rendered[i], start[i], 1);
            }

        var found = new List<FoundSound>();
        for (int i = 0; i < audible.Count; i++)
        {
            Add(model, rendered[i], start[i], -1);
            var (match, ratio) = Follow(recording, model, rendered[i], start[i], rate);
            Add(model, rendered[i], start[i], 1);
            double lag = (start[i] - (audible[i].At + offset) * rate) * 1000 / rate;
            double peak = 0;
            for (int j = Math.Max(0, start[i]); j < Math.Min(model.Length, start[i] + rate / 10); j++) peak = Math.Max(peak, Math.Abs(model[j]));
            found.Add(new FoundSound(audible[i], lag, match, ratio, peak));
        }
        return (found, offset);
    }

    /// <summary>
    /// Gaps of digital silence inside sounds, for a failure's report. A machine too busy to hand the
    /// game its turn in time starves the sound server, which plays exact zeros in the middle of a
    /// sound: a run of them of 1 to 500 ms whose millisecond before and after are audible (a sound
    /// that ends fades into its silence). A player hears such a gap too, so nothing is excused for it.
    /// </summary>
    public static List<(int From, int To)> SilentGaps(float[] recording, int rate)
    {
        const double audible = 0.002;
        int edge = rate / 1000, longest = rate / 2;
        var gaps = new List<(int From, int To)>();
        for (int i = 0; i < recording.Length;)
        {
            if (recording[i] != 0) { i++; continue; }
            int end = i;
            while (end < recording.Length && recording[end] == 0) end++;
            int length = end - i;
            if (length >= edge && length <= longest && i >= edge && end + edge <= recording.Length
                && Rms(recording, i - edge, edge) >= audible && Rms(recording, end, edge) >= audible)
                gaps.Add((i, end));
            i = end;
        }
        return gaps;
    }

    static double Rms(float[] samples, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / count);
    }

    static void Add(float[] model, float[] sound, int start, float sign)
    {
        for (int i = 0; i < sound.Length; i++)
        {
            int at = start + i;
            if (at >= 0 && at < model.Length) model[at] += sign * sound[i];
        }
    }


    /// <summary>The start in [from, to] where the sound best fits what the others leave of the recording, to the sample.</summary>
    static int BestStart(float[] recording, float[] others, float[] sound, int from, int to)
    {
        int n = Math.Min(sound.Length, 13230);
        var left = new float[to - from + n];
        for (int i = 0; i < left.Length; i++)
        {
            int at = from + i;
            left[i] = at >= 0 && at < recording.Length ? recording[at] - others[at] : 0;
        }
        var shape = sound.AsSpan(0, n);
        int best = from; float bestScore = float.NegativeInfinity;
        for (int s = from; s <= to; s++)
        {
            float v = Dot(left.AsSpan(s - from, n), shape);
            if (v > bestScore) { bestScore = v; best = s; }
        }
        return best;
    }

    static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var sum = Vector<float>.Zero;
        int i = 0;
        for (; i + Vector<float>.Count <= a.Length; i += Vector<float>.Count) sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        float total = Vector.Dot(sum, Vector<float>.One);
        for (; i < a.Length; i++) total += a[i] * b[i];
        return total;
    }

    /// <summary>
    /// Follows a sound to its end (up to 2 s) in quarter-second pieces: how alike each piece and
    /// what the others leave of the recording are (1 = the same shape; the worst piece counts) and
    /// the level of its start. Each piece may sit a little later than the one before, as when the
    /// machine stalled the sound device for a moment, so a stall is not taken for a missing sound,
    /// while a sound cut short still fails on its missing pieces. Near-silent pieces are skipped.
    /// </summary>
    static (double Match, double Ratio) Follow(float[] recording, float[] others, float[] sound, int start, int rate)
    {
        int piece = rate / 4, length = Math.Min(sound.Length, 2 * rate);
        var energies = new List<double>();
        for (int from = 0; from < length; from += piece)
        {
            double e = 0;
            for (int i = from; i < Math.Min(length, from + piece); i++) e += sound[i] * (double)sound[i];
            energies.Add(e);
        }
        double loudest = energies.Max();
        double worst = 1, ratio = 0;
        int shift = 0;
        for (int p = 0; p < energies.Count; p++)
        {
            int from = p * piece, count = Math.Min(piece, length - from);
            if (p > 0)
            {
                // A later piece may come up to 120 ms later than the one before, never much sooner.
                var shape = sound.AsSpan(from, count).ToArray();
                int at = BestStart(recording, others, shape, start + from + shift - rate / 100, start + from + shift + rate * 12 / 100);
                shift = at - start - from;
            }
            var (match, r) = Compare(recording, others, sound.AsSpan(from, count), start + from + shift);
            if (p == 0) ratio = r;
            if (energies[p] >= 0.02 * loudest) worst = Math.Min(worst, match);
        }
        return (worst, ratio);
    }

    /// <summary>How alike a piece of sound and what the others leave are (1 = the same shape), and their level ratio.</summary>
    static (double Match, double Ratio) Compare(float[] recording, float[] others, ReadOnlySpan<float> sound, int start)
    {
        double dot = 0, rr = 0, ss = 0;
        for (int i = 0; i < sound.Length; i++)
        {
            int at = start + i;
            double r = at >= 0 && at < recording.Length ? recording[at] - others[at] : 0;
            dot += r * sound[i]; rr += r * r; ss += sound[i] * (double)sound[i];
        }
        return (rr > 0 && ss > 0 ? dot / Math.Sqrt(rr * ss) : 0, ss > 0 ? dot / ss : 0);
    }

    /// <summary>The shift of the log's clock onto the recording's that best lines up their loudness, in 10 ms steps.</summary>
    static double BestOffset(float[] recording, int rate, IReadOnlyList<PlayedSound> sounds, IReadOnlyList<float[]> rendered)
    {
        int block = rate / 100;
        var heard = Envelope(recording, block);
        var mix = new float[recording.Length];
        for (int i = 0; i < sounds.Count; i++) Add(mix, rendered[i], (int)Math.Round(sounds[i].At * rate), 1);
        var want = Envelope(mix, block);
        double best = double.NegativeInfinity; int bestK = 0;
        // The game starts after the recorder, so its clock is mostly behind the recording's; a
        // little the other way too, for a recorder that was slow to deliver its first samples.
        for (int k = -500; k < Math.Min(heard.Length, 3000); k++)
        {
            double dot = 0, hh = 0;
            for (int b = Math.Max(0, -k); b + k < heard.Length && b < want.Length; b++) { dot += want[b] * heard[b + k]; hh += heard[b + k] * heard[b + k]; }
            double score = hh > 0 ? dot / Math.Sqrt(hh) : 0;
            if (score > best) { best = score; bestK = k; }
        }
        return bestK / 100.0;
    }

    static float[] Envelope(float[] samples, int block)
    {
        var env = new float[samples.Length / block];
        for (int b = 0; b < env.Length; b++)
        {
            double sum = 0;
            for (int i = 0; i < block; i++) { float v = samples[b * block + i]; sum += v * v; }
            env[b] = (float)Math.Sqrt(sum / block);
        }
        return env;
    }
}
