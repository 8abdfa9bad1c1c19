using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// One bound for the colliders of an animated figure. The colliders below this node that have no
/// rigid body (a soldier's hit zones on his limbs) stand in the collider tree by one box, a cube of
/// <see cref="Radius"/> round <see cref="Center"/>, which moves only with this node; each works out
/// its exact place only when a query or a contact reaches that box. Animation then moves limbs
/// without refreshing their colliders until something looks, and a query gets the same answer as
/// if they had been refreshed every step. The box must hold every collider below in every pose.
/// </summary>
public sealed class ColliderCluster : Component
{
    Vector3 center;
    float radius = 1f;
    Action? onMoved;

    internal PhysicsWorld? physics;
    internal readonly List<Collider> members = [];
    internal Bounds box;
    internal bool queued;

    /// <summary>The box's centre, in this node's local space.</summary>
    public Vector3 Center { get => center; set { center = value; physics?.QueueCluster(this); } }

    /// <summary>Half the box's side, in metres (times the node's largest scale).</summary>
    public float Radius { get => radius; set { radius = MathF.Max(0, value); physics?.QueueCluster(this); } }

    /// <summary>The colliders that stand in the tree by this box.</summary>
    public int MemberCount => members.Count;

    internal Bounds ComputeBox()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var r = new Vector3(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        var c = t.TransformPoint(center);
        return Bounds.FromMinMax(c - r, c + r);
    }

    internal void Subscribe() { onMoved ??= () => physics?.QueueCluster(this); Transform.Moved += onMoved; }
    internal void Unsubscribe() { if (onMoved != null) Transform.Moved -= onMoved; }

    protected internal override void OnEnable() => World.Physics.AddCluster(this);
    protected internal override void OnDisable() => physics?.RemoveCluster(this);
}
