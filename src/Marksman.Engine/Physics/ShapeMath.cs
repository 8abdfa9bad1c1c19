/*
 * Answers distance, bounds, ray and overlap queries about shapes already placed in world space,
 * holding no state between calls. Each public query switches on the shape's kind: round shapes
 * reduce to a core segment plus a radius, boxes are solved in their own unrotated frame and turned
 * back, and terrain is handed to its collider. Overlap builds on SegmentDistance, which in turn
 * builds on SignedDistance for boxes and terrain. Box rotations must be unit quaternions, since
 * the conjugate serves as the inverse, and ray directions must have unit length for the returned
 * value to be a distance.
 */
using System.Numerics;

namespace Marksman.Engine;

/// <summary>Exact geometry of spheres, capsules and oriented boxes (terrain answers through its own collider).</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.0003 is treated as a
    /// point.
    /// </summary>
    const float Epsilon = 1e-7f;

    /// <summary>
    /// Projects p onto the line and clamps t to the segment. For a = (0,0,0), b = (4,0,0), p =
    /// (1,3,0), t is 4 / 16 = 0.25 and the result is (1,0,0).
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        float len2 = VectorMath.Dot(ab, ab);
        // A near-zero length would make the division blow up, so such a segment answers with its
        // start.
        t = len2 < Epsilon ? 0f : Math.Clamp(VectorMath.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (either may be a point).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = VectorMath.Dot(d1, d1), e = VectorMath.Dot(d2, d2), f = VectorMath.Dot(d2, r);
        float s, t;
        // Point-like segments go first because the general solution divides by a and e, their
        // squared lengths.
        if (a <= Epsilon && e <= Epsilon) { s = t = 0; }
        else if (a <= Epsilon) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = VectorMath.Dot(d1, r);
            if (e <= Epsilon) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = VectorMath.Dot(d1, d2);
                float denom = a * e - b * b;
                // A denominator near zero means parallel segments, where many pairs are equally
                // close; s = 0 picks one and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer matches it, so s is solved
                // again for that fixed end and clamped in turn.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    static Vector3 AnyPerpendicular(Vector3 axis)
    {
        // A sphere's core has no direction, so up stands in as its normal.
        if (VectorMath.Dot(axis, axis) < Epsilon) return Vector3.UnitY;
        var p = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return VectorMath.Normalize(p);
    }

    /// <summary>
    /// Distance from a point to the surface, negative inside; <paramref name="normal"/> points out of the
    /// shape toward the point and <paramref name="surface"/> is the nearest surface point.
    /// </summary>
    public static float SignedDistance(in ShapeData s, Vector3 p, out Vector3 surface, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Round:
            {
                var q = ClosestOnSegment(s.A, s.B, p, out _);
                var d = p - q;
                float len = VectorMath.Length(d);
                // A point on the core itself gives no direction to normalise, so a substitute
                // normal is used; the distance is then about minus the radius.
                normal = len > 1e-6f ? d / len : AnyPerpendicular(s.B - s.A);
                surface = q + normal * s.Radius;
                return len - s.Radius;
            }
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                // In the box's own frame the faces line up with the axes, so clamping each
                // coordinate to the half extents gives the nearest point of the solid.
                var local = Vector3.Transform(p - s.Center, inv);
                var he = s.HalfExtents;
                var clamped = Vector3.Clamp(local, -he, he);
                var d = local - clamped;
                float len2 = VectorMath.Dot(d, d);
                Vector3 nLocal, sLocal;
                float dist;
                // Clamping moved the point, so it lies outside. A point on a face is not moved and
                // takes the other branch, which gives distance 0 and still finds a normal.
                if (len2 > 1e-12f)
                {
                    float len = MathF.Sqrt(len2);
                    nLocal = d / len;
                    sLocal = clamped;
                    dist = len;
                }
                else
                {
                    // Inside: leave through the nearest face.
                    var gap = he - Vector3.Abs(local);
                    // The smallest gap names the nearest face, ties going to X and then Y. With
                    // half extents (1,2,3) and local (0.5,0,0) the gaps are (0.5,2,3), so the exit
                    // is the +X face at distance -0.5.
                    int axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
                    float sign = (axis == 0 ? local.X : axis == 1 ? local.Y : local.Z) >= 0 ? 1f : -1f;
                    nLocal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
                    sLocal = local;
                    if (axis == 0) sLocal.X = sign * he.X; else if (axis == 1) sLocal.Y = sign * he.Y; else sLocal.Z = sign * he.Z;
                    dist = -(axis == 0 ? gap.X : axis == 1 ? gap.Y : gap.Z);
                }
                normal = Vector3.Transform(nLocal, s.Rotation);
                surface = s.Center + Vector3.Transform(sLocal, s.Rotation);
                return dist;
            }
            default:
                return s.Terrain!.SignedDistance(in s, p, out surface, out normal);
        }
    }

    /// <summary>
    /// Signed distance between a segment and a shape's surface (negative when the segment dips inside),
    /// with the segment point that realises it and the shape's outward normal there.
    /// </summary>
    public static float SegmentDistance(in ShapeData s, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 surface, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Round:
            {
                // Two round shapes reduce to their core segments; only the shape's radius is taken
                // off here, and the caller accounts for any radius of its own segment.
                ClosestSegmentSegment(a, b, s.A, s.B, out onSegment, out var core);
                var d = onSegment - core;
                float len = VectorMath.Length(d);
                normal = len > 1e-6f ? d / len : AnyPerpendicular(s.B - s.A);
                surface = core + normal * s.Radius;
                return len - s.Radius;
            }
            case ShapeKind.Box:
            {
                // Alternating projection between two convex sets converges to their closest pair.
                var inv = Quaternion.Conjugate(s.Rotation);
                var la = Vector3.Transform(a - s.Center, inv);
                var lb = Vector3.Transform(b - s.Center, inv);
                var he = s.HalfExtents;
                // Starts from the segment point nearest the box centre, then alternates between
                // clamping to the box and projecting back onto the segment.
                var x = ClosestOnSegment(la, lb, Vector3.Zero, out _);
                for (int i = 0; i < 16; i++)
                {
                    var y = Vector3.Clamp(x, -he, he);
                    var nx = ClosestOnSegment(la, lb, y, out _);
                    // Stops once a round moves the point by less than a millionth of a unit; the
                    // loop count bounds the cost when convergence is slow.
                    if (Vector3.DistanceSquared(nx, x) < 1e-12f) { x = nx; break; }
                    x = nx;
                }
                onSegment = s.Center + Vector3.Transform(x, s.Rotation);
                // Measures again from the final point, because the loop yields only a position,
                // without a signed depth or a normal.
                float best = SignedDistance(in s, onSegment, out surface, out normal);
                if (best < 0)
                {
                    // Inside: the deepest of the ends and that point is a fair penetration estimate.
                    foreach (var end in (ReadOnlySpan<Vector3>)[a, b])
                    {
                        float d = SignedDistance(in s, end, out var sf, out var n);
                        if (d < best) { best = d; onSegment = end; surface = sf; normal = n; }
                    }
                }
                return best;
            }
            default:
            {
                // Takes about one step per terrain sample, between 1 and 16. A segment of length 5
                // over spacing 2 gives 3 steps, hence 4 tested points.
                int samples = Math.Clamp((int)(Vector3.Distance(a, b) / s.Terrain!.SampleSpacing) + 1, 1, 16);
                float best = float.MaxValue;
                onSegment = a; surface = a; normal = Vector3.UnitY;
                // The inclusive limit makes sure both ends are tested; the lowest signed distance
                // wins, so the deepest sample is reported when several are below ground.
                for (int i = 0; i <= samples; i++)
                {
                    var p = Vector3.Lerp(a, b, i / (float)samples);
                    float d = SignedDistance(in s, p, out var sf, out var n);
                    if (d < best) { best = d; onSegment = p; surface = sf; normal = n; }
                }
                return best;
            }
        }
    }

    public static Bounds ComputeBounds(in ShapeData s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Round:
            {
                var r = new Vector3(s.Radius);
                return Bounds.FromMinMax(Vector3.Min(s.A, s.B) - r, Vector3.Max(s.A, s.B) + r);
            }
            case ShapeKind.Box:
            {
                var ax = Vector3.Transform(new Vector3(s.HalfExtents.X, 0, 0), s.Rotation);
                var ay = Vector3.Transform(new Vector3(0, s.HalfExtents.Y, 0), s.Rotation);
                var az = Vector3.Transform(new Vector3(0, 0, s.HalfExtents.Z), s.Rotation);
                // Summing the absolute half axes gives the tightest axis-aligned box. A cube of
                // half extent 1 turned 45 degrees about Z reaches about 1.414 along X and Y, and 1
                // along Z.
                var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
                return new Bounds { Center = s.Center, Extents = e };
            }
            default:
                return s.Terrain!.ComputeBounds(in s);
        }
    }

    /// <summary>
    /// Writes eight corners, so the span must hold at least that many. Bits 0, 1 and 2 of the index
    /// choose the X, Y and Z side: corner 5 is +X, -Y, +Z.
    /// </summary>
    public static void BoxCorners(in ShapeData s, Span<Vector3> corners)
    {
        var ax = Vector3.Transform(new Vector3(s.HalfExtents.X, 0, 0), s.Rotation);
        var ay = Vector3.Transform(new Vector3(0, s.HalfExtents.Y, 0), s.Rotation);
        var az = Vector3.Transform(new Vector3(0, 0, s.HalfExtents.Z), s.Rotation);
        for (int i = 0; i < 8; i++)
            corners[i] = s.Center + ((i & 1) != 0 ? ax : -ax) + ((i & 2) != 0 ? ay : -ay) + ((i & 4) != 0 ? az : -az);
    }

    /// <summary>Where a ray from outside first enters the shape; rays that start inside report nothing.</summary>
    public static bool Raycast(in ShapeData s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Round:
                return s.IsSphere
                    ? RaySphere(s.A, s.Radius, origin, dir, maxDistance, out distance, out normal)
                    : RayCapsule(s.A, s.B, s.Radius, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Box:
                return RayBox(in s, origin, dir, maxDistance, out distance, out normal);
            default:
                return s.Terrain!.Raycast(in s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves the quadratic for the ray meeting the sphere, leaving out the squared length of d
    /// because it is taken as 1. From (-5,0,0) along +X at a unit sphere on the origin, b = -5, cc
    /// = 24, disc = 1, so t = 4 and the normal is -X.
    /// </summary>
    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var m = o - c;
        float b = VectorMath.Dot(m, d);
        float cc = VectorMath.Dot(m, m) - r * r;
        if (cc <= 0) return false; // starts inside
        // The start is outside and heading away from the centre, so the sphere can only lie
        // behind.
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        if (t > max) return false;
        n = VectorMath.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Tests the side as an endless cylinder cut to the segment, then both end spheres, and keeps
    /// the nearest hit. The ends must differ, as the axis length is divided by; Raycast sends equal
    /// ends to RaySphere.
    /// </summary>
    static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var q = ClosestOnSegment(a, b, o, out _);
        if (Vector3.DistanceSquared(q, o) <= r * r) return false; // starts inside

        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        var axis = b - a;
        float dd = VectorMath.Dot(axis, axis);
        var m = o - a;
        float md = VectorMath.Dot(m, axis), nd = VectorMath.Dot(d, axis);
        // Removing the parts along the axis turns the cylinder into a circle in the plane across
        // it, leaving a flat quadratic.
        var nPerp = d - axis * (nd / dd);
        var mPerp = m - axis * (md / dd);
        float qa = VectorMath.Dot(nPerp, nPerp);
        // A ray running along the axis never crosses the side, so only the end spheres can be hit.
        if (qa > Epsilon)
        {
            float qb = VectorMath.Dot(mPerp, nPerp);
            float qc = VectorMath.Dot(mPerp, mPerp) - r * r;
            float disc = qb * qb - qa * qc;
            if (disc >= 0)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / qa;
                if (tc >= 0)
                {
                    float sAxis = (md + tc * nd) / dd;
                    // Hits past either end of the segment are not on the capsule's side; the end
                    // spheres decide there.
                    if (sAxis >= 0 && sAxis <= 1)
                    {
                        best = tc;
                        var p = o + d * tc;
                        bestN = VectorMath.Normalize(p - (a + axis * sAxis));
                    }
                }
            }
        }
        if (RaySphere(a, r, o, d, max, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
        if (RaySphere(b, r, o, d, max, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        if (best > max) return false;
        t = best; n = bestN;
        return true;
    }

    /// <summary>
    /// Clips the ray against the three pairs of faces in the box's frame. The entry distance is the
    /// latest entry, the exit the earliest, and the ray misses once entry passes exit. With half
    /// extents 1, from (-5,0,0) along +X, the X pair gives 4 and 6, so it enters at 4 through the
    /// -X face.
    /// </summary>
    static bool RayBox(in ShapeData s, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.Center, inv);
        var ld = Vector3.Transform(d, inv);
        var he = s.HalfExtents;
        if (MathF.Abs(lo.X) <= he.X && MathF.Abs(lo.Y) <= he.Y && MathF.Abs(lo.Z) <= he.Z) return false;
        float enter = 0, exit = max;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? he.X : i == 1 ? he.Y : he.Z;
            // Parallel to this pair of faces: the ray either stays between them throughout or
            // misses, and dividing by di would be meaningless.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sgn = -1f;
            // Travelling toward negative values reaches the high face first, so the interval is
            // swapped and the normal points to the positive side.
            if (t1 > t2) { (t1, t2) = (t2, t1); sgn = 1f; }
            if (t1 > enter) { enter = t1; axis = i; sign = sgn; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        if (axis < 0) return false;
        t = enter;
        var nl = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        n = Vector3.Transform(nl, s.Rotation);
        return true;
    }

    /// <summary>True when the two solids share any point.</summary>
    public static bool Overlap(in ShapeData a, in ShapeData b)
    {
        // A round shape overlaps when its core comes within its radius of the other surface, so
        // touching counts. This also covers round against round, as the distance already excludes
        // the other radius.
        if (a.Kind == ShapeKind.Round) return SegmentDistance(in b, a.A, a.B, out _, out _, out _) <= a.Radius;
        if (b.Kind == ShapeKind.Round) return SegmentDistance(in a, b.A, b.B, out _, out _, out _) <= b.Radius;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxesOverlap(in a, in b);
        if (a.Kind == ShapeKind.Terrain && b.Kind == ShapeKind.Terrain) return false;
        // One box and one terrain remain, in either order; the box's centre and corners are tested
        // against the ground.
        ref readonly var box = ref a.Kind == ShapeKind.Box ? ref a : ref b;
        ref readonly var ground = ref a.Kind == ShapeKind.Box ? ref b : ref a;
        Span<Vector3> corners = stackalloc Vector3[8];
        BoxCorners(in box, corners);
        if (SignedDistance(in ground, box.Center, out _, out _) <= 0) return true;
        foreach (var c in corners)
            if (SignedDistance(in ground, c, out _, out _) <= 0) return true;
        return false;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes and edge cross products).</summary>
    public static bool BoxesOverlap(in ShapeData a, in ShapeData b)
    {
        Span<Vector3> ua = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> ub = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = VectorMath.Dot(ua[i], ub[j]);
                // The small margin matters when edges are parallel: their cross product nearly
                // vanishes, and rounding alone could otherwise pass for a gap.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        var tw = b.Center - a.Center;
        Span<float> t = [VectorMath.Dot(tw, ua[0]), VectorMath.Dot(tw, ua[1]), VectorMath.Dot(tw, ua[2])];
        float ra, rb;
        // Along each face axis of a, the centre offset is compared with both boxes' reaches.
        // Aligned boxes of half extent 1 with centres 3 apart have 3 > about 2, so they are
        // separate.
        for (int i = 0; i < 3; i++)
        {
            ra = ea[i];
            rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            rb = eb[j];
            // The offset is held in a's axes, so a column of r projects it onto b's axis.
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + rb) return false;
        }
        // The nine edge pairs catch boxes that pass edge to edge with no face axis separating
        // them. The cross products are not normalised, as both sides of the comparison scale
        // alike.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }
}
