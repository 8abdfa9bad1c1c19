using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Colliders, rigid bodies and queries of one world. Colliders sit in a bounding-volume tree that
/// only changes when something moves, so ray casts and overlaps visit a handful of candidates
/// however many colliders a scene has. Each fixed step integrates the awake bodies, builds contacts
/// against everything near them, solves them with sequential impulses and reports triggers and
/// new collisions to the objects involved.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Fat margin of moving colliders in the tree, so small moves do not re-insert them.</summary>
    const float MovingMargin = 0.1f;

    readonly World world;
    readonly AabbTree tree = new();
    readonly List<Collider> colliders = [];
    readonly List<Rigidbody> bodies = [];
    readonly List<Collider> refreshQueue = [];
    readonly List<Collider> triggers = [];
    readonly HashSet<long> ignoredPairs = [];
    readonly int[] layerCollides = new int[32];
    bool bodyOrderDirty;
    // The bodies that move this step (awake or kinematic), in the bodies' order: most of a mission's
    // bodies are fallen soldiers asleep, and the step's passes over bodies need not visit them.
    readonly List<Rigidbody> active = [];
    internal bool activeDirty = true;
    int bodySerial;
    internal bool writingPoses;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Array.Fill(layerCollides, -1);
    }

    internal World World => world;

    /// <summary>Acceleration of bodies that use gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Velocity passes per step; more gives stiffer stacks at a higher cost.</summary>
    public int SolverIterations
    {
        get => solverIterations;
        set => solverIterations = Math.Clamp(value, 1, 100);
    }
    int solverIterations = 10;

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Impacts slower than this (metres per second) do not bounce.</summary>
    public float BounceThreshold { get; set; } = 2f;

    /// <summary>Seconds a body must stay below its sleep threshold before it sleeps.</summary>
    public float SleepDelay { get; set; } = 0.5f;

    /// <summary>The walkable grid the scene baked, used by navigation agents; without one they share a lazy grid.</summary>
    public NavigationGrid? Navigation { get; set; }

    NavigationGrid? sharedNavigation;

    /// <summary>
    /// The lazily sampled grid agents use when the scene baked none, grown (and started afresh) when a
    /// path reaches outside it. Room is left around both ends to walk round what stands between them.
    /// </summary>
    internal NavigationGrid SharedNavigation(Vector3 from, Vector3 to)
    {
        var g = sharedNavigation;
        if (g != null && g.Contains(from) && g.Contains(to)) return g;
        var margin = new Vector3(30f, 0, 30f);
        var min = Vector3.Min(from, to) - margin;
        var max = Vector3.Max(from, to) + margin;
        // Heights: everything near the two ends, plus room to stand.
        min.Y = MathF.Min(from.Y, to.Y) - 30f;
        max.Y = MathF.Max(from.Y, to.Y) + 12f;
        if (g != null)
        {
            min = Vector3.Min(min, g.Area.Min);
            max = Vector3.Max(max, g.Area.Max);
        }
        sharedNavigation = NavigationGrid.CreateLazy(this, Bounds.FromMinMax(min, max));
        return sharedNavigation;
    }

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    public int AwakeBodyCount { get { int n = 0; foreach (var b in bodies) if (!b.sleeping && !b.IsKinematic) n++; return n; } }
    /// <summary>Contacts the last step solved.</summary>
    public int ContactCount => contacts.Count;
    internal int TreeHeight => tree.Height;
    internal int LastRayLeafVisits => tree.LastRayLeafVisits;
    internal void ValidateTree() => tree.Validate();

    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    // ----- Collision filters -----

    /// <summary>Stops (or restores) contacts between every collider of two layers; queries are unaffected.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers run from 0 to 31.");
        if (ignore)
        {
            layerCollides[layer1] &= ~(1 << layer2);
            layerCollides[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerCollides[layer1] |= 1 << layer2;
            layerCollides[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (layerCollides[layer1] & (1 << layer2)) == 0;

    /// <summary>Stops (or restores) contacts between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore) ignoredPairs.Add(PairKey(a, b)); else ignoredPairs.Remove(PairKey(a, b));
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    internal static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    internal bool ShouldCollide(Collider a, Collider b) =>
        (layerCollides[a.GameObject.Layer] & (1 << b.GameObject.Layer)) != 0 &&
        (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b)));

    // ----- Registration -----

    internal void AddCollider(Collider c)
    {
        if (c.physics != null) return;
        c.physics = this;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        c.body = FindBody(c.Transform);
        if (c.body != null)
        {
            c.body.colliders.Add(c);
            c.body.MarkMassDirty();
        }
        c.cluster = FindCluster(c);
        c.shape = c.BuildShape();
        c.bounds = ShapeMath.ComputeBounds(in c.shape);
        if (c.cluster != null)
        {
            c.cluster.members.Add(c);
            c.proxy = tree.Add(c.cluster.box, ClusterMargin, c);
        }
        else c.proxy = tree.Add(c.bounds, Margin(c), c);
        c.queued = false;
        c.Subscribe();
        if (c.IsTrigger) triggers.Add(c);
        else WakeAround(c.bounds);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.physics != this) return;
        c.Unsubscribe();
        if (c.cluster != null)
        {
            Refresh(c); // its true box, for waking what lies around it below
            c.cluster.members.Remove(c);
            c.cluster = null;
        }
        tree.Remove(c.proxy);
        c.proxy = -1;
        int i = c.listIndex;
        var last = colliders[^1];
        colliders[i] = last;
        last.listIndex = i;
        colliders.RemoveAt(colliders.Count - 1);
        c.listIndex = -1;
        if (c.IsTrigger) triggers.Remove(c);
        if (c.body != null)
        {
            c.body.colliders.Remove(c);
            c.body.MarkMassDirty();
            c.body = null;
        }
        c.queued = false;
        c.physics = null;
        ForgetPairs(c);
        if (!c.IsTrigger) WakeAround(c.bounds);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.physics != this) return;
        if (c.IsTrigger) triggers.Add(c);
        else triggers.Remove(c);
        Rebind(c);
        c.body?.MarkMassDirty();
        ForgetPairs(c);
        WakeAround(c.bounds);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.physics != null) return;
        b.physics = this;
        activeDirty = true;
        b.order = bodySerial++;
        jointGroupsDirty = true;
        bodies.Add(b);
        b.depth = Depth(b.Transform);
        bodyOrderDirty = true;
        b.poseDirty = true;
        b.massDirty = true;
        b.sleeping = false;
        b.sleepTimer = 0;
        b.Subscribe();
        RebindSubtree(b.GameObject);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.physics != this) return;
        b.Unsubscribe();
        bodies.Remove(b);
        activeDirty = true;
        b.jointGroup = null;
        jointGroupsDirty = true;
        b.physics = null;
        foreach (var c in b.colliders.ToArray())
        {
            var nb = FindBody(c.Transform);
            c.body = nb;
            if (nb != null) { nb.colliders.Add(c); nb.MarkMassDirty(); }
            Rebind(c);
            QueueRefresh(c);
            WakeAround(c.bounds);
        }
        b.colliders.Clear();
        bodyOrderDirty = true;
    }

    internal void OnKinematicChanged(Rigidbody b)
    {
        foreach (var c in b.colliders) QueueRefresh(c);
    }

    /// <summary>Re-attaches the colliders below a node to their nearest body after the hierarchy changed.</summary>
    internal void RebindSubtree(GameObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.physics != this) continue;
            var nb = FindBody(c.Transform);
            if (nb != c.body)
            {
                if (c.body != null) { c.body.colliders.Remove(c); c.body.MarkMassDirty(); }
                c.body = nb;
                if (nb != null) { nb.colliders.Add(c); nb.MarkMassDirty(); }
                QueueRefresh(c);
            }
            Rebind(c);
        }
        foreach (var b in root.GetComponentsInChildren<Rigidbody>())
            if (b.physics == this) { b.depth = Depth(b.Transform); bodyOrderDirty = true; b.poseDirty = true; }
    }

    Rigidbody? FindBody(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            foreach (var comp in t.GameObject.Components)
                if (comp is Rigidbody rb && rb.physics == this && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    // A collider without a body that has moved once (a hit zone on an animated limb) will likely move again.
    static float Margin(Collider c) => c.body != null || c is CharacterController || c.reinsertions > 0 ? MovingMargin : 0f;

    // ----- Keeping colliders in step with their nodes -----

    internal void QueueRefresh(Collider c)
    {
        if (c.queued || c.physics != this) return;
        c.queued = true;
        // A cluster member is refreshed when a query or contact reaches its cluster's box.
        if (c.cluster == null) refreshQueue.Add(c);
    }

    /// <summary>Brings a collider's shape and tree box up to date if its node moved.</summary>
    internal void Refresh(Collider c)
    {
        if (!c.queued) return;
        c.queued = false;
        c.shape = c.BuildShape();
        c.bounds = ShapeMath.ComputeBounds(in c.shape);
        if (c.cluster == null && tree.Move(c.proxy, c.bounds, Margin(c))) c.reinsertions++;
    }

    /// <summary>Applies every node move made since the last step (queries call this themselves).</summary>
    public void SyncTransforms()
    {
        if (clusterQueue.Count > 0) SyncClusters();
        if (refreshQueue.Count == 0) return;
        long lap = ProfileMark();
        for (int i = 0; i < refreshQueue.Count; i++)
        {
            var c = refreshQueue[i];
            if (c.physics == this) Refresh(c);
        }
        refreshQueue.Clear();
        ProfileLap("collider sync", ref lap);
    }

    /// <summary>Wakes sleeping bodies whose colliders overlap a box (something under or beside them changed).</summary>
    internal void WakeAround(Bounds area)
    {
        area.Extents += new Vector3(0.05f);
        var found = TakeScratch();
        tree.Query(area, found);
        foreach (var o in found)
            if (o.body is { sleeping: true } b) b.WakeUp();
        GiveScratch(found);
    }

    /// <summary>Colliders whose tree box touches an area (no exact test).</summary>
    internal void QueryTree(in Bounds area, List<Collider> results)
    {
        SyncTransforms();
        int from = results.Count;
        tree.Query(area, results);
        for (int i = from; i < results.Count; i++) results[i].EnsureFresh();
    }

    readonly Stack<List<Collider>> scratchLists = new();

    internal List<Collider> TakeScratch() => scratchLists.Count > 0 ? scratchLists.Pop() : [];

    internal void GiveScratch(List<Collider> list)
    {
        list.Clear();
        scratchLists.Push(list);
    }

    // ----- Mass -----

    internal void EnsureMass(Rigidbody b)
    {
        if (b.physics != this) return;
        SyncTransforms();
        if (b.poseDirty) ReadPose(b);
        if (b.massDirty) UpdateMass(b);
    }

    void ReadPose(Rigidbody b)
    {
        var t = b.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (Vector3.DistanceSquared(p, b.position) > 1e-12f || MathF.Abs(Quaternion.Dot(r, b.rotation)) < 0.999999f) b.WakeUp();
        b.position = p;
        b.rotation = r;
        b.poseDirty = false;
    }

    void UpdateMass(Rigidbody b)
    {
        b.massDirty = false;
        var inv = Quaternion.Conjugate(b.rotation);
        float total = 0;
        var com = Vector3.Zero;
        foreach (var c in b.colliders)
        {
            if (c.IsTrigger || c.shape.Kind == ShapeKind.Terrain) continue;
            Refresh(c);
            float v = Volume(in c.shape);
            total += v;
            com += c.shape.Center * v;
        }
        com = total > 0 ? com / total : b.position;
        if (b.CustomCenterOfMass is { } custom)
        {
            b.localCenterOfMass = custom;
            com = b.position + Vector3.Transform(custom, b.rotation);
        }
        else b.localCenterOfMass = Vector3.Transform(com - b.position, inv);

        var inertia = Matrix3.Zero;
        float radius = 0;
        if (total > 0)
        {
            foreach (var c in b.colliders)
            {
                if (c.IsTrigger || c.shape.Kind == ShapeKind.Terrain) continue;
                float m = b.Mass * Volume(in c.shape) / total;
                inertia += ShapeInertia(in c.shape, m);
                var d = c.shape.Center - com;
                inertia += ParallelAxis(d, m);
                radius = MathF.Max(radius, d.Length() + c.bounds.Extents.Length());
            }
        }
        var local = inertia.Rotated(inv);
        if (total <= 0 || !local.TryInvert(out var invLocal))
        {
            // No usable shape: a solid ball half a metre across.
            local = Matrix3.Diagonal(new Vector3(0.1f * b.Mass));
            invLocal = Matrix3.Diagonal(new Vector3(1f / (0.1f * b.Mass)));
            radius = MathF.Max(radius, 0.5f);
        }
        b.invInertiaLocal = invLocal;
        b.unitInertiaLocal = local * (1f / b.Mass);
        b.boundingRadius = MathF.Max(radius, 0.05f);
    }

    static float Volume(in ShapeData s) => s.Kind switch
    {
        ShapeKind.Box => 8f * s.HalfExtents.X * s.HalfExtents.Y * s.HalfExtents.Z,
        ShapeKind.Round => 4f / 3f * MathF.PI * s.Radius * s.Radius * s.Radius + MathF.PI * s.Radius * s.Radius * Vector3.Distance(s.A, s.B),
        _ => 0,
    };

    static Matrix3 ShapeInertia(in ShapeData s, float m)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var h = s.HalfExtents;
            var d = new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y) * (m / 3f);
            return Matrix3.Diagonal(d).Rotated(s.Rotation);
        }
        float r2 = s.Radius * s.Radius;
        if (s.IsSphere) return Matrix3.Diagonal(new Vector3(0.4f * m * r2));
        var axis = s.B - s.A;
        float len = axis.Length();
        var u = axis / len;
        float h2 = (len + 2 * s.Radius) * (len + 2 * s.Radius);
        float along = 0.5f * m * r2, across = m * (3 * r2 + h2) / 12f;
        return Matrix3.Diagonal(new Vector3(across)) + Outer(u, u) * (along - across);
    }

    static Matrix3 ParallelAxis(Vector3 d, float m) => (Matrix3.Diagonal(new Vector3(d.LengthSquared())) + Outer(d, d) * -1f) * m;

    static Matrix3 Outer(Vector3 a, Vector3 b) => new()
    {
        M11 = a.X * b.X, M12 = a.X * b.Y, M13 = a.X * b.Z,
        M21 = a.Y * b.X, M22 = a.Y * b.Y, M23 = a.Y * b.Z,
        M31 = a.Z * b.X, M32 = a.Z * b.Y, M33 = a.Z * b.Z,
    };
}
