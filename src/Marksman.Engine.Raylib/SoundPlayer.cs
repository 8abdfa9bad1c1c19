using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Plays the world's sound requests through the default device. Each clip becomes a raylib
/// sound once, with a few aliases so that rapid shots overlap instead of cutting each other
/// off. Without a device (a server, a container) every request is dropped silently. The
/// master volume and a limiter act on the whole mix on its way to the device (see
/// <see cref="MixLimiter"/>): muting silences what still rings, and overlapping sounds never clip.
/// </summary>
sealed unsafe class SoundPlayer : IDisposable
{
    // The quickest rifle fires four times within one of its shots' echo, more in slow motion.
    const int VoicesPerClip = 6;

    sealed class Voices
    {
        public Sound Main;
        public readonly List<Sound> Aliases = [];
        public int Next;
    }

    readonly Dictionary<AudioClip, Voices> voices = new(ReferenceEqualityComparer.Instance);

    readonly SoundLog? log;

    public bool Available { get; }

    /// <param name="logFolder">Where to write down each sound played (see <see cref="SoundLog"/>); null for none.</param>
    public SoundPlayer(string? logFolder = null)
    {
        // Asking ALSA for a device on a machine without one fills stderr with noise; skip it.
        if (!NoSoundCard()) Rl.InitAudioDevice();
        Available = Rl.IsAudioDeviceReady();
        if (!Available) { Log.Info("No audio device; the game runs without sound."); return; }
        if (logFolder != null) log = new SoundLog(logFolder);
        limiter = new MixLimiter();
        Rl.AttachAudioMixedProcessor(&LimitMix);
    }

    /// <summary>Linux shows no sound card (none listed, or no sound driver at all) and no sound server is reachable.</summary>
    static bool NoSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            const string cards = "/proc/asound/cards";
            if (File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards")) return false;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") != null) return false;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime == null || !(File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <param name="now">The world's real time now, for the log.</param>
    public void Play(AudioSystem audio, double now)
    {
        var requests = audio.Drain();
        if (!Available) return;
        // The master volume acts on the whole mix, so a change reaches sounds already playing.
        limiter.Volume = audio.MasterVolume;
        foreach (var r in requests)
        {
            float gain = audio.GainOf(r);
            if (gain > 0 && r.Clip.Samples.Length > 0)
            {
                var sound = NextVoice(r.Clip);
                Rl.SetSoundVolume(sound, audio.OwnGainOf(r));
                Rl.SetSoundPitch(sound, r.Pitch);
                Rl.PlaySound(sound);
            }
            // After playing: writing a clip down the first time must not delay it.
            log?.Played(r, gain, now);
        }
    }

    Sound NextVoice(AudioClip clip)
    {
        if (!voices.TryGetValue(clip, out var v))
        {
            v = new Voices { Main = Load(clip) };
            voices[clip] = v;
        }
        // A voice that is not playing, else the one that started longest ago.
        int total = 1 + v.Aliases.Count;
        for (int i = 0; i < total; i++)
        {
            var s = i == 0 ? v.Main : v.Aliases[i - 1];
            if (!Rl.IsSoundPlaying(s)) return s;
        }
        if (v.Aliases.Count < VoicesPerClip - 1)
        {
            var alias = Rl.LoadSoundAlias(v.Main);
            v.Aliases.Add(alias);
            return alias;
        }
        v.Next = (v.Next + 1) % total;
        return v.Next == 0 ? v.Main : v.Aliases[v.Next - 1];
    }

    /// <summary>The clip as the device gets it: 16-bit samples.</summary>
    public static short[] ToPcm(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    static Sound Load(AudioClip clip)
    {
        var pcm = ToPcm(clip);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            // The sound keeps its own copy of the samples.
            return Rl.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            foreach (var a in v.Aliases) Rl.UnloadSoundAlias(a);
            Rl.UnloadSound(v.Main);
        }
        voices.Clear();
        if (!Available) return;
        Rl.DetachAudioMixedProcessor(&LimitMix);
        Rl.CloseAudioDevice();
    }

    // The device's mix, limited on the audio thread; it alone touches this.
    static MixLimiter limiter = new();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void LimitMix(void* buffer, uint frames) =>
        // The device mixes in 32-bit floats, two channels.
        limiter.Process(new Span<float>(buffer, checked((int)frames * 2)));
}
