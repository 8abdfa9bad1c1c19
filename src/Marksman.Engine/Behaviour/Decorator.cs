namespace Marksman.Engine;

/// <summary>A node that wraps one child and changes how its result is seen or when it runs.</summary>
public abstract class Decorator : Node
{
    protected Decorator(Node child) => Child = child ?? throw new ArgumentNullException(nameof(child));

    public Node Child { get; }
    public override IReadOnlyList<Node> Children => [Child];

    protected override void OnAbort(BehaviourContext context) => Child.Abort(context);
}
