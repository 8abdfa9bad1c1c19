namespace Marksman.Engine;

/// <summary>Succeeds when its test holds, fails otherwise; never runs over several ticks.</summary>
public sealed class Condition : Node
{
    readonly Func<BehaviourContext, bool> test;

    public Condition(Func<BehaviourContext, bool> test) => this.test = test ?? throw new ArgumentNullException(nameof(test));
    public Condition(Func<bool> test) : this(_ => test()) { ArgumentNullException.ThrowIfNull(test); }

    public override bool IsCondition => true;

    protected override NodeStatus OnTick(BehaviourContext context) => test(context) ? NodeStatus.Success : NodeStatus.Failure;
}
