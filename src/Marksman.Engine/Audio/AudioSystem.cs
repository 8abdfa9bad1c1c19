using System.Numerics;

namespace Marksman.Engine;

/// <summary>A request to play a clip once; the host drains these each frame and plays them.</summary>
public readonly record struct SoundRequest(AudioClip Clip, float Volume, float Pitch, Vector3? Position);

/// <summary>
/// Sound of the world: the game asks for one-shots, the window plays them through the default
/// device (or drops them where there is none). Requests stay readable for tests.
/// </summary>
public sealed class AudioSystem
{
    readonly List<SoundRequest> pending = [];
    float masterVolume = 1f;

    /// <summary>Global volume 0..1 (0 mutes every sound).</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Where the listener stands (the view camera); positional sounds fade with distance from it.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>Every request made since the world started, for tests and the autopilot.</summary>
    public List<SoundRequest> History { get; } = [];
    public bool KeepHistory { get; set; } = true;

    public void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f) => Play(clip, volume, pitch, null);

    public void PlayAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f) => Play(clip, volume, pitch, position);

    void Play(AudioClip? clip, float volume, float pitch, Vector3? position)
    {
        if (clip == null) return;
        var r = new SoundRequest(clip, Math.Clamp(volume, 0f, 1f), pitch <= 0 ? 1f : pitch, position);
        pending.Add(r);
        if (KeepHistory) { History.Add(r); if (History.Count > 512) History.RemoveRange(0, 256); }
    }

    /// <summary>The gain a request plays at: master volume, its own volume and distance fall-off.</summary>
    public float GainOf(SoundRequest r) => masterVolume * OwnGainOf(r);

    /// <summary>The gain of a request before the master volume: its own volume and distance fall-off.</summary>
    public float OwnGainOf(SoundRequest r)
    {
        float g = r.Volume;
        if (r.Position is { } p)
        {
            float d = Vector3.Distance(p, ListenerPosition);
            g *= 1f / (1f + MathF.Max(0, d - 5f) / 40f);
        }
        return g;
    }

    /// <summary>Takes the requests made since the last call (the host plays them).</summary>
    public List<SoundRequest> Drain()
    {
        var list = new List<SoundRequest>(pending);
        pending.Clear();
        return list;
    }
}
