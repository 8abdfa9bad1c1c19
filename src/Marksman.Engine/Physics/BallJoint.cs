using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Holds a point of this object's rigid body to a point of <see cref="ConnectedBody"/> (or to a
/// fixed point in the world when there is none), leaving both free to turn about it: the joint of a
/// ragdoll's limbs. The two bodies do not collide with each other unless
/// <see cref="EnableCollision"/> is set, and they sleep and wake together.
/// </summary>
public sealed class BallJoint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor, connectedAnchor;
    bool enableCollision;

    internal Rigidbody? body;
    internal PhysicsWorld? physics;
    // Anchors relative to each body's node, in its rotated (and scaled) frame; set when the joint joins the world.
    internal Vector3 localA, localB;
    internal Vector3 impulse;
    internal Matrix3 invK;
    internal Vector3 rA, rB;
    internal bool connectedMoves;

    /// <summary>The body at the other end; none pins the joint to the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Reattach(); } }

    /// <summary>The joint point in this node's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Reattach(); } }

    /// <summary>
    /// The joint point in the connected body's local space (world space without one). Unless
    /// <see cref="AutoConfigureConnectedAnchor"/> is off, it is taken from where <see cref="Anchor"/>
    /// lies when the joint starts.
    /// </summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; Reattach(); } }

    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Reattach(); } }

    /// <summary>
    /// Friction in the joint, per second: how fast the two bodies' relative spin dies away. A
    /// limb lying on the ground would otherwise roll round its joint like a cone for a long time.
    /// </summary>
    public float Damping { get => damping; set => damping = MathF.Max(0, value); }
    float damping = 2f;

    void Reattach()
    {
        if (physics == null) return;
        var p = physics;
        p.RemoveJoint(this);
        p.AddJoint(this);
    }

    /// <summary>Works out both anchors from the current poses.</summary>
    internal bool Configure()
    {
        body = GetComponent<Rigidbody>();
        if (body == null || body.physics == null) return false;
        var t = Transform;
        var worldAnchor = t.TransformPoint(anchor);
        localA = Vector3.Transform(worldAnchor - t.Position, Quaternion.Conjugate(t.Rotation));
        if (connectedBody != null)
        {
            var ct = connectedBody.Transform;
            var connectedWorld = AutoConfigureConnectedAnchor ? worldAnchor : ct.TransformPoint(connectedAnchor);
            if (AutoConfigureConnectedAnchor) connectedAnchor = ct.InverseTransformPoint(worldAnchor);
            localB = Vector3.Transform(connectedWorld - ct.Position, Quaternion.Conjugate(ct.Rotation));
        }
        else
        {
            if (AutoConfigureConnectedAnchor) connectedAnchor = worldAnchor;
            localB = connectedAnchor;
        }
        impulse = Vector3.Zero;
        return true;
    }

    protected internal override void OnEnable() => World.Physics.AddJoint(this);
    protected internal override void OnDisable() => physics?.RemoveJoint(this);
}
