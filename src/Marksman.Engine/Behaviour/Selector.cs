namespace Marksman.Engine;

/// <summary>
/// Tries its children in order until one does not fail; fails when all have. A reactive
/// selector checks the guards of the higher-priority children on every tick (a condition, or a
/// sequence that starts with one) and switches to the first that passes, aborting the running one.
/// </summary>
public class Selector(params Node[] nodes) : Composite(nodes)
{
    int index;

    public bool Reactive { get; init; }

    /// <summary>The order in which children are tried this run.</summary>
    protected virtual Node ChildAt(int position) => children[position];

    protected override void OnEnter(BehaviourContext context) => index = 0;

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        if (Reactive && index > 0 && index < children.Count && ChildAt(index).IsRunning)
            for (int j = 0; j < index; j++)
                if (ChildAt(j).TryGuard(context, out bool pass) && pass)
                {
                    ChildAt(index).Abort(context);
                    index = j;
                    break;
                }
        while (index < children.Count)
        {
            var s = ChildAt(index).Tick(context);
            if (s == NodeStatus.Running) return NodeStatus.Running;
            if (s == NodeStatus.Success) return NodeStatus.Success;
            index++;
        }
        return NodeStatus.Failure;
    }
}
