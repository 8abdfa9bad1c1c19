using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Bounding volume hierarchy of collider boxes. Leaves keep a "fat" box so a body that moves a
/// little stays put in the tree; a static collider is inserted once and left alone until it moves.
/// Insertion picks the sibling of least area growth and the tree is kept height-balanced by
/// rotations, so queries and ray casts visit O(log n) nodes.
/// </summary>
internal sealed class AabbTree
{
    const int Null = -1;

    struct Node
    {
        public Vector3 Min, Max;
        public int Parent; // doubles as the free-list link
        public int Child1, Child2;
        public int Height; // leaf 0, free -1
        public Collider? Item;
        public readonly bool IsLeaf => Child1 == Null;
    }

    Node[] nodes = new Node[16];
    int root = Null;
    int freeList;
    int count;
    int[] stack = new int[64];

    public AabbTree()
    {
        LinkFree(0);
    }

    public int Count => count;
    /// <summary>Leaves the last ray cast handed to its visitor (tests check the walk stays small).</summary>
    internal int LastRayLeafVisits { get; private set; }
    public int Height => root == Null ? 0 : nodes[root].Height;

    void LinkFree(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++) { nodes[i].Parent = i + 1; nodes[i].Height = -1; }
        nodes[^1].Parent = Null;
        nodes[^1].Height = -1;
        freeList = from;
    }

    int Allocate()
    {
        if (freeList == Null)
        {
            int old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            LinkFree(old);
        }
        int id = freeList;
        freeList = nodes[id].Parent;
        nodes[id] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0 };
        return id;
    }

    void Free(int id)
    {
        nodes[id].Item = null;
        nodes[id].Height = -1;
        nodes[id].Parent = freeList;
        freeList = id;
    }

    public int Add(in Bounds bounds, float margin, Collider item)
    {
        int id = Allocate();
        var fat = new Vector3(margin);
        nodes[id].Min = bounds.Min - fat;
        nodes[id].Max = bounds.Max + fat;
        nodes[id].Item = item;
        InsertLeaf(id);
        count++;
        return id;
    }

    public void Remove(int id)
    {
        RemoveLeaf(id);
        Free(id);
        count--;
    }

    /// <summary>Re-inserts the leaf only when its box left the fat box; true when it did.</summary>
    public bool Move(int id, in Bounds bounds, float margin)
    {
        Vector3 min = bounds.Min, max = bounds.Max;
        ref var n = ref nodes[id];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z &&
            n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
        {
            // Still inside; but a static leaf that shrank a lot should not keep a huge box.
            if (margin > 0 || (n.Max - n.Min - (max - min)).LengthSquared() < 1e-6f) return false;
        }
        RemoveLeaf(id);
        var fat = new Vector3(margin);
        nodes[id].Min = min - fat;
        nodes[id].Max = max + fat;
        InsertLeaf(id);
        return true;
    }

    public Bounds FatBounds(int id) => Bounds.FromMinMax(nodes[id].Min, nodes[id].Max);

    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[root].Parent = Null;
            return;
        }

        Vector3 lMin = nodes[leaf].Min, lMax = nodes[leaf].Max;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            float area = Area(nodes[index].Min, nodes[index].Max);
            float combined = Area(Vector3.Min(nodes[index].Min, lMin), Vector3.Max(nodes[index].Max, lMax));
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, lMin, lMax) + inherit;
            float cost2 = ChildCost(c2, lMin, lMax) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Min = Vector3.Min(lMin, nodes[sibling].Min);
        nodes[newParent].Max = Vector3.Max(lMax, nodes[sibling].Max);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent != Null)
        {
            if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
            else nodes[oldParent].Child2 = newParent;
        }
        else root = newParent;

        Refit(nodes[leaf].Parent);
    }

    float ChildCost(int child, Vector3 lMin, Vector3 lMax)
    {
        var min = Vector3.Min(lMin, nodes[child].Min);
        var max = Vector3.Max(lMax, nodes[child].Max);
        if (nodes[child].IsLeaf) return Area(min, max);
        return Area(min, max) - Area(nodes[child].Min, nodes[child].Max);
    }

    void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[c1].Height, nodes[c2].Height);
            nodes[index].Min = Vector3.Min(nodes[c1].Min, nodes[c2].Min);
            nodes[index].Max = Vector3.Max(nodes[c1].Max, nodes[c2].Max);
            index = nodes[index].Parent;
        }
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grand != Null)
        {
            if (nodes[grand].Child1 == parent) nodes[grand].Child1 = sibling;
            else nodes[grand].Child2 = sibling;
            nodes[sibling].Parent = grand;
            Free(parent);
            Refit(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
        }
    }

    /// <summary>Rotates a child up when one side is more than one level taller; returns the node now in this place.</summary>
    int Balance(int a)
    {
        ref var na = ref nodes[a];
        if (na.IsLeaf || na.Height < 2) return a;
        int b = na.Child1, c = na.Child2;
        int diff = nodes[c].Height - nodes[b].Height;
        if (diff > 1) return RotateUp(a, c, b, isChild2: true);
        if (diff < -1) return RotateUp(a, b, c, isChild2: false);
        return a;
    }

    // Lifts 'up' (a child of a) into a's place; a takes the shorter grandchild of 'up' beside 'other'.
    int RotateUp(int a, int up, int other, bool isChild2)
    {
        int f = nodes[up].Child1, g = nodes[up].Child2;
        nodes[up].Child1 = a;
        nodes[up].Parent = nodes[a].Parent;
        nodes[a].Parent = up;
        int ap = nodes[up].Parent;
        if (ap != Null)
        {
            if (nodes[ap].Child1 == a) nodes[ap].Child1 = up;
            else nodes[ap].Child2 = up;
        }
        else root = up;

        int keep, give;
        if (nodes[f].Height > nodes[g].Height) { keep = f; give = g; }
        else { keep = g; give = f; }
        nodes[up].Child2 = keep;
        if (isChild2) nodes[a].Child2 = give; else nodes[a].Child1 = give;
        nodes[give].Parent = a;

        nodes[a].Min = Vector3.Min(nodes[other].Min, nodes[give].Min);
        nodes[a].Max = Vector3.Max(nodes[other].Max, nodes[give].Max);
        nodes[a].Height = 1 + Math.Max(nodes[other].Height, nodes[give].Height);
        nodes[up].Min = Vector3.Min(nodes[a].Min, nodes[keep].Min);
        nodes[up].Max = Vector3.Max(nodes[a].Max, nodes[keep].Max);
        nodes[up].Height = 1 + Math.Max(nodes[a].Height, nodes[keep].Height);
        return up;
    }

    void Push(ref int top, int id)
    {
        if (top == stack.Length) Array.Resize(ref stack, stack.Length * 2);
        stack[top++] = id;
    }

    /// <summary>Adds every item whose fat box touches <paramref name="bounds"/>.</summary>
    public void Query(in Bounds bounds, List<Collider> results)
    {
        if (root == Null) return;
        Vector3 min = bounds.Min, max = bounds.Max;
        int top = 0;
        Push(ref top, root);
        while (top > 0)
        {
            int id = stack[--top];
            ref var n = ref nodes[id];
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z) continue;
            if (n.IsLeaf) results.Add(n.Item!);
            else
            {
                int c2 = n.Child2;
                Push(ref top, n.Child1);
                Push(ref top, c2);
            }
        }
    }

    float[] stackT = new float[64];

    void PushRay(ref int top, int id, float t)
    {
        if (top == stack.Length) Array.Resize(ref stack, stack.Length * 2);
        if (top == stackT.Length) Array.Resize(ref stackT, stackT.Length * 2);
        stack[top] = id;
        stackT[top++] = t;
    }

    /// <summary>Slab test on a node's box; a zero direction component was made tiny, so nothing here is NaN.</summary>
    static bool Enter(in Node n, Vector3 origin, Vector3 inv, float limit, out float t)
    {
        var t1 = (n.Min - origin) * inv;
        var t2 = (n.Max - origin) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        t = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, limit));
        return t <= exit;
    }

    /// <summary>
    /// Walks the leaves a ray crosses, nearer subtrees first. The visitor tests the item exactly and
    /// returns the new limit (smaller for a nearest-hit search, unchanged to collect every hit).
    /// </summary>
    public void RayCast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        LastRayLeafVisits = 0;
        if (root == Null) return;
        static float Safe(float d) => MathF.Abs(d) < 1e-20f ? (d < 0 ? -1e-20f : 1e-20f) : d;
        var inv = new Vector3(1f / Safe(direction.X), 1f / Safe(direction.Y), 1f / Safe(direction.Z));
        float limit = maxDistance;
        if (!Enter(in nodes[root], origin, inv, limit, out float t0)) return;
        int top = 0;
        PushRay(ref top, root, t0);
        while (top > 0)
        {
            --top;
            int id = stack[top];
            if (stackT[top] > limit) continue; // a nearer hit was found since this was queued
            ref var n = ref nodes[id];
            if (n.IsLeaf)
            {
                LastRayLeafVisits++;
                limit = visitor.Visit(n.Item!, limit);
                continue;
            }
            int c1 = n.Child1, c2 = n.Child2;
            bool hit1 = Enter(in nodes[c1], origin, inv, limit, out float t1);
            bool hit2 = Enter(in nodes[c2], origin, inv, limit, out float t2);
            // Push the farther one first so the nearer is visited first.
            if (hit1 && hit2)
            {
                if (t1 <= t2) { PushRay(ref top, c2, t2); PushRay(ref top, c1, t1); }
                else { PushRay(ref top, c1, t1); PushRay(ref top, c2, t2); }
            }
            else if (hit1) PushRay(ref top, c1, t1);
            else if (hit2) PushRay(ref top, c2, t2);
        }
    }

    /// <summary>Checks the tree's links and boxes; for tests.</summary>
    internal void Validate()
    {
        if (root == Null) return;
        if (nodes[root].Parent != Null) throw new InvalidOperationException("root has a parent");
        int leaves = ValidateNode(root);
        if (leaves != count) throw new InvalidOperationException($"tree holds {leaves} leaves, expected {count}");
    }

    int ValidateNode(int id)
    {
        ref var n = ref nodes[id];
        if (n.IsLeaf) return n.Height == 0 ? 1 : throw new InvalidOperationException("leaf height");
        int c1 = n.Child1, c2 = n.Child2;
        if (nodes[c1].Parent != id || nodes[c2].Parent != id) throw new InvalidOperationException("child link");
        if (n.Height != 1 + Math.Max(nodes[c1].Height, nodes[c2].Height)) throw new InvalidOperationException("height");
        var min = Vector3.Min(nodes[c1].Min, nodes[c2].Min);
        var max = Vector3.Max(nodes[c1].Max, nodes[c2].Max);
        if (min != n.Min || max != n.Max) throw new InvalidOperationException("box");
        return ValidateNode(c1) + ValidateNode(c2);
    }
}

internal interface IRayVisitor
{
    /// <summary>Tests one item; returns the new distance limit.</summary>
    float Visit(Collider item, float limit);
}
