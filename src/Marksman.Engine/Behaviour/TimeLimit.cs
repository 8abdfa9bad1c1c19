namespace Marksman.Engine;

/// <summary>Aborts its child and fails once it has run for <see cref="Seconds"/> on the tree's clock.</summary>
public sealed class TimeLimit(Node child, BehaviourValue seconds) : Decorator(child)
{
    double startedAt;
    float limit;

    public BehaviourValue Seconds { get; } = seconds;

    protected override void OnEnter(BehaviourContext context)
    {
        startedAt = context.Time;
        limit = Math.Max(0, Seconds.ResolveFloat(context));
    }

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        if (context.Time - startedAt + BehaviourContext.TimeTolerance >= limit && Child.IsRunning)
        {
            Child.Abort(context);
            return NodeStatus.Failure;
        }
        return Child.Tick(context);
    }
}
