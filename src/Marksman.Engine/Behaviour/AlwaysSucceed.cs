namespace Marksman.Engine;

/// <summary>Reports success whatever its child ends with (running stays running).</summary>
public sealed class AlwaysSucceed(Node child) : Decorator(child)
{
    protected override NodeStatus OnTick(BehaviourContext context) =>
        Child.Tick(context) == NodeStatus.Running ? NodeStatus.Running : NodeStatus.Success;
}
