/*
 * Answers ray, overlap and sweep queries against the colliders in the world's tree. The public
 * overloads funnel into RaycastExcluding, the list form of RaycastAll, Overlap, Any and
 * CapsuleCast. Each of these checks its input, calls SyncTransforms so the tree is current,
 * gathers candidates by box, filters them with Accepts and then tests the exact shape. A
 * non-finite origin or centre, or an unusable ray, yields an ordinary miss or an empty result, not
 * an exception.
 */
using System.Numerics;

namespace Marksman.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Collide and Ignore override the world's setting; only UseGlobal consults QueriesHitTriggers.
    /// </summary>
    bool HitsTriggers(QueryTriggers q) => q == QueryTriggers.Collide || (q == QueryTriggers.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// The mask holds one bit per layer: layer 3 is bit 8, so masks 8 and 9 accept it and 7 does
    /// not.
    /// </summary>
    static bool Accepts(Collider c, int mask, bool triggersToo) =>
        (triggersToo || !c.IsTrigger) && (mask & (1 << c.GameObject.Layer)) != 0;

    /// <summary>
    /// Scales the direction to length 1 in place, so distances are in world units: (0, 0, 2) with a
    /// maximum of 5 reaches 5 units, not 10. A maximum of 0 is allowed.
    /// </summary>
    static bool ValidRay(ref Vector3 direction, float maxDistance)
    {
        // Written as a negated comparison so that NaN fails too; the length test below does the
        // same.
        if (!(maxDistance >= 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    struct NearestVisitor : IRayVisitor
    {
        public Vector3 Origin, Direction;
        public int Mask;
        public bool Triggers;
        public Transform? Exclude;
        public Func<Collider, bool>? Skip;
        public RaycastHit Hit;
        public bool Found;

        /// <summary>
        /// The returned value is the limit for the rest of the cast. A hit returns its own
        /// distance, so later colliders must be nearer to replace it: after a hit at 12, one at 20
        /// is out of range and one at 7 takes over. Returning limit unchanged means the collider
        /// was passed over.
        /// </summary>
        public float Visit(Collider c, float limit)
        {
            if (!Accepts(c, Mask, Triggers)) return limit;
            if (Exclude != null && c.Transform.IsChildOf(Exclude)) return limit;
            if (Skip != null && Skip(c)) return limit;
            // The shape may lag behind the tree, since SyncClusters moves only the tree boxes of a
            // cluster's members, so this must come before c.shape is read.
            c.EnsureFresh();
            if (!ShapeMath.Raycast(in c.shape, Origin, Direction, limit, out float t, out var n)) return limit;
            Found = true;
            Hit = new RaycastHit { Point = Origin + Direction * t, Normal = n, Distance = t, Collider = c };
            return t;
        }
    }

    struct AllVisitor : IRayVisitor
    {
        public Vector3 Origin, Direction;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit> Hits;

        /// <summary>
        /// Hands back the same limit even after a hit, so that colliders behind it are still
        /// visited; the order of Hits is settled by the caller's sort.
        /// </summary>
        public float Visit(Collider c, float limit)
        {
            if (!Accepts(c, Mask, Triggers)) return limit;
            c.EnsureFresh();
            if (ShapeMath.Raycast(in c.shape, Origin, Direction, limit, out float t, out var n))
                Hits.Add(new RaycastHit { Point = Origin + Direction * t, Normal = n, Distance = t, Collider = c });
            return limit;
        }
    }

    /// <summary>The nearest collider a ray enters within <paramref name="maxDistance"/>; a ray starting inside a collider does not report it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        RaycastExcluding(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        RaycastExcluding(origin, direction, out _, maxDistance, layerMask, triggers, null);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        RaycastExcluding(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>A nearest-hit ray cast that skips the colliders at and below <paramref name="exclude"/> (a character's own parts).</summary>
    internal bool RaycastExcluding(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggers triggers, Transform? exclude, Func<Collider, bool>? skip = null)
    {
        hit = default;
        if (!ValidRay(ref direction, maxDistance) || !IsFinite(origin)) return false;
        SyncTransforms();
        var v = new NearestVisitor { Origin = origin, Direction = direction, Mask = layerMask, Triggers = HitsTriggers(triggers), Exclude = exclude, Skip = skip };
        // The visitor is a struct and must go by reference, or Hit and Found would be written to a
        // copy and lost.
        tree.RayCast(origin, direction, maxDistance, ref v);
        hit = v.Hit;
        return v.Found;
    }

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the ray is checked, so a refused ray leaves an empty list and not the
        // hits of an earlier call.
        results.Clear();
        if (!ValidRay(ref direction, maxDistance) || !IsFinite(origin)) return 0;
        SyncTransforms();
        var v = new AllVisitor { Origin = origin, Direction = direction, Mask = layerMask, Triggers = HitsTriggers(triggers), Hits = results };
        tree.RayCast(origin, direction, maxDistance, ref v);
        // List.Sort is not stable, so hits at equal distances come in no fixed order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    // ----- Overlaps -----

    /// <summary>Colliders that share any point with a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        // A negative radius counts as 0, which tests the centre point alone.
        Overlap(ShapeData.Sphere(center, MathF.Max(0, radius)), list, layerMask, triggers, null);
        return list.ToArray();
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Overlap(ShapeData.Sphere(center, MathF.Max(0, radius)), results, layerMask, triggers, null);

    /// <summary>
    /// The Check methods default to DefaultRaycastLayers while the Overlap methods default to
    /// AllLayers; pass the same mask where the two must agree.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Any(ShapeData.Sphere(center, MathF.Max(0, radius)), layerMask, triggers, null);

    /// <summary>Colliders that share any point with a capsule whose core runs from <paramref name="point0"/> to <paramref name="point1"/>.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        Overlap(ShapeData.Capsule(point0, point1, MathF.Max(0, radius)), list, layerMask, triggers, null);
        return list.ToArray();
    }

    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Any(ShapeData.Capsule(point0, point1, MathF.Max(0, radius)), layerMask, triggers, null);

    /// <summary>Colliders that share any point with an oriented box of the given half sizes.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        // The orientation is normalised so that a quaternion of another length still describes a
        // pure rotation.
        Overlap(ShapeData.Box(center, Quaternion.Normalize(orientation), halfExtents), list, layerMask, triggers, null);
        return list.ToArray();
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Any(ShapeData.Box(center, Quaternion.Normalize(orientation), halfExtents), layerMask, triggers, null);

    /// <summary>
    /// Fills results in the order the tree returns candidates, unsorted, and returns the count. The
    /// optional skip drops a collider before its shape is tested.
    /// </summary>
    internal int Overlap(in ShapeData query, List<Collider> results, int layerMask, QueryTriggers triggers, Func<Collider, bool>? skip)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Checked before the scratch list is taken, so this early exit has nothing to give back.
        if (!IsFinite(query.Center)) return 0;
        SyncTransforms();
        bool withTriggers = HitsTriggers(triggers);
        var found = TakeScratch();
        // The tree stores enlarged boxes, and a cluster's members all go by the cluster's box, so
        // a candidate may be well clear of the query; the exact overlap test below decides.
        tree.Query(ShapeMath.ComputeBounds(in query), found);
        foreach (var c in found)
        {
            if (!Accepts(c, layerMask, withTriggers) || (skip != null && skip(c))) continue;
            c.EnsureFresh();
            if (ShapeMath.Overlap(in query, in c.shape)) results.Add(c);
        }
        GiveScratch(found);
        return results.Count;
    }

    /// <summary>
    /// Same filter as Overlap, but stops at the first collider that passes, so it suits yes-or-no
    /// questions and needs no result list.
    /// </summary>
    internal bool Any(in ShapeData query, int layerMask, QueryTriggers triggers, Func<Collider, bool>? skip)
    {
        if (!IsFinite(query.Center)) return false;
        SyncTransforms();
        bool withTriggers = HitsTriggers(triggers);
        var found = TakeScratch();
        tree.Query(ShapeMath.ComputeBounds(in query), found);
        bool any = false;
        foreach (var c in found)
        {
            if (!Accepts(c, layerMask, withTriggers) || (skip != null && skip(c))) continue;
            c.EnsureFresh();
            // Leaves by break and not by return, so the scratch list is still given back.
            if (ShapeMath.Overlap(in query, in c.shape)) { any = true; break; }
        }
        GiveScratch(found);
        return any;
    }

    // ----- Sweeps -----

    /// <summary>Moves a sphere along a ray and reports the first collider it touches; colliders it already overlaps at the start are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        CapsuleCast(origin, origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>As <see cref="SphereCast"/> for a capsule whose core runs from <paramref name="point0"/> to <paramref name="point1"/>.</summary>
    public bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!ValidRay(ref direction, maxDistance) || !IsFinite(point0) || !IsFinite(point1)) return false;
        radius = MathF.Max(0, radius);
        SyncTransforms();
        bool withTriggers = HitsTriggers(triggers);
        // Long sweeps over open ground would gather too much; cap the box to what can matter.
        float reach = float.IsInfinity(maxDistance) ? 1e4f : maxDistance;
        var start = ShapeMath.ComputeBounds(ShapeData.Capsule(point0, point1, radius));
        var area = start;
        // Joins the boxes at the start and the end of the sweep. On a diagonal path this takes in
        // much that lies off to the side, which Sweep then rejects.
        area.Encapsulate(new Bounds(start.Center + direction * reach, start.Size));
        var found = TakeScratch();
        tree.Query(area, found);
        float best = maxDistance;
        bool any = false;
        foreach (var c in found)
        {
            if (!Accepts(c, layerMask, withTriggers)) continue;
            c.EnsureFresh();
            // The best distance so far is passed as the maximum, so each further hit is at least
            // as near and the last one written is the nearest.
            if (Sweep(in c.shape, point0, point1, radius, direction, best, out float t, out var point, out var normal))
            {
                best = t;
                any = true;
                hit = new RaycastHit { Point = point, Normal = normal, Distance = t, Collider = c };
            }
        }
        GiveScratch(found);
        return any;
    }

    /// <summary>Conservative advancement: step by the current gap, which can never overshoot a convex surface.</summary>
    static bool Sweep(in ShapeData target, Vector3 a, Vector3 b, float r, Vector3 dir, float max, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0; point = default; normal = default;
        float gap = ShapeMath.SegmentDistance(in target, a, b, out _, out _, out _) - r;
        // Touching or overlapping at the start counts as no hit, so a shape can move out of a
        // collider it is already in.
        if (gap <= 0) return false;
        // Terrain gets shorter steps than the full gap. Heading straight at a flat stretch 2.5
        // away, each step leaves a fifth of the gap, so contact is reached after seven steps
        // instead of one.
        float factor = target.Kind == ShapeKind.Terrain ? 0.8f : 1f;
        // The step count is bounded because a path that grazes a surface closes the gap ever more
        // slowly; running out counts as a miss. With an infinite maximum it is also what ends a
        // sweep that meets nothing.
        for (int i = 0; i < 96; i++)
        {
            var offset = dir * t;
            gap = ShapeMath.SegmentDistance(in target, a + offset, b + offset, out _, out var surface, out var n) - r;
            // Contact is a gap under 0.0001. A sphere of radius 0.5 whose centre starts 3 from a
            // wall has a gap of 2.5, steps that far and reports a distance of 2.5.
            if (gap < 1e-4f)
            {
                point = surface;
                normal = n;
                return t <= max;
            }
            t += gap * factor;
            if (t > max) return false;
        }
        return false;
    }

    /// <summary>
    /// Rejects NaN as well as both infinities in any component.
    /// </summary>
    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
