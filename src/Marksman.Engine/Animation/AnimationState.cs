namespace Marksman.Engine;

/// <summary>One clip held by an <see cref="Animation"/>: its play time, speed, weight and whether it plays.</summary>
public sealed class AnimationState
{
    float speed = 1f;
    internal float fadeTarget = 1f, fadeSpeed;
    internal bool stopWhenFaded;
    internal bool justStarted;
    internal int boundVersion = -1;
    internal Animation.Binding[] bindings = [];

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Length => Clip.Length;
    public WrapMode WrapMode { get; set; }
    public bool IsPlaying { get; internal set; }

    /// <summary>Blend weight 0..1; cross-fades move it.</summary>
    public float Weight { get; internal set; }

    /// <summary>Multiplies the animation's speed for this clip; 0 holds it.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "An animation speed is finite and 0 or more.");
            speed = value;
        }
    }

    /// <summary>Seconds played since the clip started. A looping clip keeps counting past its length;
    /// a clip played once stops at its length and keeps that time until it is played again.</summary>
    public float Time { get; set; }

    /// <summary>Play time over length: 0 at the start, 1 at the end of the first pass (2 after two loops).</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : IsPlaying ? 0 : 1;
        set => Time = value * Length;
    }

    /// <summary>The time within the clip that is shown now.</summary>
    public float ClipTime => AnimationClip.WrapTime(Time, Length, WrapMode);

    internal void Start()
    {
        Time = 0;
        IsPlaying = true;
        justStarted = true;
        stopWhenFaded = false;
    }

    internal void Halt()
    {
        IsPlaying = false;
        Weight = 0;
        stopWhenFaded = false;
        fadeTarget = 1;
        fadeSpeed = 0;
    }

    public override string ToString() => $"AnimationState({Name}, t={Time:0.###}, w={Weight:0.##}{(IsPlaying ? ", playing" : "")})";
}
