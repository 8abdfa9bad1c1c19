namespace Marksman.Engine;

/// <summary>
/// Ticks all its children on every tick. By default it fails when one child fails and succeeds
/// when all succeed; the failure rule is checked first. Children still running when it ends are
/// aborted. When every child has ended without meeting either rule, it fails.
/// </summary>
public sealed class Parallel(ParallelPolicy success, ParallelPolicy failure, params Node[] nodes) : Composite(nodes)
{
    NodeStatus[] results = [];

    public Parallel(params Node[] nodes) : this(ParallelPolicy.RequireAll, ParallelPolicy.RequireOne, nodes) { }

    public ParallelPolicy SuccessPolicy { get; } = success;
    public ParallelPolicy FailurePolicy { get; } = failure;

    protected override void OnEnter(BehaviourContext context)
    {
        results = new NodeStatus[children.Count];
        Array.Fill(results, NodeStatus.Running);
    }

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        int succeeded = 0, failed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (results[i] == NodeStatus.Running) results[i] = children[i].Tick(context);
            if (results[i] == NodeStatus.Success) succeeded++;
            else if (results[i] == NodeStatus.Failure) failed++;
        }
        int n = children.Count;
        NodeStatus? end = null;
        if (FailurePolicy == ParallelPolicy.RequireOne ? failed > 0 : failed == n && n > 0) end = NodeStatus.Failure;
        else if (SuccessPolicy == ParallelPolicy.RequireOne ? succeeded > 0 : succeeded == n) end = NodeStatus.Success;
        else if (succeeded + failed == n) end = NodeStatus.Failure;
        if (end == null) return NodeStatus.Running;
        foreach (var c in children) c.Abort(context);
        return end.Value;
    }
}
