namespace Marksman.Engine;

/// <summary>Turns success into failure and back; running stays running.</summary>
public sealed class Inverter(Node child) : Decorator(child)
{
    public override bool IsCondition => Child.IsCondition;

    protected override NodeStatus OnTick(BehaviourContext context) => Child.Tick(context) switch
    {
        NodeStatus.Success => NodeStatus.Failure,
        NodeStatus.Failure => NodeStatus.Success,
        _ => NodeStatus.Running,
    };
}
