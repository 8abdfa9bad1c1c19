namespace Marksman.Engine;

/// <summary>An action given as a delegate; it may run over several ticks by returning <see cref="NodeStatus.Running"/>.</summary>
public sealed class ActionNode : Node
{
    readonly Func<BehaviourContext, NodeStatus> tick;

    public ActionNode(Func<BehaviourContext, NodeStatus> tick) => this.tick = tick ?? throw new ArgumentNullException(nameof(tick));

    /// <summary>An instant action that always succeeds.</summary>
    public ActionNode(Action<BehaviourContext> action) : this(c => { action(c); return NodeStatus.Success; })
    {
        ArgumentNullException.ThrowIfNull(action);
    }

    public ActionNode(string name, Func<BehaviourContext, NodeStatus> tick) : this(tick) => Name = name;
    public ActionNode(string name, Action<BehaviourContext> action) : this(action) => Name = name;

    protected override NodeStatus OnTick(BehaviourContext context) => tick(context);
}
