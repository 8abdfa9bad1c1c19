namespace Marksman.Engine;

/// <summary>
/// Runs its child again and again: <see cref="Count"/> times, or forever when the count is
/// negative. One run ends per tick at most, so an instant child cannot spin a tick forever.
/// </summary>
public sealed class Repeater(Node child, int count = -1) : Decorator(child)
{
    int done;

    public int Count { get; } = count;
    /// <summary>Stop with failure when a run of the child fails.</summary>
    public bool EndOnFailure { get; init; }
    public int Completed => done;

    protected override void OnEnter(BehaviourContext context) => done = 0;

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        if (Count == 0) return NodeStatus.Success;
        var s = Child.Tick(context);
        if (s == NodeStatus.Running) return NodeStatus.Running;
        if (s == NodeStatus.Failure && EndOnFailure) return NodeStatus.Failure;
        done++;
        return Count > 0 && done >= Count ? NodeStatus.Success : NodeStatus.Running;
    }
}
