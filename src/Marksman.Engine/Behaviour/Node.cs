namespace Marksman.Engine;

/// <summary>
/// A node of a behaviour tree. A node runs from its first tick until it reports success or
/// failure: <see cref="OnEnter"/> comes before that first tick, <see cref="OnExit"/> after the
/// last one. A run cut short by its parent is aborted: <see cref="OnAbort"/>, then
/// <see cref="OnExit"/> with <see cref="NodeStatus.Failure"/>. Game actions derive from this
/// class, or use <see cref="ActionNode"/> with a delegate.
/// </summary>
public abstract class Node
{
    string? name;

    public string Name { get => name ?? GetType().Name; set => name = value; }

    /// <summary>The last status this node reported; null before its first tick.</summary>
    public NodeStatus? Status { get; private set; }

    /// <summary>Between the first tick of a run and its end.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True for nodes that only look (conditions): reactive composites re-check them each tick.</summary>
    public virtual bool IsCondition => false;

    public virtual IReadOnlyList<Node> Children => [];

    public NodeStatus Tick(BehaviourContext context)
    {
        if (!IsRunning)
        {
            IsRunning = true;
            OnEnter(context);
        }
        NodeStatus s;
        try { s = OnTick(context); }
        catch
        {
            // A throwing node ends its run so that the next tick starts it cleanly.
            IsRunning = false;
            Status = NodeStatus.Failure;
            throw;
        }
        Status = s;
        if (s != NodeStatus.Running)
        {
            IsRunning = false;
            OnExit(context, s);
        }
        return s;
    }

    /// <summary>Cuts a running node short (and, through composites, every running node below it).</summary>
    public void Abort(BehaviourContext context)
    {
        if (!IsRunning) return;
        IsRunning = false;
        Status = NodeStatus.Failure;
        OnAbort(context);
        OnExit(context, NodeStatus.Failure);
    }

    protected virtual void OnEnter(BehaviourContext context) { }
    protected abstract NodeStatus OnTick(BehaviourContext context);
    protected virtual void OnExit(BehaviourContext context, NodeStatus status) { }
    protected virtual void OnAbort(BehaviourContext context) { }

    /// <summary>For reactive composites: whether this node has a guard condition and if it passes now.</summary>
    internal virtual bool TryGuard(BehaviourContext context, out bool pass)
    {
        pass = false;
        if (!IsCondition) return false;
        pass = Tick(context) == NodeStatus.Success;
        return true;
    }

    public override string ToString() => Status is { } s ? $"{Name} ({s})" : Name;
}
