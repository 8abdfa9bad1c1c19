using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> slides along whatever it meets, climbs steps
/// up to <see cref="StepOffset"/>, refuses slopes steeper than <see cref="SlopeLimit"/> and reports
/// whether it stands on ground. It is not pushed by bodies, and ignores the colliders of its own
/// node and children (a character's hit zones). Rotation of the node does not tilt the capsule.
/// </summary>
public sealed class CharacterController : Collider
{
    float height = 2f, radius = 0.5f, stepOffset = 0.3f, slopeLimit = 45f, skinWidth = 0.08f, minMoveDistance;
    float fallSpeed;

    public float Height { get => height; set { height = MathF.Max(0, value); ShapeChanged(); } }
    public float Radius { get => radius; set { radius = MathF.Max(0, value); ShapeChanged(); } }
    /// <summary>Tallest ledge the character walks up without jumping.</summary>
    public float StepOffset { get => stepOffset; set => stepOffset = MathF.Max(0, value); }
    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit { get => slopeLimit; set => slopeLimit = Math.Clamp(value, 0f, 90f); }
    /// <summary>How close ground must be below the capsule to count as standing on it.</summary>
    public float SkinWidth { get => skinWidth; set => skinWidth = MathF.Max(0.0001f, value); }
    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance { get => minMoveDistance; set => minMoveDistance = MathF.Max(0, value); }

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>Speed of the last move, in units per second of scaled time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override ShapeData BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        CapsuleCollider.Build(worldCenter, Quaternion.Identity, scale, radius, height, CapsuleDirection.Y);

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along obstacles.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags;
        var t = Transform;
        var start = t.Position;
        if (physics == null)
        {
            t.Position = start + motion;
            return CollisionFlags = CollisionFlags.None;
        }
        if (motion.Length() < minMoveDistance) motion = Vector3.Zero;

        physics.SyncTransforms();
        coreOffset = t.TransformPoint(Center) - start;
        coreScale = Vector3.Abs(t.LossyScale);
        var flags = CollisionFlags.None;
        var pos = start;
        Core(start, out var low, out _, out float r0);
        // Ledges up to the step offset above where the feet were are walked onto, if standing.
        stepTop = IsGrounded && stepOffset > 0 ? low.Y - r0 + stepOffset : float.NegativeInfinity;
        pos = Slide(pos, new Vector3(motion.X, 0, motion.Z), ref flags);
        pos = Slide(pos, new Vector3(0, motion.Y, 0), ref flags);
        if (motion.Y <= 0 && (flags & CollisionFlags.Below) == 0 && OnGround(pos)) flags |= CollisionFlags.Below;

        t.Position = pos;
        physics.QueueRefresh(this);
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> (units per second; the vertical part is ignored) with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        var g = physics?.Gravity.Y ?? -9.81f;
        fallSpeed = IsGrounded ? MathF.Min(0, g * dt) : fallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) fallSpeed = 0;
        return IsGrounded;
    }

    Vector3 coreOffset, coreScale = Vector3.One;
    float stepTop;

    // Capsule core for the node at 'pos'.
    void Core(Vector3 pos, out Vector3 a, out Vector3 b, out float r)
    {
        var s = CapsuleCollider.Build(pos + coreOffset, Quaternion.Identity, coreScale, radius, height, CapsuleDirection.Y);
        a = s.A; b = s.B; r = s.Radius;
    }

    bool Blocks(Collider o) =>
        o != this && !o.IsTrigger && !o.Transform.IsChildOf(Transform) && physics!.ShouldCollide(this, o);

    Vector3 Slide(Vector3 pos, Vector3 delta, ref CollisionFlags flags)
    {
        Core(pos, out _, out _, out float r);
        float length = delta.Length();
        int steps = length < 1e-7f ? 1 : Math.Clamp((int)MathF.Ceiling(length / MathF.Max(r * 0.5f, 0.01f)), 1, 256);
        var step = delta / steps;
        for (int i = 0; i < steps; i++)
        {
            pos += step;
            pos = Depenetrate(pos, ref flags);
        }
        return pos;
    }

    Vector3 Depenetrate(Vector3 pos, ref CollisionFlags flags)
    {
        float cosLimit = MathF.Cos(slopeLimit * MathUtil.Deg2Rad) - 1e-4f;
        var found = physics!.TakeScratch();
        for (int iteration = 0; iteration < 4; iteration++)
        {
            Core(pos, out var a, out var b, out float r);
            var area = ShapeMath.ComputeBounds(ShapeData.Capsule(a, b, r + skinWidth));
            found.Clear();
            physics.QueryTree(area, found);
            bool pushed = false;
            foreach (var o in found)
            {
                if (!Blocks(o)) continue;
                float gap = ShapeMath.SegmentDistance(in o.shape, a, b, out _, out var surface, out var n) - r;
                if (gap >= 0) continue;
                float depth = -gap;
                Vector3 push;
                if (n.Y >= cosLimit)
                {
                    flags |= CollisionFlags.Below;
                    push = n * depth;
                }
                else if (n.Y <= -0.5f)
                {
                    flags |= CollisionFlags.Above;
                    push = n * depth;
                }
                else if (surface.Y <= stepTop && IsStepEdge(o, surface, n, cosLimit))
                {
                    // The edge of a low ledge: ride up over it as if it were a ramp.
                    flags |= CollisionFlags.Below;
                    push = n * depth;
                }
                else
                {
                    // Too steep to stand on: push out sideways only, so walls and steep slopes are not climbed.
                    flags |= CollisionFlags.Sides;
                    var h = new Vector3(n.X, 0, n.Z);
                    float hl = h.Length();
                    if (hl < 1e-4f) push = n * depth;
                    else
                    {
                        h /= hl;
                        push = h * (depth / MathF.Max(Vector3.Dot(n, h), 0.2f));
                    }
                }
                pos += push;
                a += push; b += push;
                pushed = true;
            }
            if (!pushed) break;
        }
        physics.GiveScratch(found);
        return pos;
    }

    /// <summary>A ray down just inside the contact finds walkable ground no higher than a step: a ledge, not a slope or a wall.</summary>
    bool IsStepEdge(Collider o, Vector3 contact, Vector3 normal, float cosLimit)
    {
        var inward = -new Vector3(normal.X, 0, normal.Z);
        float l = inward.Length();
        if (l < 1e-4f) return false;
        var origin = contact + inward / l * 0.02f + Vector3.UnitY * (stepTop - contact.Y + 0.05f);
        if (!o.Raycast(new Ray(origin, -Vector3.UnitY), out var hit, stepTop - contact.Y + 0.1f)) return false;
        return hit.Normal.Y >= cosLimit && hit.Point.Y <= stepTop + 1e-3f;
    }

    bool OnGround(Vector3 pos)
    {
        Core(pos, out var a, out var b, out float r);
        float cosLimit = MathF.Cos(slopeLimit * MathUtil.Deg2Rad) - 1e-4f;
        var down = new Vector3(0, -skinWidth, 0);
        a += down; b += down;
        var found = physics!.TakeScratch();
        physics.QueryTree(ShapeMath.ComputeBounds(ShapeData.Capsule(a, b, r)), found);
        bool grounded = false;
        foreach (var o in found)
        {
            if (!Blocks(o)) continue;
            float gap = ShapeMath.SegmentDistance(in o.shape, a, b, out _, out _, out var n) - r;
            if (gap < 0 && n.Y >= cosLimit) { grounded = true; break; }
        }
        physics.GiveScratch(found);
        return grounded;
    }
}
