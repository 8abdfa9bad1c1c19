namespace Marksman.Engine;

/// <summary>A selector that tries its children in a new random order on each run (the world's seeded random).</summary>
public sealed class RandomSelector(params Node[] nodes) : Selector(nodes)
{
    int[] order = [];

    protected override Node ChildAt(int position) => children[order[position]];

    protected override void OnEnter(BehaviourContext context)
    {
        order = new int[children.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Fisher-Yates: every order is equally likely.
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = context.Random.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        base.OnEnter(context);
    }
}
