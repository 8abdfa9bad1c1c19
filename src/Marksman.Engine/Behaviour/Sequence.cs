namespace Marksman.Engine;

/// <summary>
/// Runs its children one after another; fails as soon as one fails, succeeds when all have.
/// A reactive sequence checks its earlier conditions again on every tick and gives up the
/// running child as soon as one of them no longer holds.
/// </summary>
public sealed class Sequence(params Node[] nodes) : Composite(nodes)
{
    int index;

    public bool Reactive { get; init; }

    protected override void OnEnter(BehaviourContext context) => index = 0;

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        if (Reactive && index > 0)
            for (int j = 0; j < index; j++)
                if (children[j].IsCondition && children[j].Tick(context) != NodeStatus.Success)
                {
                    if (index < children.Count) children[index].Abort(context);
                    return NodeStatus.Failure;
                }
        while (index < children.Count)
        {
            var s = children[index].Tick(context);
            if (s == NodeStatus.Running) return NodeStatus.Running;
            if (s == NodeStatus.Failure) return NodeStatus.Failure;
            index++;
        }
        return NodeStatus.Success;
    }

    /// <summary>A sequence that starts with a condition is guarded by it.</summary>
    internal override bool TryGuard(BehaviourContext context, out bool pass)
    {
        pass = false;
        if (children.Count == 0 || !children[0].IsCondition) return false;
        pass = children[0].Tick(context) == NodeStatus.Success;
        return true;
    }
}
