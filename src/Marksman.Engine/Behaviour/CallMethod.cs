namespace Marksman.Engine;

/// <summary>
/// Calls a game method with values the tree supplies, read afresh on every call (for example
/// an enemy's fire with the spread and damage from the global variables), then succeeds.
/// </summary>
public sealed class CallMethod(Action<object?[]> method, params BehaviourValue[] arguments) : Node
{
    readonly Action<object?[]> method = method ?? throw new ArgumentNullException(nameof(method));

    public IReadOnlyList<BehaviourValue> Arguments { get; } = arguments;

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        var values = new object?[Arguments.Count];
        for (int i = 0; i < values.Length; i++) values[i] = Arguments[i].Resolve(context);
        method(values);
        return NodeStatus.Success;
    }
}
