using System.Numerics;
using System.Runtime.InteropServices;

namespace Marksman.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Gap kept in view around moving shapes so fast bodies stop at the surface instead of sinking in.</summary>
    const float SpeculativeMargin = 0.02f;
    /// <summary>Overlap allowed before positions are pushed apart; keeps resting contacts from flickering.</summary>
    const float Slop = 0.005f;
    const float PositionFactor = 0.2f;
    const int PositionIterations = 3;
    /// <summary>Surfaces this close count as touching for collision callbacks.</summary>
    const float TouchDistance = 0.01f;

    readonly List<ContactConstraint> contacts = [];
    int contactPass;
    int stepCount;
    float stepDt = 0.02f;
    readonly List<RawContact> raw = [];
    readonly List<Rigidbody> toWake = [];
    readonly Dictionary<ContactKey, (float n, Vector3 t)> warm = [];
    Dictionary<long, TouchInfo> touching = [], touchingNext = [];
    Dictionary<long, (Collider trigger, Collider other)> triggerPairs = [], triggerPairsNext = [];
    readonly List<PendingEvent> events = [];
    readonly List<TouchInfo> newTouches = [];

    sealed class TouchInfo
    {
        public required Collider A, B;
        public Vector3 RelativeVelocity;
        public bool IsNew;
        public readonly List<(Vector3 point, Vector3 normal, float separation)> Points = [];
    }

    enum EventKind { CollisionEnter, TriggerEnter, TriggerExit }

    readonly record struct PendingEvent(EventKind Kind, Collider Receiver, Collider Other, Collision? Collision);

    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        stepDt = dt;
        stepCount++;
        long lap = ProfileMark();
        SyncTransforms();
        ProfileLap("physics: sync", ref lap);
        if (bodyOrderDirty)
        {
            // Parents are written before children, so a child body's pose is not undone by its parent's.
            bodies.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
            for (int i = 0; i < bodies.Count; i++) bodies[i].order = i;
            bodySerial = bodies.Count;
            bodyOrderDirty = false;
            activeDirty = true;
        }

        foreach (var b in bodies)
        {
            if (b.poseDirty) ReadPose(b);
            if (b.massDirty) UpdateMass(b);
            // A sleeping body's terms are worked out when something wakes it.
            if (b.sleeping && !b.IsKinematic) continue;
            b.PrepareStep(stepCount);
            b.correction = Vector3.Zero;
        }

        PrepareJoints(dt);
        IntegrateForces(dt);
        ProfileLap("physics: prepare", ref lap);
        BuildContacts(dt);
        ProfileLap("physics: contacts", ref lap);
        WarmStart();
        WarmStartJoints();
        for (int i = 0; i < solverIterations; i++)
        {
            SolveJoints();
            SolveVelocities();
        }
        KeepImpulses();
        for (int i = 0; i < PositionIterations; i++)
        {
            CorrectPositions();
            CorrectJoints();
        }
        ProfileLap("physics: solve", ref lap);
        IntegratePositions(dt);
        WritePoses();
        UpdateSleep(dt);
        foreach (var b in toWake) b.WakeUp();
        toWake.Clear();
        ProfileLap("physics: integrate", ref lap);
        SyncTransforms();
        ProfileLap("physics: sync", ref lap);
        UpdateTouching();
        UpdateTriggers();
        ProfileLap("physics: touch", ref lap);
        DispatchEvents();
    }

    // Sections of a step for a bench's frame profile; free when none is hung on the world.
    long ProfileMark() => world.Profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

    void ProfileLap(string section, ref long since)
    {
        if (world.Profile is not { } profile) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        profile.Add(section, null, now - since);
        since = now;
    }

    void IntegrateForces(float dt)
    {
        foreach (var b in bodies)
        {
            if (b.IsKinematic)
            {
                KinematicVelocity(b, dt);
                continue;
            }
            if (b.sleeping) continue;
            var free = b.FreeAxes();
            var accel = (b.UseGravity ? Gravity : Vector3.Zero) * free + b.force * b.invMassAxes;
            b.velocity += accel * dt;
            b.angularVelocity += b.invInertiaWorld.Multiply(b.torque) * dt;
            b.velocity *= 1f / (1f + b.Drag * dt);
            b.angularVelocity *= 1f / (1f + b.AngularDrag * dt);
            b.angularVelocity *= b.FreeRotationAxes();
            b.force = b.torque = Vector3.Zero;
        }
    }

    void KinematicVelocity(Rigidbody b, float dt)
    {
        b.velocity = b.moveTarget is { } target ? (target - b.position) / dt : Vector3.Zero;
        if (b.rotateTarget is { } rt)
        {
            var dq = rt * Quaternion.Conjugate(b.rotation);
            if (dq.W < 0) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float s = VectorMath.Length(axis);
            b.angularVelocity = s > 1e-6f ? axis / s * (angle / dt) : Vector3.Zero;
        }
        else b.angularVelocity = Vector3.Zero;

        if (b.moveTarget != null || b.rotateTarget != null)
        {
            // Whatever sleeps in its way must wake to be pushed.
            foreach (var c in b.colliders)
            {
                var area = c.bounds;
                area.Extents += Vector3.Abs(b.velocity * dt);
                WakeAround(area);
            }
        }
    }

    /// <summary>A rough measure of how fast a body's surface moves, for waking what it touches.</summary>
    static float Energy(Rigidbody b) =>
        0.5f * (b.velocity.LengthSquared() + b.angularVelocity.LengthSquared() * b.boundingRadius * b.boundingRadius);

    /// <summary>Kinetic energy per unit mass, which the sleep threshold is measured in.</summary>
    static float KineticEnergyPerMass(Rigidbody b)
    {
        var w = Vector3.Transform(b.angularVelocity, Quaternion.Conjugate(b.rotation));
        return 0.5f * (b.velocity.LengthSquared() + VectorMath.Dot(w, b.unitInertiaLocal.Multiply(w)));
    }

    /// <summary>
    /// What the contact pass reads of a collider it may meet, read once per look into the tree: none of
    /// it changes while contacts are built (wakings wait for the step's end), and one ragdoll's dozen
    /// parts each walk the same list.
    /// </summary>
    internal struct Candidate
    {
        public Collider Collider;
        public Rigidbody? Body;
        public Bounds Bounds;
        public Vector3 Velocity;
        /// <summary>How fast the body's surface can move by its spin alone.</summary>
        public float Spin;
        public int Order, Layer;
        public bool Dynamic, Moves;
    }

    Candidate[] candidates = new Candidate[16];

    void BuildContacts(float dt)
    {
        contacts.Clear();
        contactPass++;
        if (jointGroupsDirty) UpdateJointGroups();
        var found = TakeScratch();
        // The farthest any awake body moves this step: no pair's margin is wider than a body's
        // reach plus this, so a plain box test with it turns most candidates away cheaply.
        float farthest = 0;
        var moving = Active();
        foreach (var b in moving)
            if (!b.IsKinematic && !b.sleeping)
                farthest = MathF.Max(farthest, (VectorMath.Length(b.velocity) + VectorMath.Length(b.angularVelocity) * b.boundingRadius) * dt);
        foreach (var b in moving)
        {
            if (b.IsKinematic || b.sleeping || !b.DetectCollisions) continue;
            float spin = VectorMath.Length(b.angularVelocity) * b.boundingRadius;
            float reach = SpeculativeMargin + (VectorMath.Length(b.velocity) + spin) * dt;
            float widest = reach + farthest;
            // The parts of one ragdoll share one look into the tree.
            int shared = b.jointGroup != null ? GroupCandidates(b.jointGroup, dt) : -1;
            foreach (var c in b.colliders)
            {
                if (c.IsTrigger || c.shape.Kind == ShapeKind.Terrain) continue;
                int from, to;
                if (shared >= 0) (from, to) = (b.jointGroup!.From, b.jointGroup.To);
                else
                {
                    var area = c.bounds;
                    area.Extents += new Vector3(reach);
                    found.Clear();
                    tree.Query(area, found);
                    // Past every group's own stretch: they are read for the whole pass.
                    from = candidateCount;
                    ReadCandidates(found);
                    to = candidateCount;
                    candidateCount = from;
                }
                int layers = layerCollides[c.GameObject.Layer];
                for (int i = from; i < to; i++)
                {
                    ref readonly var k = ref candidates[i];
                    var o = k.Collider;
                    if (o == c) continue;
                    var ob = k.Body;
                    if (ob == b) continue;
                    if (k.Moves && k.Order < b.order) continue; // built from the other side
                    if (!WithinReach(in c.bounds, in k.Bounds, widest)) continue;
                    if ((layers & (1 << k.Layer)) == 0 || (ignoredPairs.Count != 0 && ignoredPairs.Contains(PairKey(c, o))) || JointsForbid(b, ob)) continue;
                    // Two moving bodies close at most at their relative speed plus both spins: parts of one
                    // ragdoll falling together look out only as far as they can reach in this step.
                    float margin = k.Moves
                        ? SpeculativeMargin + (VectorMath.Length(b.velocity - k.Velocity) + spin + k.Spin) * dt
                        : reach;
                    if (!WithinReach(in c.bounds, in k.Bounds, margin)) continue;
                    raw.Clear();
                    Narrowphase.Collide(in c.shape, in o.shape, margin, raw);
                    if (raw.Count == 0) continue;
                    if (k.Dynamic && ob!.sleeping && Energy(b) > ob.SleepThreshold) toWake.Add(ob);
                    foreach (var r in raw) AddContact(b, c, ob, k.Moves, o, in r, dt);
                }
            }
        }
        // The table holds no colliders past the pass, so none that leave the world stay alive in it.
        Array.Clear(candidates, 0, candidatesUsed);
        candidateCount = candidatesUsed = 0;
        GiveScratch(found);
    }

    int candidateCount, candidatesUsed;

    /// <summary>
    /// Appends what the pass needs of the colliders found, leaving out what it never collides with:
    /// triggers and bodies that detect no collisions. Shapes placed lazily are brought up to date first.
    /// </summary>
    void ReadCandidates(List<Collider> found)
    {
        if (candidates.Length < candidateCount + found.Count)
            Array.Resize(ref candidates, Math.Max(candidates.Length * 2, candidateCount + found.Count));
        foreach (var o in found)
        {
            if (o.IsTrigger) continue;
            var ob = o.body;
            if (ob != null && !ob.DetectCollisions) continue;
            o.EnsureFresh();
            ref var k = ref candidates[candidateCount++];
            candidatesUsed = Math.Max(candidatesUsed, candidateCount);
            k.Collider = o;
            k.Body = ob;
            k.Bounds = o.bounds;
            k.Layer = o.GameObject.Layer;
            k.Dynamic = ob != null && !ob.IsKinematic;
            k.Moves = k.Dynamic && !ob!.sleeping;
            if (ob != null)
            {
                k.Order = ob.order;
                k.Velocity = ob.velocity;
                k.Spin = VectorMath.Length(ob.angularVelocity) * ob.boundingRadius;
            }
        }
    }

    /// <summary>
    /// Everything near a group's moving members, found once a step: each member's shapes grown by
    /// how far it can move, plus the tree's own margin for what moves toward it. Read into the
    /// candidates' table, where the group's stretch is <c>From</c> to <c>To</c>.
    /// </summary>
    int GroupCandidates(JointGroup group, float dt)
    {
        if (group.Pass == contactPass) return group.From;
        group.Pass = contactPass;
        var found = group.Found;
        found.Clear();
        bool any = false;
        var area = default(Bounds);
        foreach (var m in group.Members)
        {
            if (m.IsKinematic || m.sleeping || !m.DetectCollisions || m.physics != this) continue;
            float grow = SpeculativeMargin + MovingMargin + (VectorMath.Length(m.velocity) + VectorMath.Length(m.angularVelocity) * m.boundingRadius) * dt;
            foreach (var c in m.colliders)
            {
                if (c.IsTrigger || c.shape.Kind == ShapeKind.Terrain) continue;
                var box = c.bounds;
                box.Extents += new Vector3(grow);
                if (any) area.Encapsulate(box); else area = box;
                any = true;
            }
        }
        if (any) tree.Query(area, found);
        group.From = candidateCount;
        ReadCandidates(found);
        group.To = candidateCount;
        return group.From;
    }

    static bool WithinReach(in Bounds a, in Bounds b, float margin)
    {
        var d = Vector3.Abs(a.Center - b.Center) - a.Extents - b.Extents;
        return d.X < margin && d.Y < margin && d.Z < margin;
    }

    void AddContact(Rigidbody a, Collider ca, Rigidbody? b, bool bMoves, Collider cb, in RawContact r, float dt)
    {
        // Filled in place: the constraint is large, and copying it in costs more than filling it. The
        // list keeps the slots past its end cleared (the constraint holds references), so the new one starts at zero.
        CollectionsMarshal.SetCount(contacts, contacts.Count + 1);
        ref var cc = ref CollectionsMarshal.AsSpan(contacts)[^1];
        var n = r.Normal;
        cc.A = a;
        cc.B = b;
        cc.BMoves = bMoves;
        cc.BCounts = b != null && (bMoves || b.IsKinematic);
        cc.ColliderA = ca;
        cc.ColliderB = cb;
        cc.Point = r.Point;
        cc.Normal = n;
        cc.Separation = r.Separation;
        cc.RA = r.Point - CenterOfMassNow(a);
        cc.RB = b != null ? r.Point - CenterOfMassNow(b) : Vector3.Zero;
        cc.Friction = 0.5f * (ca.Friction + cb.Friction);
        cc.Key = new ContactKey(ca.id, cb.id, r.Feature);
        Basis(n, out cc.Tangent1, out cc.Tangent2);
        cc.MassNormal = InverseOrZero(PrepareRow(ref cc, n, out cc.RowNormal));

        var rel = RelativeVelocity(ref cc);
        cc.RelativeVelocity = rel;
        float vn = VectorMath.Dot(rel, n);
        float bounce = 0.5f * (ca.Bounciness + cb.Bounciness);
        if (bounce > 0 && vn < -BounceThreshold && r.Separation + vn * dt <= 0) cc.Target = -bounce * vn;
        else if (r.Separation > 0) cc.Target = -r.Separation / dt;
        else cc.Target = 0;

        if (warm.TryGetValue(cc.Key, out var w))
        {
            cc.NormalImpulse = w.n;
            cc.TangentImpulse1 = VectorMath.Dot(w.t, cc.Tangent1);
            cc.TangentImpulse2 = VectorMath.Dot(w.t, cc.Tangent2);
        }
    }

    /// <summary>A body's centre of mass, kept from this step's preparation when it had one (a body woken since was not prepared).</summary>
    Vector3 CenterOfMassNow(Rigidbody b) => b.preparedStep == stepCount ? b.stepCenterOfMass : b.CenterOfMassWorld;

    /// <summary>Fills a direction's row and returns its effective inverse mass.</summary>
    static float PrepareRow(ref ContactConstraint c, Vector3 dir, out ContactRow row)
    {
        var a = c.A;
        row.Direction = dir;
        row.ArmA = Vector3.Cross(c.RA, dir);
        row.LinearA = a.invMassAxes * dir;
        row.AngularA = a.invInertiaWorld.Multiply(row.ArmA);
        float k = VectorMath.Dot(dir, row.LinearA) + VectorMath.Dot(row.ArmA, row.AngularA);
        row.ArmB = c.BCounts ? Vector3.Cross(c.RB, dir) : Vector3.Zero;
        if (c.BMoves)
        {
            var b = c.B!;
            row.LinearB = b.invMassAxes * dir;
            row.AngularB = b.invInertiaWorld.Multiply(row.ArmB);
            k += VectorMath.Dot(dir, row.LinearB) + VectorMath.Dot(row.ArmB, row.AngularB);
        }
        else row.LinearB = row.AngularB = Vector3.Zero;
        return k;
    }

    static float InverseOrZero(float k) => k > 1e-12f ? 1f / k : 0f;

    static void Basis(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) >= 0.57735f ? new Vector3(n.Y, -n.X, 0) : new Vector3(0, n.Z, -n.Y);
        t1 = VectorMath.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }

    static Vector3 RelativeVelocity(ref ContactConstraint c)
    {
        var a = c.A;
        var v = a.velocity + Vector3.Cross(a.angularVelocity, c.RA);
        if (c.BCounts)
        {
            var b = c.B!;
            v -= b.velocity + Vector3.Cross(b.angularVelocity, c.RB);
        }
        return v;
    }

    static void ApplyImpulse(ref ContactConstraint c, Vector3 p)
    {
        var a = c.A;
        a.velocity += a.invMassAxes * p;
        a.angularVelocity += a.invInertiaWorld.Multiply(Vector3.Cross(c.RA, p));
        if (c.BMoves)
        {
            var b = c.B!;
            b.velocity -= b.invMassAxes * p;
            b.angularVelocity -= b.invInertiaWorld.Multiply(Vector3.Cross(c.RB, p));
        }
    }

    void WarmStart()
    {
        var span = CollectionsMarshal.AsSpan(contacts);
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.NormalImpulse == 0 && c.TangentImpulse1 == 0 && c.TangentImpulse2 == 0) continue;
            ApplyImpulse(ref c, c.Normal * c.NormalImpulse + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2);
        }
    }

    void SolveVelocities()
    {
        var span = CollectionsMarshal.AsSpan(contacts);
        // The two bodies' velocities stay in locals across a contact's three rows and across the run
        // of contacts between the same two bodies (a pair's contacts come one after another): the same
        // arithmetic in the same order as reading and writing the bodies each time.
        Rigidbody? a = null, b = null;
        bool bMoves = false;
        Vector3 va = default, wa = default, vb = default, wb = default;
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (!ReferenceEquals(c.A, a) || !ReferenceEquals(c.B, b))
            {
                if (a != null) KeepVelocities(a, b, bMoves, va, wa, vb, wb);
                a = c.A;
                b = c.B;
                bMoves = c.BMoves;
                va = a.velocity;
                wa = a.angularVelocity;
                if (c.BCounts) { vb = b!.velocity; wb = b.angularVelocity; }
            }

            // Friction first, bounded by the normal push gathered so far: with no push and no friction
            // held, both rows come out at zero, so a contact not (yet) pressing costs one row.
            float limit = c.Friction * c.NormalImpulse;
            float lambda, total;
            if (limit > 0 || c.TangentImpulse1 != 0 || c.TangentImpulse2 != 0)
            {
                // The bodies' masses and arms do not change within a step, so the rows come out the
                // same now as when the contact was made; many contacts never need them.
                if (!c.HasFrictionRows)
                {
                    c.MassTangent1 = InverseOrZero(PrepareRow(ref c, c.Tangent1, out c.RowTangent1));
                    c.MassTangent2 = InverseOrZero(PrepareRow(ref c, c.Tangent2, out c.RowTangent2));
                    c.HasFrictionRows = true;
                }
                lambda = -RowVelocity(in c.RowTangent1, c.BCounts, va, wa, vb, wb) * c.MassTangent1;
                total = Math.Clamp(c.TangentImpulse1 + lambda, -limit, limit);
                lambda = total - c.TangentImpulse1;
                c.TangentImpulse1 = total;
                if (lambda != 0) ApplyRow(in c.RowTangent1, c.BMoves, lambda, ref va, ref wa, ref vb, ref wb);

                lambda = -RowVelocity(in c.RowTangent2, c.BCounts, va, wa, vb, wb) * c.MassTangent2;
                total = Math.Clamp(c.TangentImpulse2 + lambda, -limit, limit);
                lambda = total - c.TangentImpulse2;
                c.TangentImpulse2 = total;
                if (lambda != 0) ApplyRow(in c.RowTangent2, c.BMoves, lambda, ref va, ref wa, ref vb, ref wb);
            }

            lambda = -(RowVelocity(in c.RowNormal, c.BCounts, va, wa, vb, wb) - c.Target) * c.MassNormal;
            total = MathF.Max(c.NormalImpulse + lambda, 0f);
            lambda = total - c.NormalImpulse;
            c.NormalImpulse = total;
            // A row that adds nothing (a contact held apart, friction at its limit) leaves the
            // velocities as they are, and the next row need not wait for it.
            if (lambda != 0) ApplyRow(in c.RowNormal, c.BMoves, lambda, ref va, ref wa, ref vb, ref wb);
        }
        if (a != null) KeepVelocities(a, b, bMoves, va, wa, vb, wb);
    }

    static void KeepVelocities(Rigidbody a, Rigidbody? b, bool bMoves, Vector3 va, Vector3 wa, Vector3 vb, Vector3 wb)
    {
        a.velocity = va;
        a.angularVelocity = wa;
        if (bMoves) { b!.velocity = vb; b.angularVelocity = wb; }
    }

    /// <summary>How fast the contact's two points close along a row's direction (the same as the relative velocity dotted with it).</summary>
    static float RowVelocity(in ContactRow row, bool bCounts, Vector3 va, Vector3 wa, Vector3 vb, Vector3 wb)
    {
        float v = VectorMath.Dot(va, row.Direction) + VectorMath.Dot(wa, row.ArmA);
        if (bCounts) v -= VectorMath.Dot(vb, row.Direction) + VectorMath.Dot(wb, row.ArmB);
        return v;
    }

    static void ApplyRow(in ContactRow row, bool bMoves, float lambda, ref Vector3 va, ref Vector3 wa, ref Vector3 vb, ref Vector3 wb)
    {
        va += row.LinearA * lambda;
        wa += row.AngularA * lambda;
        if (bMoves)
        {
            vb -= row.LinearB * lambda;
            wb -= row.AngularB * lambda;
        }
    }

    void KeepImpulses()
    {
        warm.Clear();
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(contacts))
            warm[c.Key] = (c.NormalImpulse, c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2);
    }

    /// <summary>Pushes overlapping bodies apart directly, without adding speed (so resting bodies do not hop).</summary>
    void CorrectPositions()
    {
        var span = CollectionsMarshal.AsSpan(contacts);
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Separation >= -Slop) continue;
            var a = c.A;
            var moved = a.correction - (c.BMoves ? c.B!.correction : Vector3.Zero);
            float depth = -(c.Separation + VectorMath.Dot(moved, c.Normal));
            if (depth <= Slop) continue;
            float k = VectorMath.Dot(c.Normal, a.invMassAxes * c.Normal);
            if (c.BMoves) k += VectorMath.Dot(c.Normal, c.B!.invMassAxes * c.Normal);
            if (k <= 0) continue;
            float lambda = PositionFactor * (depth - Slop) / k;
            a.correction += a.invMassAxes * c.Normal * lambda;
            if (c.BMoves) c.B!.correction -= c.B.invMassAxes * c.Normal * lambda;
        }
    }

    void IntegratePositions(float dt)
    {
        foreach (var b in Active())
        {
            if (b.IsKinematic)
            {
                if (b.moveTarget is { } target) b.position = target;
                if (b.rotateTarget is { } rt) b.rotation = rt;
                continue;
            }
            if (b.sleeping) continue;
            var w = b.angularVelocity;
            float speed = VectorMath.Length(w);
            if (speed > b.MaxAngularVelocity) { w *= b.MaxAngularVelocity / speed; speed = b.MaxAngularVelocity; b.angularVelocity = w; }
            var com = b.CenterOfMassWorld + b.velocity * dt + b.correction;
            if (speed > 1e-9f)
                b.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * b.rotation);
            b.position = com - Vector3.Transform(b.localCenterOfMass, b.rotation);
        }
    }

    void WritePoses()
    {
        var moving = Active();
        writingPoses = true;
        try
        {
            foreach (var b in moving)
            {
                if (b.IsKinematic ? b.moveTarget == null && b.rotateTarget == null : b.sleeping) continue;
                var t = b.Transform;
                t.Position = b.position;
                t.Rotation = b.rotation;
            }
        }
        finally { writingPoses = false; }
        foreach (var b in moving)
        {
            if (b.IsKinematic)
            {
                if (b.moveTarget == null && b.rotateTarget == null) continue;
                b.moveTarget = null;
                b.rotateTarget = null;
            }
            else if (b.sleeping) continue;
            _ = b.Transform.LocalToWorld; // re-arms the move notice that tells us about teleports
            b.poseDirty = false;
        }
    }

    /// <summary>The awake and kinematic bodies in the bodies' order, brought up to date when one woke, slept, came or went.</summary>
    List<Rigidbody> Active()
    {
        if (!activeDirty) return active;
        activeDirty = false;
        active.Clear();
        foreach (var b in bodies)
            if (b.IsKinematic || !b.sleeping) active.Add(b);
        return active;
    }

    int[] island = [];
    float[] least = [];

    /// <summary>
    /// Bodies touching each other form an island that sleeps only when every member has been still
    /// long enough; one body dozing off under another would turn into a wall and jolt the rest.
    /// </summary>
    void UpdateSleep(float dt)
    {
        int n = bodies.Count;
        if (island.Length < n)
        {
            island = new int[Math.Max(n, island.Length * 2)];
            least = new float[island.Length];
        }
        for (int i = 0; i < n; i++) island[i] = i;
        // A body's order is its index among the bodies; only the awake ones are timed and decided.
        var moving = Active();
        foreach (var b in moving)
        {
            if (b.IsKinematic || b.sleeping) continue;
            if (KineticEnergyPerMass(b) < b.SleepThreshold) b.sleepTimer += dt;
            else b.sleepTimer = 0;
        }
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(contacts))
            if (c.BMoves) Union(c.A.order, c.B!.order);
        foreach (var j in joints)
            if (j.ConnectedBody is { } other && !other.IsKinematic && other.physics == this && j.body!.physics == this)
                Union(j.body.order, other.order);
        // Each island's least rested member decides for all of them.
        Array.Fill(least, float.PositiveInfinity, 0, n);
        foreach (var b in moving)
        {
            if (b.IsKinematic || b.sleeping) continue;
            int root = Find(b.order);
            least[root] = MathF.Min(least[root], b.sleepTimer);
        }
        foreach (var b in moving)
        {
            if (b.IsKinematic || b.sleeping) continue;
            if (least[Find(b.order)] >= SleepDelay) b.Sleep();
        }
    }

    int Find(int i)
    {
        while (island[i] != i) { island[i] = island[island[i]]; i = island[i]; }
        return i;
    }

    void Union(int a, int b)
    {
        a = Find(a); b = Find(b);
        if (a != b) island[Math.Max(a, b)] = Math.Min(a, b);
    }

    // ----- Callbacks -----

    void UpdateTouching()
    {
        touchingNext.Clear();
        newTouches.Clear();
        // A pair's contacts come one after another: the pair just seen is looked up once.
        long lastKey = -1;
        TouchInfo? last = null;
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(contacts))
        {
            if (c.NormalImpulse <= 0 && c.Separation > TouchDistance) continue;
            long key = PairKey(c.ColliderA, c.ColliderB);
            var info = key == lastKey ? last : touchingNext.GetValueOrDefault(key);
            lastKey = key;
            if (info != null)
            {
                last = info;
                if (info.IsNew && info.Points.Count < 4) info.Points.Add((c.Point, c.Normal, c.Separation));
                continue;
            }
            if (touching.TryGetValue(key, out var old))
            {
                old.IsNew = false;
                touchingNext[key] = last = old;
                continue;
            }
            info = new TouchInfo { A = c.ColliderA, B = c.ColliderB, RelativeVelocity = c.RelativeVelocity, IsNew = true };
            info.Points.Add((c.Point, c.Normal, c.Separation));
            touchingNext[key] = last = info;
            newTouches.Add(info);
        }
        // Sleeping bodies build no contacts, yet they still touch what they lie on.
        foreach (var (key, info) in touching)
        {
            if (touchingNext.ContainsKey(key)) continue;
            if (info.A.physics != this || info.B.physics != this) continue;
            if (info.A.body is { sleeping: true } || info.B.body is { sleeping: true })
            {
                info.IsNew = false;
                touchingNext[key] = info;
            }
        }
        foreach (var info in newTouches)
        {
            var forA = new ContactPoint[info.Points.Count];
            var forB = new ContactPoint[info.Points.Count];
            for (int i = 0; i < info.Points.Count; i++)
            {
                var (p, n, s) = info.Points[i];
                forA[i] = new ContactPoint(p, n, s, info.A, info.B);
                forB[i] = new ContactPoint(p, -n, s, info.B, info.A);
            }
            events.Add(new PendingEvent(EventKind.CollisionEnter, info.A, info.B, new Collision(info.B, -info.RelativeVelocity, forA)));
            events.Add(new PendingEvent(EventKind.CollisionEnter, info.B, info.A, new Collision(info.A, info.RelativeVelocity, forB)));
        }
        (touching, touchingNext) = (touchingNext, touching);
    }

    void UpdateTriggers()
    {
        triggerPairsNext.Clear();
        if (triggers.Count > 0)
        {
            var found = TakeScratch();
            foreach (var t in triggers)
            {
                found.Clear();
                tree.Query(t.bounds, found);
                foreach (var o in found)
                {
                    if (o == t) continue;
                    if (o.body != null && o.body == t.body) continue;
                    // As on phones: a pair reports only when one side can move by itself.
                    if (t.body == null && o.body == null && t is not CharacterController && o is not CharacterController) continue;
                    if (!ShouldCollide(t, o)) continue;
                    o.EnsureFresh();
                    if (!ShapeMath.Overlap(in t.shape, in o.shape)) continue;
                    long key = PairKey(t, o);
                    if (!triggerPairsNext.ContainsKey(key)) triggerPairsNext[key] = (t, o);
                }
            }
            GiveScratch(found);
        }
        foreach (var (key, pair) in triggerPairsNext)
        {
            if (triggerPairs.ContainsKey(key)) continue;
            events.Add(new PendingEvent(EventKind.TriggerEnter, pair.trigger, pair.other, null));
            events.Add(new PendingEvent(EventKind.TriggerEnter, pair.other, pair.trigger, null));
        }
        foreach (var (key, pair) in triggerPairs)
        {
            if (triggerPairsNext.ContainsKey(key)) continue;
            events.Add(new PendingEvent(EventKind.TriggerExit, pair.trigger, pair.other, null));
            events.Add(new PendingEvent(EventKind.TriggerExit, pair.other, pair.trigger, null));
        }
        (triggerPairs, triggerPairsNext) = (triggerPairsNext, triggerPairs);
    }

    /// <summary>A collider that left the world takes its pairs along, without exit calls.</summary>
    void ForgetPairs(Collider c)
    {
        List<long>? drop = null;
        foreach (var (key, info) in touching)
            if (info.A == c || info.B == c) (drop ??= []).Add(key);
        if (drop != null) foreach (var k in drop) touching.Remove(k);
        drop = null;
        foreach (var (key, pair) in triggerPairs)
            if (pair.trigger == c || pair.other == c) (drop ??= []).Add(key);
        if (drop != null) foreach (var k in drop) triggerPairs.Remove(k);
    }

    readonly List<PendingEvent> dispatching = [];

    void DispatchEvents()
    {
        if (events.Count == 0) return;
        dispatching.Clear();
        dispatching.AddRange(events);
        events.Clear();
        foreach (var e in dispatching)
        {
            var receiver = e.Receiver;
            if (receiver.IsDestroyed || receiver.gameObject == null) continue;
            Deliver(receiver.GameObject, e);
            var owner = receiver.body?.GameObject;
            if (owner != null && owner != receiver.GameObject) Deliver(owner, e);
        }
        dispatching.Clear();
    }

    readonly ListCopies<Component> receiverLists = new();

    void Deliver(GameObject target, PendingEvent e)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        // A snapshot, since a receiver may add or remove components; the lists are kept for the next event.
        var receivers = receiverLists.Take(target.Components);
        try
        {
            foreach (var comp in receivers)
            {
                if (comp.IsDestroyed) continue;
                try
                {
                    switch (e.Kind)
                    {
                        case EventKind.CollisionEnter: comp.OnCollisionEnter(e.Collision!); break;
                        case EventKind.TriggerEnter: comp.OnTriggerEnter(e.Other); break;
                        case EventKind.TriggerExit: comp.OnTriggerExit(e.Other); break;
                    }
                }
                catch (Exception ex) { world.ReportException(ex, comp); }
            }
        }
        finally { receiverLists.Give(receivers); }
    }
}
