/*
 * Holds the anchor points of ball-jointed bodies together, or one body's anchor at a fixed world
 * point. A joint enters through AddJoint and sits in joints once Configure succeeds, or else in
 * waitingJoints, which PrepareJoints retries. WarmStartJoints must run before SolveJoints and
 * CorrectJoints, because it fills activeJoints and the offsets and inverse matrix they read.
 * Joints that connect two bodies without EnableCollision also fill the bodies' jointedWith lists,
 * from which JointsForbid answers for one pair and UpdateJointGroups builds whole connected
 * groups.
 */
using System.Numerics;

namespace Marksman.Engine;

public sealed partial class PhysicsWorld
{
    readonly List<BallJoint> joints = [];
    readonly List<BallJoint> waitingJoints = [];
    int noCollisionPairCount;

    /// <summary>Bodies held together by joints that keep them from colliding: a ragdoll's parts.</summary>
    internal sealed class JointGroup
    {
        public readonly List<Rigidbody> Members = [];
        public readonly List<Collider> Found = [];
        public int Pass = -1;
        /// <summary>Where this step's candidates stand in the contact pass's table.</summary>
        public int From, To;
    }

    readonly List<JointGroup> jointGroups = [];
    readonly Stack<Rigidbody> groupWalk = new();
    bool jointGroupsDirty = true;

    /// <summary>
    /// Flood-fills from each unlabelled body over jointedWith, so bodies linked only through others
    /// share a group. Joints A–B and B–C give one group of three, while JointsForbid(A, C) stays
    /// false.
    /// </summary>
    void UpdateJointGroups()
    {
        jointGroupsDirty = false;
        foreach (var b in bodies) b.jointGroup = null;
        int used = 0;
        foreach (var b in bodies)
        {
            if (b.jointGroup != null || b.jointedWith.Count == 0) continue;
            // Group objects are reused between rebuilds; those left over have Members emptied at
            // the end so they hold on to no bodies.
            if (used == jointGroups.Count) jointGroups.Add(new JointGroup());
            var group = jointGroups[used++];
            group.Members.Clear();
            group.Pass = -1;
            b.jointGroup = group;
            groupWalk.Push(b);
            while (groupWalk.Count > 0)
            {
                var x = groupWalk.Pop();
                group.Members.Add(x);
                // The label is set on push, not on pop, so a body reached by two routes enters
                // Members once.
                foreach (var y in x.jointedWith)
                    if (y.jointGroup == null && y.physics == this) { y.jointGroup = group; groupWalk.Push(y); }
            }
        }
        for (int i = used; i < jointGroups.Count; i++) jointGroups[i].Members.Clear();
    }

    internal void AddJoint(BallJoint j)
    {
        if (j.physics != null) return;
        j.physics = this;
        // The body may not have joined yet (components enable in order); try again each step.
        if (!TryStart(j)) waitingJoints.Add(j);
    }

    bool TryStart(BallJoint j)
    {
        SyncTransforms();
        if (!j.Configure()) return false;
        joints.Add(j);
        if (j.ConnectedBody != null && !j.EnableCollision) AddNoCollisionPair(j.body!, j.ConnectedBody);
        return true;
    }

    internal void RemoveJoint(BallJoint j)
    {
        if (j.physics != this) return;
        waitingJoints.Remove(j);
        if (joints.Remove(j))
        {
            j.body?.WakeUp();
            j.ConnectedBody?.WakeUp();
            // The joint is in neither list by now and its bodies may have left the world, so the
            // rebuild could miss their lists. It puts back the pairs of the joints that remain.
            j.body?.jointedWith.Clear();
            j.ConnectedBody?.jointedWith.Clear();
            RebuildNoCollisionPairs();
        }
        j.physics = null;
        j.body = null;
    }

    void AddNoCollisionPair(Rigidbody a, Rigidbody b)
    {
        jointGroupsDirty = true;
        a.jointedWith.Add(b);
        b.jointedWith.Add(a);
        noCollisionPairCount++;
    }

    /// <summary>
    /// Empties the lists and adds a pair for each live joint again, so two bodies with two joints
    /// stay paired when one joint goes. Lists are also cleared through the joints, since a body
    /// outside the world is not in bodies.
    /// </summary>
    void RebuildNoCollisionPairs()
    {
        jointGroupsDirty = true;
        foreach (var b in bodies) b.jointedWith.Clear();
        foreach (var j in waitingJoints)
        {
            j.body?.jointedWith.Clear();
            j.ConnectedBody?.jointedWith.Clear();
        }
        noCollisionPairCount = 0;
        foreach (var j in joints)
        {
            j.body?.jointedWith.Clear();
            j.ConnectedBody?.jointedWith.Clear();
        }
        foreach (var j in joints)
            if (j.ConnectedBody != null && !j.EnableCollision) AddNoCollisionPair(j.body!, j.ConnectedBody);
    }

    // A short list per body (a limb has two or three neighbours), cheaper than a set of pairs.
    bool JointsForbid(Rigidbody a, Rigidbody? b)
    {
        if (b == null || noCollisionPairCount == 0) return false;
        foreach (var other in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(a.jointedWith))
            if (ReferenceEquals(other, b)) return true;
        return false;
    }

    static bool Usable(Rigidbody? b) => b != null && b.physics != null && !b.IsDestroyed;

    /// <summary>Joined bodies wake together; a joint whose body left the world waits for it to return.</summary>
    void PrepareJoints(float dt)
    {
        for (int i = waitingJoints.Count - 1; i >= 0; i--)
            if (TryStart(waitingJoints[i])) waitingJoints.RemoveAt(i);
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (!Usable(j.body) || (j.ConnectedBody != null && !Usable(j.ConnectedBody)))
            {
                // The joint must leave joints before the rebuild, or its pair would be added
                // again. Walking backwards lets RemoveAt run without skipping an entry.
                joints.RemoveAt(i);
                waitingJoints.Add(j);
                RebuildNoCollisionPairs();
                continue;
            }
            var a = j.body!;
            var b = j.ConnectedBody;
            // The sleeper is prepared for the current step here, as it joins it late. A wake
            // travels along a chain only as far as the backward walk allows: with A–B before B–C
            // in the list and only A awake, this call wakes B and the next one C.
            if (b != null && a.sleeping != b.sleeping)
            {
                var (asleep, awake) = a.sleeping ? (a, b) : (b, a);
                asleep.WakeUp();
                asleep.PrepareStep(stepCount);
                asleep.correction = Vector3.Zero;
                awake.WakeUp();
            }
        }
    }

    bool JointActive(BallJoint j) => !j.body!.sleeping && !j.body.IsKinematic;

    // The joints whose body is awake this step (sleep and waking only change between steps).
    readonly List<BallJoint> activeJoints = [];

    void WarmStartJoints()
    {
        activeJoints.Clear();
        foreach (var j in joints)
        {
            if (!JointActive(j)) continue;
            activeJoints.Add(j);
            var a = j.body!;
            var b = j.ConnectedBody;
            bool bMoves = b != null && !b.IsKinematic && !b.sleeping;
            j.connectedMoves = bMoves;
            j.rA = Vector3.Transform(j.localA, a.rotation) + a.position - a.CenterOfMassWorld;
            // Without a connected body, localB is itself a world point.
            var pB = b != null ? b.position + Vector3.Transform(j.localB, b.rotation) : j.localB;
            j.rB = b != null ? pB - b.CenterOfMassWorld : Vector3.Zero;
            // The matrix tells how much the anchors' relative velocity changes per unit of
            // impulse; its inverse turns a velocity error into the impulse that cancels it. With
            // inverse masses of 1 and 1 and no offsets it is 2, so an error of 4 needs an impulse
            // of -2.
            var k = Matrix3.Diagonal(a.invMassAxes) + SkewInertia(j.rA, a.invInertiaWorld);
            if (bMoves) k += Matrix3.Diagonal(b!.invMassAxes) + SkewInertia(j.rB, b.invInertiaWorld);
            // A matrix that cannot be inverted becomes zero, so SolveJoints adds no impulse for
            // this joint.
            if (!k.TryInvert(out j.invK)) j.invK = Matrix3.Zero;
            // Starts from the impulse accumulated so far, which SolveJoints then only has to
            // adjust.
            ApplyJointImpulse(j, a, bMoves ? b : null, j.impulse);
            if (j.Damping > 0) DampSpin(j, a, b, bMoves);
        }
    }

    /// <summary>Takes a share of the relative spin out with an equal and opposite turning impulse.</summary>
    void DampSpin(BallJoint j, Rigidbody a, Rigidbody? b, bool bMoves)
    {
        var relative = a.angularVelocity - (b?.angularVelocity ?? Vector3.Zero);
        if (VectorMath.Dot(relative, relative) < 1e-10f) return;
        // The share stays below 1 for any positive damping, so the spin is never reversed: damping
        // 5 and a step of 0.02 give 1 - 1/1.1, about 9 percent.
        float share = 1f - 1f / (1f + j.Damping * stepDt);
        var k = a.invInertiaWorld;
        if (bMoves) k += b!.invInertiaWorld;
        if (!k.TryInvert(out var invK)) return;
        var turn = invK.Multiply(-relative * share);
        a.angularVelocity += a.invInertiaWorld.Multiply(turn);
        if (bMoves) b!.angularVelocity -= b.invInertiaWorld.Multiply(turn);
    }

    // S · I⁻¹ · Sᵀ, with S the cross-product matrix of r.
    static Matrix3 SkewInertia(Vector3 r, in Matrix3 invI)
    {
        // S times a vector equals r cross that vector, so the product gives the velocity at r
        // caused by the turning effect of an impulse there.
        var s = new Matrix3 { M12 = -r.Z, M13 = r.Y, M21 = r.Z, M23 = -r.X, M31 = -r.Y, M32 = r.X };
        return s * invI * s.Transposed();
    }

    static void ApplyJointImpulse(BallJoint j, Rigidbody a, Rigidbody? b, Vector3 p)
    {
        a.velocity += a.invMassAxes * p;
        a.angularVelocity += a.invInertiaWorld.Multiply(Vector3.Cross(j.rA, p));
        if (b == null) return;
        b.velocity -= b.invMassAxes * p;
        b.angularVelocity -= b.invInertiaWorld.Multiply(Vector3.Cross(j.rB, p));
    }

    void SolveJoints()
    {
        foreach (var j in activeJoints)
        {
            var a = j.body!;
            var b = j.ConnectedBody;
            bool bMoves = j.connectedMoves;
            var v = a.velocity + Vector3.Cross(a.angularVelocity, j.rA);
            // A connected body that is not moved by the joint still counts with its own velocity,
            // so the first body follows it.
            if (b != null) v -= b.velocity + Vector3.Cross(b.angularVelocity, j.rB);
            var lambda = j.invK.Multiply(-v);
            j.impulse += lambda;
            ApplyJointImpulse(j, a, bMoves ? b : null, lambda);
        }
    }

    /// <summary>Pulls drifted joint points back together by moving the bodies (no speed is added).</summary>
    void CorrectJoints()
    {
        foreach (var j in activeJoints)
        {
            var a = j.body!;
            var b = j.ConnectedBody;
            bool bMoves = j.connectedMoves;
            var pA = a.position + Vector3.Transform(j.localA, a.rotation) + a.correction;
            var pB = b != null ? b.position + Vector3.Transform(j.localB, b.rotation) + (bMoves ? b.correction : Vector3.Zero) : j.localB;
            var error = pA - pB;
            var wa = a.invMassAxes;
            var wb = bMoves ? b!.invMassAxes : Vector3.Zero;
            var total = wa + wb;
            // Works per axis: one on which neither body can move has a total of 0 and gets no
            // correction instead of a division by zero.
            var share = new Vector3(total.X > 0 ? 1 / total.X : 0, total.Y > 0 ? 1 / total.Y : 0, total.Z > 0 ? 1 / total.Z : 0);
            // Half the gap is closed per call, split by inverse mass. With 1 and 1 and a gap of
            // 0.1, each body moves 0.025 and 0.05 remains.
            var move = error * share * 0.5f;
            a.correction -= move * wa;
            if (bMoves) b!.correction += move * wb;
        }
    }
}
