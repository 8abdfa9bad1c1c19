/*
 * Answers whether anything blocks a ray between two points, without saying what or where. The
 * constructor boxes each triangle, then Build recursively halves an index array into a tree of
 * nested boxes, and the triangles are stored again in the order the leaves ended up with. Occluded
 * walks that tree with its own stack, skips subtrees whose box the ray misses, and stops at the
 * first triangle hit, so the order of visiting does not matter.
 */
using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A bounding volume tree over world-space triangles for the light baker's rays: built once,
/// then only read, so any number of threads may cast through it at the same time.
/// </summary>
public sealed class TriangleBvh
{
    struct Node
    {
        public Vector3 Min, Max;
        // A leaf holds Count triangles from First; an inner node has its children at First and First + 1.
        public int First, Count;
    }

    const int LeafSize = 4;
    /// <summary>
    /// One corner and the two edges leaving it, indexed by leaf order rather than by the caller's
    /// order.
    /// </summary>
    readonly Vector3[] a, e1, e2;
    readonly Node[] nodes;
    /// <summary>
    /// Next free slot in nodes; it moves only during construction.
    /// </summary>
    int nodeCount;

    public int TriangleCount => a.Length;

    public TriangleBvh(IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        int n = triangles.Count;
        var order = new int[n];
        var centre = new Vector3[n];
        var min = new Vector3[n];
        var max = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var (p, q, r) = triangles[i];
            order[i] = i;
            min[i] = Vector3.Min(p, Vector3.Min(q, r));
            max[i] = Vector3.Max(p, Vector3.Max(q, r));
            centre[i] = (min[i] + max[i]) * 0.5f;
        }
        // Each split leaves both halves non-empty, so n triangles need at most 2n - 1 nodes; an
        // empty list still gets a root.
        nodes = new Node[Math.Max(1, 2 * n)];
        nodeCount = 1;
        Build(0, 0, n, order, centre, min, max);
        // Must follow Build, which permutes order: afterwards a leaf's First and Count index these
        // arrays directly.
        a = new Vector3[n]; e1 = new Vector3[n]; e2 = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var (p, q, r) = triangles[order[i]];
            a[i] = p; e1[i] = q - p; e2[i] = r - p;
        }
    }

    void Build(int index, int first, int count, int[] order, Vector3[] centre, Vector3[] min, Vector3[] max)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        // Bounds of the centres alone, which choose the split axis; lo and hi enclose whole
        // triangles for the ray test.
        var clo = new Vector3(float.MaxValue);
        var chi = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            int t = order[i];
            lo = Vector3.Min(lo, min[t]); hi = Vector3.Max(hi, max[t]);
            clo = Vector3.Min(clo, centre[t]); chi = Vector3.Max(chi, centre[t]);
        }
        nodes[index].Min = lo;
        nodes[index].Max = hi;
        var extent = chi - clo;
        // Triangles whose centres coincide cannot be separated, so such a leaf may exceed
        // LeafSize.
        if (count <= LeafSize || MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) < 1e-6f)
        {
            nodes[index].First = first;
            nodes[index].Count = count;
            return;
        }
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        // Halves by count along the longest spread of centres: a sorted split keeps the build deterministic.
        Array.Sort(order, first, count, Comparer<int>.Create((x, y) =>
        {
            // Equal centres fall back to the triangle index because Array.Sort is not stable.
            int c = Axis(centre[x], axis).CompareTo(Axis(centre[y], axis));
            return c != 0 ? c : x.CompareTo(y);
        }));
        // Five triangles split into 2 and 3, both leaves. Halving by count keeps the depth near
        // log2 of the total, which bounds the stack in Occluded.
        int half = count / 2;
        int left = nodeCount;
        // Both children are reserved before recursing, so they stay adjacent as First and First +
        // 1.
        nodeCount += 2;
        nodes[index].First = left;
        nodes[index].Count = 0;
        Build(left, first, half, order, centre, min, max);
        Build(left + 1, first + half, count - half, order, centre, min, max);
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>True when something lies on the ray from <paramref name="origin"/> along the unit <paramref name="direction"/> before <paramref name="maxDistance"/>.</summary>
    public bool Occluded(Vector3 origin, Vector3 direction, float maxDistance)
    {
        // An empty tree's root has Count 0 and would be read as an inner node.
        if (a.Length == 0) return false;
        var inv = new Vector3(1f / NonZero(direction.X), 1f / NonZero(direction.Y), 1f / NonZero(direction.Z));
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (!HitsBox(node.Min, node.Max, origin, inv, maxDistance)) continue;
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                    if (HitsTriangle(i, origin, direction, maxDistance)) return true;
            }
            else if (top + 2 <= stack.Length)
            {
                stack[top++] = node.First;
                stack[top++] = node.First + 1;
            }
        }
        return false;
    }

    /// <summary>
    /// Keeps the reciprocal finite: an infinite one times a zero offset would give NaN in HitsBox.
    /// </summary>
    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? (v < 0 ? -1e-12f : 1e-12f) : v;

    static bool HitsBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inv, float maxDistance)
    {
        var t0 = (min - origin) * inv;
        var t1 = (max - origin) * inv;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        // Entry is clamped to 0 and exit to maxDistance, so boxes behind the origin or too far
        // away fail. Slabs spanning 2..4 pass with maxDistance 10, but with 1 the exit is 1, below
        // the entry of 2.
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return enter <= exit;
    }

    /// <summary>Möller–Trumbore, both faces.</summary>
    bool HitsTriangle(int i, Vector3 origin, Vector3 direction, float maxDistance)
    {
        var p = Vector3.Cross(direction, e2[i]);
        float det = Vector3.Dot(e1[i], p);
        // The ray runs parallel to the triangle, or the triangle has almost no area.
        if (MathF.Abs(det) < 1e-10f) return false;
        float invDet = 1f / det;
        var s = origin - a[i];
        float u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1[i]);
        float v = Vector3.Dot(direction, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2[i], q) * invDet;
        // The lower limit stops a ray that starts on a surface from hitting it at distance zero.
        return t > 1e-4f && t < maxDistance;
    }
}
