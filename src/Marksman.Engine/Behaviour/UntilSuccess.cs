namespace Marksman.Engine;

/// <summary>Runs its child again until a run succeeds (one run per tick at most).</summary>
public sealed class UntilSuccess(Node child) : Decorator(child)
{
    protected override NodeStatus OnTick(BehaviourContext context) =>
        Child.Tick(context) == NodeStatus.Success ? NodeStatus.Success : NodeStatus.Running;
}
