namespace Marksman.Engine;

/// <summary>After its child ends, fails without running it until <see cref="Seconds"/> have passed on the tree's clock.</summary>
public sealed class Cooldown(Node child, BehaviourValue seconds) : Decorator(child)
{
    double readyAt = double.NegativeInfinity;

    public BehaviourValue Seconds { get; } = seconds;

    /// <summary>Whether the child may run at the context's time.</summary>
    public bool IsReady(BehaviourContext context) => context.Time + BehaviourContext.TimeTolerance >= readyAt;

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        if (!Child.IsRunning && !IsReady(context)) return NodeStatus.Failure;
        var s = Child.Tick(context);
        if (s != NodeStatus.Running) readyAt = context.Time + Math.Max(0, Seconds.ResolveFloat(context));
        return s;
    }
}
