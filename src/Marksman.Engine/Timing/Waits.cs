namespace Marksman.Engine;

/// <summary>Something a timed task can yield to wait for; polled once per frame after the frame calls.</summary>
public interface IWait
{
    bool KeepWaiting(World world);
}

/// <summary>A wait of a number of seconds on one of the world's clocks.</summary>
public abstract class TimedWait(float seconds) : IWait
{
    double? until;
    public float Seconds { get; } = seconds;
    private protected abstract double Now(World world);
    public bool KeepWaiting(World world)
    {
        until ??= Now(world) + Seconds;
        return Now(world) < until.Value - 1e-9;
    }
    /// <summary>Starts the wait now, or at <paramref name="from"/> when it follows a wait that ended then.</summary>
    internal void Begin(World world, double? from = null) => until = (from ?? Now(world)) + Seconds;
    internal double Due => until ?? double.NaN;
}

/// <summary>Waits a number of scaled seconds: a frozen time scale holds it.</summary>
public sealed class WaitSeconds(float seconds) : TimedWait(seconds)
{
    private protected override double Now(World world) => world.Time.Time;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : TimedWait(seconds)
{
    private protected override double Now(World world) => world.Time.RealTime;
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting(World world) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting(World world) => condition();
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    WaitEndOfFrame() { }
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
    WaitFixedStep() { }
}
