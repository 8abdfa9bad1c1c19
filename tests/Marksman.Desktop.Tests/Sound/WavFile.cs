using System.Text;

namespace Marksman.Desktop.Tests.Sound;

/// <summary>A 16-bit PCM WAV file read whole: its rate, channel count and interleaved samples.</summary>
sealed class WavFile
{
    public required int SampleRate { get; init; }
    public required int Channels { get; init; }
    public required short[] Samples { get; init; }

    public int Frames => Samples.Length / Channels;
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>The largest magnitude of any sample.</summary>
    public int Peak => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s));

    /// <summary>The channels averaged, in -1..1 (as the device's own conversion scales them).</summary>
    public float[] Mono()
    {
        var mono = new float[Frames];
        for (int f = 0; f < mono.Length; f++)
        {
            int sum = 0;
            for (int c = 0; c < Channels; c++) sum += Samples[f * Channels + c];
            mono[f] = sum / (32768f * Channels);
        }
        return mono;
    }

    public static WavFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
        if (Tag(r) != "RIFF") throw new InvalidDataException($"{path}: not a RIFF file");
        r.ReadInt32();
        if (Tag(r) != "WAVE") throw new InvalidDataException($"{path}: not a WAVE file");
        int rate = 0, channels = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string tag = Tag(r);
            uint size = r.ReadUInt32();
            long next = r.BaseStream.Position + size + (size & 1);
            if (tag == "fmt ")
            {
                ushort format = r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16();
                ushort bits = r.ReadUInt16();
                // 0xFFFE is the extensible header; its sub-format is checked through the bit depth here.
                if (format is not (1 or 0xFFFE) || bits != 16 || channels < 1)
                    throw new InvalidDataException($"{path}: format {format}, {bits} bits, {channels} channels; 16-bit PCM expected");
            }
            else if (tag == "data")
            {
                if (rate == 0) throw new InvalidDataException($"{path}: data before the format chunk");
                // A recorder stopped before it could finish its header leaves the size unset: take the rest.
                long available = r.BaseStream.Length - r.BaseStream.Position;
                long bytes = size == 0 || size == uint.MaxValue || size > available ? available : size;
                var samples = new short[bytes / 2 / channels * channels];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
                return new WavFile { SampleRate = rate, Channels = channels, Samples = samples };
            }
            r.BaseStream.Position = next;
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    static string Tag(BinaryReader r) => Encoding.ASCII.GetString(r.ReadBytes(4));
}
