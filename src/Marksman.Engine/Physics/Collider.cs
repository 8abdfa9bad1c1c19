using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A solid (or, as a trigger, a sensing volume) attached to a scene object. It follows its node's
/// position, rotation and scale, joins the world's physics while it is enabled, and belongs to the
/// nearest rigid body at or above its node, if any.
/// </summary>
public abstract class Collider : Component
{
    static int nextId;

    bool isTrigger;
    Vector3 center;
    float friction = 0.6f, bounciness;
    Action? onMoved;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal ShapeData shape;
    internal Bounds bounds;
    internal int proxy = -1;
    internal Rigidbody? body;
    /// <summary>The cluster whose box stands for this collider in the tree; its shape is then worked out when looked at.</summary>
    internal ColliderCluster? cluster;
    internal PhysicsWorld? physics;
    internal bool queued;
    internal int listIndex = -1;
    /// <summary>Times the tree had to re-insert this collider (tests check statics stay put).</summary>
    internal int reinsertions;

    internal Collider() { }

    /// <summary>A trigger reports overlaps and is passed through by bodies.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            physics?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Offset of the shape from the node, in the node's local space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>Coulomb friction coefficient; the two colliders of a contact are averaged.</summary>
    public float Friction { get => friction; set => friction = MathF.Max(0, value); }

    /// <summary>0 absorbs an impact, 1 bounces it back fully; averaged like friction.</summary>
    public float Bounciness { get => bounciness; set => bounciness = Math.Clamp(value, 0f, 1f); }

    public Rigidbody? AttachedRigidbody => body;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            if (physics != null) { physics.Refresh(this); return bounds; }
            return ShapeMath.ComputeBounds(BuildShape());
        }
    }

    internal ShapeData CurrentShape
    {
        get
        {
            if (physics != null) { physics.Refresh(this); return shape; }
            return BuildShape();
        }
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0)) return false;
        var s = CurrentShape;
        if (!ShapeMath.Raycast(in s, ray.Origin, ray.Direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = CurrentShape;
        float d = ShapeMath.SignedDistance(in s, position, out var surface, out _);
        return d <= 0 ? position : surface;
    }

    /// <summary>Shape in world space from the node's current pose.</summary>
    internal ShapeData BuildShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        return BuildShape(t.TransformPoint(center), t.Rotation, scale);
    }

    internal abstract ShapeData BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    /// <summary>Brings a cluster member's shape up to date before it is tested (others are kept fresh by the world's sync).</summary>
    internal void EnsureFresh()
    {
        if (queued && cluster != null) physics!.Refresh(this);
    }

    internal bool IsStaticShape => body == null || body.IsKinematic;

    /// <summary>Call after a size property changed.</summary>
    internal void ShapeChanged()
    {
        if (physics == null) return;
        physics.QueueRefresh(this);
        body?.MarkMassDirty();
    }

    internal void Subscribe() { onMoved ??= () => physics?.QueueRefresh(this); Transform.Moved += onMoved; }
    internal void Unsubscribe() { if (onMoved != null) Transform.Moved -= onMoved; }

    protected internal override void OnEnable() => World.Physics.AddCollider(this);
    protected internal override void OnDisable() => physics?.RemoveCollider(this);
    protected internal override void OnParentChanged() => physics?.RebindSubtree(GameObject);
}
