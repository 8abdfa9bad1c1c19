namespace Marksman.Engine;

/// <summary>The world's clocks: scaled game time, unscaled real time, the global time scale and the fixed step.</summary>
public sealed class Clock
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;
    internal bool inFixedStep;

    /// <summary>Global time scale; 0 freezes scaled time (pause), values below 1 slow it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale is a finite value of 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds this frame (the fixed step inside fixed-step calls).</summary>
    public float DeltaTime => inFixedStep ? fixedDeltaTime : FrameDelta;
    internal float FrameDelta { get; set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }
    /// <summary>Unscaled seconds since the world started.</summary>
    public double RealTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step is a positive number of seconds.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>A frame longer than this (a stall, a debugger stop) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// The frame rate the host tries to hold: a positive cap; -1 for the platform's default
    /// (<see cref="PlatformDefaultFrameRate"/>, as phones hold their display rate); 0 uncapped.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    public const int PlatformDefaultFrameRate = 60;

    /// <summary>The cap the host applies, 0 for none.</summary>
    public int EffectiveFrameRate => TargetFrameRate < 0 ? PlatformDefaultFrameRate : TargetFrameRate;

    public float TimeF => (float)Time;
    public float RealTimeF => (float)RealTime;
}
