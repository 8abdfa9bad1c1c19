namespace Marksman.Engine;

/// <summary>
/// A tree of nodes ticked from its root. When the root ends, the next tick starts it again
/// unless <see cref="RestartWhenComplete"/> is off, in which case the tree stays complete.
/// </summary>
public sealed class BehaviourTree(Node root, string name = "BehaviourTree")
{
    public Node Root { get; } = root ?? throw new ArgumentNullException(nameof(root));
    public string Name { get; } = name;
    public bool RestartWhenComplete { get; set; } = true;

    /// <summary>The root's last status; null before the first tick.</summary>
    public NodeStatus? Status { get; private set; }
    /// <summary>Ended and not restarting.</summary>
    public bool IsComplete { get; private set; }
    public long TickCount { get; private set; }

    public NodeStatus Tick(BehaviourContext context)
    {
        if (IsComplete) return Status!.Value;
        context.Tree = this;
        TickCount++;
        var s = Root.Tick(context);
        Status = s;
        if (s != NodeStatus.Running && !RestartWhenComplete) IsComplete = true;
        return s;
    }

    /// <summary>Aborts whatever runs; the next tick starts from the root.</summary>
    public void Abort(BehaviourContext context) => Root.Abort(context);

    /// <summary>Lets a complete tree run again.</summary>
    public void Restart(BehaviourContext context)
    {
        Abort(context);
        IsComplete = false;
    }

    /// <summary>Every node, depth first.</summary>
    public IEnumerable<Node> Nodes()
    {
        var stack = new Stack<Node>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }

    /// <summary>The first node of that name, for game code that tunes an authored tree.</summary>
    public Node? Find(string nodeName) => Nodes().FirstOrDefault(n => n.Name == nodeName);
}
