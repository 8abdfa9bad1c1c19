namespace Marksman.Engine;

/// <summary>What the nodes of a tree see while it ticks: the variables, the clock, the random source and who runs it.</summary>
public sealed class BehaviourContext
{
    public BehaviourContext(GlobalVariables globals, GameRandom random, World? world = null, GameObject? owner = null)
    {
        Globals = globals;
        Random = random;
        World = world;
        Owner = owner;
    }

    public GlobalVariables Globals { get; }
    public GameRandom Random { get; }
    public World? World { get; }
    /// <summary>The object the tree drives (the enemy), when it runs on one.</summary>
    public GameObject? Owner { get; }
    public BehaviourTree? Tree { get; internal set; }

    /// <summary>Seconds on the runner's clock (scaled game time unless it runs on real time).</summary>
    public double Time { get; set; }
    /// <summary>Seconds since the previous tick.</summary>
    public float DeltaTime { get; set; }

    /// <summary>
    /// How close counts as "time is up": seconds arrive as floats and are summed on a double
    /// clock, so 1.4 + 0.1 may fall a hair short of 1.5.
    /// </summary>
    public const double TimeTolerance = 1e-5;

    /// <summary>Moves the clock on by <paramref name="seconds"/> (for trees ticked by hand).</summary>
    public void Advance(float seconds)
    {
        DeltaTime = seconds;
        Time += seconds;
    }
}
