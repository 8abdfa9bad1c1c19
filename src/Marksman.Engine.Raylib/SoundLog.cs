using System.Globalization;
using System.Text;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Writes down every sound the window plays: one log line each (name, the world's real time,
/// gain, pitch) and, the first time a clip plays, its samples as NAME.wav in a folder, so what
/// was heard can be checked against what was asked for. Two clips sharing a name get "NAME.2", ...
/// </summary>
sealed class SoundLog
{
    readonly string folder;
    readonly Dictionary<AudioClip, string> names = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> taken = new(StringComparer.OrdinalIgnoreCase);

    public SoundLog(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
    }

    public void Played(SoundRequest request, float gain, double now) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sound {NameOf(request.Clip)} at {now:0.000} s, gain {gain:0.000}, pitch {request.Pitch:0.000}"));

    string NameOf(AudioClip clip)
    {
        if (names.TryGetValue(clip, out var known)) return known;
        var plain = new string([.. clip.Name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_')]);
        if (plain.Length == 0) plain = "Sound";
        var name = plain;
        for (int n = 2; !taken.Add(name); n++) name = $"{plain}.{n}";
        names[clip] = name;
        var path = Path.Combine(folder, name + ".wav");
        try { WriteWav(path, SoundPlayer.ToPcm(clip), clip.SampleRate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The sound '{path}' could not be written: {e.Message}");
        }
        return name;
    }

    /// <summary>Mono 16-bit PCM in a RIFF/WAVE file.</summary>
    static void WriteWav(string path, short[] pcm, int sampleRate)
    {
        using var w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        int data = pcm.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in pcm) w.Write(s);
    }
}
