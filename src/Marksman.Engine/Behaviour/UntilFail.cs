namespace Marksman.Engine;

/// <summary>Runs its child again until a run fails, then succeeds (one run per tick at most).</summary>
public sealed class UntilFail(Node child) : Decorator(child)
{
    protected override NodeStatus OnTick(BehaviourContext context) =>
        Child.Tick(context) == NodeStatus.Failure ? NodeStatus.Success : NodeStatus.Running;
}
