/*
 * Keeps the ordered child list for derived nodes and passes an abort down to it.
 */
namespace Marksman.Engine;

/// <summary>A node with children in order; aborting it aborts whichever children run.</summary>
public abstract class Composite : Node
{
    protected readonly List<Node> children;

    protected Composite(IEnumerable<Node> children)
    {
        // Copies the sequence, so later changes to the caller's collection don't reach this node.
        this.children = [.. children];
        foreach (var c in this.children) ArgumentNullException.ThrowIfNull(c);
    }

    public override IReadOnlyList<Node> Children => children;

    public Composite Add(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        children.Add(child);
        return this;
    }

    protected override void OnAbort(BehaviourContext context)
    {
        // Idle children ignore this, since Node.Abort returns early unless IsRunning.
        foreach (var c in children) c.Abort(context);
    }
}
