namespace Marksman.Engine;

/// <summary>Sets a global variable (to a constant or another variable's value) and succeeds.</summary>
public sealed class SetVariable(string variable, BehaviourValue value) : Node
{
    public string Variable { get; } = variable ?? throw new ArgumentNullException(nameof(variable));
    public BehaviourValue Value { get; } = value;

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        context.Globals.SetValue(Variable, Value.Resolve(context));
        return NodeStatus.Success;
    }
}
