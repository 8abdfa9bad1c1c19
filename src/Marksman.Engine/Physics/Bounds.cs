/*
 * Stores an axis-aligned box as a centre and half-size, and answers overlap, containment, distance
 * and ray queries on it. Corners are derived from those two fields on each read, so growing the
 * box goes through its corners and rebuilds both fields with FromMinMax. Ray tests share one path:
 * the ray overload calls the direction overload, which inverts the direction and runs the slab
 * test per axis. Faces count as part of the box throughout.
 */
using System.Numerics;

namespace Marksman.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    /// <summary>
    /// Half the size per axis. The constructor and the Size setter keep it non-negative, but direct
    /// writes are not checked, and the containment and overlap tests rely on it.
    /// </summary>
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    /// <summary>
    /// Swapped corners still give the same box, since the constructor takes the absolute size: 3
    /// and 1 on an axis give centre 2, extent 1.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Size { readonly get => Extents * 2f; set => Extents = Vector3.Abs(value) * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Contains(in Bounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMin.X && aMin.Y <= bMin.Y && aMin.Z <= bMin.Z &&
               aMax.X >= bMax.X && aMax.Y >= bMax.Y && aMax.Z >= bMax.Z;
    }

    /// <summary>
    /// Boxes overlap when their centres are no further apart than the summed extents on all three
    /// axes. Spans 0..2 and 2..4 only touch (distance 2, sum 2) and still count.
    /// </summary>
    public readonly bool Intersects(in Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>Grows the box to hold <paramref name="p"/>.</summary>
    public void Encapsulate(Vector3 p)
    {
        // Both corners are read before the assignment below, because Min and Max depend on the
        // fields it replaces. A default box is a point at the origin, so growing one keeps the
        // origin inside.
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        this = FromMinMax(min, max);
    }

    public void Encapsulate(in Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        this = FromMinMax(min, max);
    }

    /// <summary>Grows every side by <paramref name="amount"/> / 2, as the size grows by the amount.</summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>
    /// Zero for a point inside, as clamping leaves it unchanged.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Slab test; <paramref name="distance"/> is where the ray enters (0 when it starts inside).</summary>
    public readonly bool IntersectRay(in Ray ray, out float distance) =>
        IntersectRay(ray.Origin, ray.Direction, float.PositiveInfinity, out distance);

    internal readonly bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        var inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        return IntersectRayInverse(origin, inv, maxDistance, out distance);
    }

    /// <summary>
    /// Takes the reciprocal direction so a caller can compute it once for many boxes. Distances are
    /// multiples of the direction's length, so they are world units only when it is normalized.
    /// </summary>
    internal readonly bool IntersectRayInverse(Vector3 origin, Vector3 invDirection, float maxDistance, out float distance)
    {
        // Starting at 0 rejects boxes wholly behind the origin and yields 0 when the ray starts
        // inside.
        float enter = 0f, exit = maxDistance;
        Vector3 min = Min, max = Max;
        if (!Slab(origin.X, invDirection.X, min.X, max.X, ref enter, ref exit) ||
            !Slab(origin.Y, invDirection.Y, min.Y, max.Y, ref enter, ref exit) ||
            !Slab(origin.Z, invDirection.Z, min.Z, max.Z, ref enter, ref exit))
        {
            distance = 0;
            return false;
        }
        distance = enter;
        return true;
    }

    /// <summary>
    /// Narrows the shared enter..exit interval to one axis; an empty interval is a miss. With o =
    /// 10, inv = -1 and a slab of 4..6, the crossings 6 and 4 are swapped to enter at 4 and leave
    /// at 6.
    /// </summary>
    static bool Slab(float o, float inv, float min, float max, ref float enter, ref float exit)
    {
        // Handled apart because an origin exactly on a face would multiply 0 by infinity and give
        // NaN.
        if (float.IsInfinity(inv))
            return o >= min && o <= max; // parallel to this slab: inside it or never
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
