using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Makes its node move under gravity, forces and contacts, stepped at the fixed step. The colliders
/// on the node and below it (down to the next rigid body) give it its shape, centre of mass and
/// inertia. A kinematic body is moved by code and pushes others without being pushed. A body that
/// stays nearly still for half a second falls asleep until something touches or pushes it.
/// </summary>
public sealed class Rigidbody : Component
{
    const float MinMass = 1e-6f;

    float mass = 1f, drag, angularDrag = 0.05f, maxAngularVelocity = 50f, sleepThreshold = 0.005f;
    bool useGravity = true, isKinematic, detectCollisions = true;
    RigidbodyConstraints constraints;
    Vector3? customCenterOfMass;
    Action? onMoved;

    internal Vector3 velocity, angularVelocity;
    /// <summary>Pose of the node (not of the centre of mass).</summary>
    internal Vector3 position;
    internal Quaternion rotation = Quaternion.Identity;
    /// <summary>Centre of mass relative to the node, in the node's rotated frame.</summary>
    internal Vector3 localCenterOfMass;
    internal Matrix3 invInertiaLocal = Matrix3.Identity;
    /// <summary>Inertia per unit mass, about the centre of mass in the node's rotated frame.</summary>
    internal Matrix3 unitInertiaLocal = Matrix3.Identity;
    internal Matrix3 invInertiaWorld = Matrix3.Identity;
    internal Vector3 invMassAxes = Vector3.One;
    internal Vector3 force, torque;
    internal Vector3 correction;
    internal bool sleeping;
    internal float sleepTimer;
    internal bool massDirty = true, poseDirty = true;
    internal readonly List<Collider> colliders = [];
    /// <summary>Bodies joined to this one by a joint that keeps them from colliding.</summary>
    internal readonly List<Rigidbody> jointedWith = [];
    internal PhysicsWorld.JointGroup? jointGroup;
    internal PhysicsWorld? physics;
    internal int depth, order;
    internal Vector3? moveTarget;
    internal Quaternion? rotateTarget;
    internal float boundingRadius = 0.5f;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass is a finite number.");
            mass = MathF.Max(MinMass, value);
            MarkMassDirty();
        }
    }

    /// <summary>Linear damping per second: 0 keeps the speed, larger values bleed it off.</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0, value); }
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0, value); }
    public bool UseGravity { get => useGravity; set { useGravity = value; WakeUp(); } }

    /// <summary>Moved only by code (<see cref="MovePosition"/>, the node); pushes bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (physics != null) physics.activeDirty = true;
            velocity = angularVelocity = Vector3.Zero;
            MarkMassDirty();
            physics?.OnKinematicChanged(this);
            WakeUp();
        }
    }

    /// <summary>When false the body passes through everything (it still falls).</summary>
    public bool DetectCollisions { get => detectCollisions; set { detectCollisions = value; WakeUp(); } }

    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; MarkMassDirty(); WakeUp(); } }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Radians per second that the spin is capped to.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = MathF.Max(0, value); }

    /// <summary>Kinetic energy per unit mass below which the body may fall asleep.</summary>
    public float SleepThreshold { get => sleepThreshold; set => sleepThreshold = MathF.Max(0, value); }

    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!IsFinite(value)) return;
            velocity = isKinematic ? Vector3.Zero : value * FreeAxes();
            WakeUp();
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            angularVelocity = isKinematic ? Vector3.Zero : value * FreeRotationAxes();
            WakeUp();
        }
    }

    /// <summary>The node's position as the physics sees it; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => physics != null && !poseDirty ? position : Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => physics != null && !poseDirty ? rotation : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Centre of mass relative to the node (in its rotated frame); found from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get { physics?.EnsureMass(this); return localCenterOfMass; }
        set { customCenterOfMass = value; MarkMassDirty(); }
    }

    public void ResetCenterOfMass() { customCenterOfMass = null; MarkMassDirty(); }

    internal Vector3? CustomCenterOfMass => customCenterOfMass;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            physics?.EnsureMass(this);
            return Position + Vector3.Transform(localCenterOfMass, Rotation);
        }
    }

    public bool IsSleeping => sleeping;

    public void Sleep()
    {
        if (isKinematic) return;
        if (!sleeping && physics != null) physics.activeDirty = true;
        sleeping = true;
        velocity = angularVelocity = force = torque = Vector3.Zero;
    }

    /// <summary>Still and awake, as a new body: no motion, no forces waiting (a pooled object put back).</summary>
    internal void Rest()
    {
        velocity = angularVelocity = force = torque = Vector3.Zero;
        WakeUp();
    }

    public void WakeUp()
    {
        if (sleeping && physics != null) physics.activeDirty = true;
        sleeping = false;
        sleepTimer = 0;
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: this.force += force; break;
            case ForceMode.Acceleration: this.force += force * mass; break;
            case ForceMode.Impulse: velocity += force / mass * FreeAxes(); break;
            case ForceMode.VelocityChange: velocity += force * FreeAxes(); break;
        }
        WakeUp();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A turning push about world axes (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        physics?.EnsureMass(this);
        var invI = WorldInverseInertia();
        switch (mode)
        {
            case ForceMode.Force: this.torque += torque; break;
            case ForceMode.Acceleration:
                // Scale by the inertia so that the spin-up ignores mass, as the linear mode does.
                if (invI.TryInvert(out var inertia)) this.torque += inertia.Multiply(torque);
                break;
            case ForceMode.Impulse: angularVelocity += invI.Multiply(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque * FreeRotationAxes(); break;
        }
        WakeUp();
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the push points from the blast (lowered by
    /// <paramref name="upwardsModifier"/>, which lifts what it throws) to the centre of mass and falls
    /// off linearly to nothing at <paramref name="explosionRadius"/>; a radius of 0 means full force at
    /// any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(explosionForce) || !IsFinite(explosionPosition)) return;
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body to a point by the next step (with the velocity that takes); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) return;
        if (isKinematic && physics != null) { moveTarget = target; return; }
        Position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (isKinematic && physics != null) { rotateTarget = target; return; }
        Rotation = target;
    }

    internal void MarkMassDirty() => massDirty = true;

    internal Vector3 FreeAxes() => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

    internal Vector3 FreeRotationAxes() => new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

    internal int FrozenRotationMask =>
        ((constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 1 : 0) |
        ((constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 2 : 0) |
        ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 4 : 0);

    internal Matrix3 WorldInverseInertia() =>
        isKinematic ? Matrix3.Zero : invInertiaLocal.Rotated(Rotation).WithoutAxes(FrozenRotationMask);

    /// <summary>Refreshes the per-step mass terms from the current pose.</summary>
    internal void PrepareStep(int step)
    {
        preparedStep = step;
        stepCenterOfMass = CenterOfMassWorld;
        if (isKinematic) { invMassAxes = Vector3.Zero; invInertiaWorld = Matrix3.Zero; return; }
        invMassAxes = FreeAxes() / mass;
        invInertiaWorld = invInertiaLocal.Rotated(rotation).WithoutAxes(FrozenRotationMask);
    }

    internal Vector3 CenterOfMassWorld => position + Vector3.Transform(localCenterOfMass, rotation);

    /// <summary>The centre of mass as step <see cref="preparedStep"/> found it (the pose holds until positions are integrated), for its contacts.</summary>
    internal Vector3 stepCenterOfMass;
    internal int preparedStep = -1;

    internal void Subscribe()
    {
        onMoved ??= () => { if (physics != null && !physics.writingPoses) poseDirty = true; };
        Transform.Moved += onMoved;
    }

    internal void Unsubscribe() { if (onMoved != null) Transform.Moved -= onMoved; }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => World.Physics.AddBody(this);
    protected internal override void OnDisable() => physics?.RemoveBody(this);
    protected internal override void OnParentChanged() => physics?.RebindSubtree(GameObject);
}
