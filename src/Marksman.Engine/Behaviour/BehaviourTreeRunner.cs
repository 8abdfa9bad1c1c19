namespace Marksman.Engine;

/// <summary>
/// Ticks a behaviour tree on its object: every frame, or every <see cref="TickInterval"/>
/// seconds, with the world's scaled time (or real time). Switching the component or its object
/// off aborts the tree, so running actions clean up; switched on again, it starts from the root.
/// </summary>
public sealed class BehaviourTreeRunner : Component
{
    BehaviourTree? tree;
    BehaviourContext? context;
    double lastTick;
    bool ticked;
    float tickInterval;

    public BehaviourTree? Tree
    {
        get => tree;
        set
        {
            if (tree == value) return;
            if (tree != null && context != null) tree.Abort(context);
            tree = value;
            ticked = false;
        }
    }

    /// <summary>Seconds between ticks; 0 ticks every frame.</summary>
    public float TickInterval
    {
        get => tickInterval;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A tick interval is finite seconds of 0 or more.");
            tickInterval = value;
        }
    }

    public bool UseUnscaledTime { get; set; }

    /// <summary>The context the tree ticks with (its globals are the world's).</summary>
    public BehaviourContext Context => context ??= new BehaviourContext(World.Behaviour.Globals, World.Random, World, GameObject);

    public NodeStatus? LastStatus => tree?.Status;

    double Now => UseUnscaledTime ? World.Time.RealTime : World.Time.Time;

    protected internal override void OnUpdate()
    {
        if (tree == null) return;
        double now = Now;
        if (ticked && tickInterval > 0 && now - lastTick + BehaviourContext.TimeTolerance < tickInterval) return;
        TickNow(now);
    }

    /// <summary>Ticks the tree at once, outside the frame rhythm.</summary>
    public NodeStatus? TickNow() => tree == null ? null : TickNow(Now);

    NodeStatus TickNow(double now)
    {
        var c = Context;
        c.DeltaTime = ticked ? (float)(now - lastTick) : 0f;
        c.Time = now;
        lastTick = now;
        ticked = true;
        return tree!.Tick(c);
    }

    protected internal override void OnDisable()
    {
        if (tree != null && context != null) tree.Abort(context);
        ticked = false;
    }
}
