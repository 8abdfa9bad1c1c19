using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Contact points between a moving shape (first) and another shape. Rather than clipping faces,
/// each shape offers feature points (a sphere's centre, a capsule's ends and nearest core point, a
/// box's corners) that are measured against the other's exact distance function. Contacts up to
/// <c>margin</c> apart are kept so the solver can stop a body before it sinks in (speculative contacts).
/// </summary>
internal static class Narrowphase
{
    const int Reversed = 10;

    public static void Collide(in ShapeData a, in ShapeData b, float margin, List<RawContact> output)
    {
        switch (a.Kind)
        {
            case ShapeKind.Round:
                RoundAgainst(in a, in b, margin, false, 0, output);
                if (b.Kind == ShapeKind.Round && !a.IsSphere && !b.IsSphere)
                {
                    // Two capsules side by side need the other's ends too to lie still.
                    AddPoint(in a, b.A, b.Radius, margin, Reversed + 0, true, output);
                    AddPoint(in a, b.B, b.Radius, margin, Reversed + 1, true, output);
                }
                break;
            case ShapeKind.Box:
                if (b.Kind == ShapeKind.Round)
                {
                    RoundAgainst(in b, in a, margin, true, Reversed, output);
                    break;
                }
                if (b.Kind == ShapeKind.Box)
                {
                    BoxBox(in a, in b, margin, output);
                    break;
                }
                Span<Vector3> corners = stackalloc Vector3[8];
                ShapeMath.BoxCorners(in a, corners);
                for (int i = 0; i < 8; i++) AddPoint(in b, corners[i], 0, margin, i, false, output);
                break;
            default:
                break; // ground does not move
        }
    }

    /// <summary>Features of a round shape measured against <paramref name="target"/>.</summary>
    static void RoundAgainst(in ShapeData round, in ShapeData target, float margin, bool reversed, int featureBase, List<RawContact> output)
    {
        if (round.IsSphere || (target.Kind == ShapeKind.Round && target.IsSphere))
        {
            AddSegment(in target, in round, margin, featureBase + 2, reversed, output);
            return;
        }
        AddPoint(in target, round.A, round.Radius, margin, featureBase + 0, reversed, output);
        AddPoint(in target, round.B, round.Radius, margin, featureBase + 1, reversed, output);
        // The nearest core point matters when the capsule lies across an edge or a ridge.
        float sd = ShapeMath.SegmentDistance(in target, round.A, round.B, out var onSegment, out var surface, out var n) - round.Radius;
        if (sd >= margin) return;
        ShapeMath.ClosestOnSegment(round.A, round.B, onSegment, out float t);
        if (t < 0.05f || t > 0.95f) return;
        var point = (surface + onSegment - n * round.Radius) * 0.5f;
        output.Add(new RawContact(point, reversed ? -n : n, sd, featureBase + 2));
    }

    static void AddSegment(in ShapeData target, in ShapeData round, float margin, int feature, bool reversed, List<RawContact> output)
    {
        float sd = ShapeMath.SegmentDistance(in target, round.A, round.B, out var onSegment, out var surface, out var n) - round.Radius;
        if (sd >= margin) return;
        var point = (surface + onSegment - n * round.Radius) * 0.5f;
        output.Add(new RawContact(point, reversed ? -n : n, sd, feature));
    }

    /// <summary>A feature point (with a radius) against <paramref name="target"/>; the normal leaves the target.</summary>
    static void AddPoint(in ShapeData target, Vector3 p, float radius, float margin, int feature, bool reversed, List<RawContact> output)
    {
        float sd = ShapeMath.SignedDistance(in target, p, out var surface, out var n) - radius;
        if (sd >= margin) return;
        var point = (surface + p - n * radius) * 0.5f;
        output.Add(new RawContact(point, reversed ? -n : n, sd, feature));
    }

    /// <summary>
    /// Box against box. The separating-axis test of least overlap picks the normal (face axes win
    /// near-ties, so boxes lying flat stay flat). For a face, the other box's most opposed face is
    /// clipped to the reference face's sides, giving the true contact patch (up to eight points);
    /// for two edges crossing, one point between their deepest features. Written out axis by axis:
    /// the two frames' nine cosines are worked out as the test needs them, and a face of the first box
    /// with a gap past the margin ends it there, since the least overlap can only be wider.
    /// </summary>
    static void BoxBox(in ShapeData a, in ShapeData b, float margin, List<RawContact> output)
    {
        var ub = Axes.Of(b.Rotation);
        var ua = new Axes { X = Vector3.Transform(Vector3.UnitX, a.Rotation) };
        var d = a.Center - b.Center;
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        // Each axis's shadows come out of the frames' cosines and the line between the centres.
        float r00 = VectorMath.Dot(ua.X, ub.X), r01 = VectorMath.Dot(ua.X, ub.Y), r02 = VectorMath.Dot(ua.X, ub.Z);
        float ar00 = MathF.Abs(r00), ar01 = MathF.Abs(r01), ar02 = MathF.Abs(r02);
        float da0 = VectorMath.Dot(d, ua.X);
        float faceA0 = MathF.Abs(da0) - ha.X - (ar00 * hb.X + ar01 * hb.Y + ar02 * hb.Z);
        if (faceA0 >= margin) return;
        ua.Y = Vector3.Transform(Vector3.UnitY, a.Rotation);
        float r10 = VectorMath.Dot(ua.Y, ub.X), r11 = VectorMath.Dot(ua.Y, ub.Y), r12 = VectorMath.Dot(ua.Y, ub.Z);
        float ar10 = MathF.Abs(r10), ar11 = MathF.Abs(r11), ar12 = MathF.Abs(r12);
        float da1 = VectorMath.Dot(d, ua.Y);
        float faceA1 = MathF.Abs(da1) - ha.Y - (ar10 * hb.X + ar11 * hb.Y + ar12 * hb.Z);
        if (faceA1 >= margin) return;
        ua.Z = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        float r20 = VectorMath.Dot(ua.Z, ub.X), r21 = VectorMath.Dot(ua.Z, ub.Y), r22 = VectorMath.Dot(ua.Z, ub.Z);
        float ar20 = MathF.Abs(r20), ar21 = MathF.Abs(r21), ar22 = MathF.Abs(r22);
        float da2 = VectorMath.Dot(d, ua.Z);
        float faceA2 = MathF.Abs(da2) - ha.Z - (ar20 * hb.X + ar21 * hb.Y + ar22 * hb.Z);
        if (faceA2 >= margin) return;
        float faceGap = float.NegativeInfinity;
        int faceIndex = 0;
        if (faceA0 > faceGap) { faceGap = faceA0; faceIndex = 0; }
        if (faceA1 > faceGap) { faceGap = faceA1; faceIndex = 1; }
        if (faceA2 > faceGap) { faceGap = faceA2; faceIndex = 2; }
        // The small bias keeps the choice from flickering between two nearly parallel faces.
        float faceB0 = MathF.Abs(VectorMath.Dot(d, ub.X)) - (ar00 * ha.X + ar10 * ha.Y + ar20 * ha.Z) - hb.X;
        if (faceB0 > faceGap + 1e-4f) { faceGap = faceB0; faceIndex = 3; }
        float faceB1 = MathF.Abs(VectorMath.Dot(d, ub.Y)) - (ar01 * ha.X + ar11 * ha.Y + ar21 * ha.Z) - hb.Y;
        if (faceB1 > faceGap + 1e-4f) { faceGap = faceB1; faceIndex = 4; }
        float faceB2 = MathF.Abs(VectorMath.Dot(d, ub.Z)) - (ar02 * ha.X + ar12 * ha.Y + ar22 * ha.Z) - hb.Z;
        if (faceB2 > faceGap + 1e-4f) { faceGap = faceB2; faceIndex = 5; }
        // Apart by the margin along a face: no edge pair can be chosen over it.
        if (faceGap >= margin) return;
        var edge = new EdgeChoice { Gap = float.NegativeInfinity, Forward = true };
        EdgeAxis(0, 0, r00, da2 * r10 - da1 * r20, ha.Y * ar20 + ha.Z * ar10, hb.Y * ar02 + hb.Z * ar01, ref edge);
        EdgeAxis(0, 1, r01, da2 * r11 - da1 * r21, ha.Y * ar21 + ha.Z * ar11, hb.Z * ar00 + hb.X * ar02, ref edge);
        EdgeAxis(0, 2, r02, da2 * r12 - da1 * r22, ha.Y * ar22 + ha.Z * ar12, hb.X * ar01 + hb.Y * ar00, ref edge);
        EdgeAxis(1, 0, r10, da0 * r20 - da2 * r00, ha.Z * ar00 + ha.X * ar20, hb.Y * ar12 + hb.Z * ar11, ref edge);
        EdgeAxis(1, 1, r11, da0 * r21 - da2 * r01, ha.Z * ar01 + ha.X * ar21, hb.Z * ar10 + hb.X * ar12, ref edge);
        EdgeAxis(1, 2, r12, da0 * r22 - da2 * r02, ha.Z * ar02 + ha.X * ar22, hb.X * ar11 + hb.Y * ar10, ref edge);
        EdgeAxis(2, 0, r20, da1 * r00 - da0 * r10, ha.X * ar10 + ha.Y * ar00, hb.Y * ar22 + hb.Z * ar21, ref edge);
        EdgeAxis(2, 1, r21, da1 * r01 - da0 * r11, ha.X * ar11 + ha.Y * ar01, hb.Z * ar20 + hb.X * ar22, ref edge);
        EdgeAxis(2, 2, r22, da1 * r02 - da0 * r12, ha.X * ar12 + ha.Y * ar02, hb.X * ar21 + hb.Y * ar20, ref edge);
        if (edge.Gap > faceGap + 0.01f)
        {
            if (edge.Gap >= margin) return;
            var edgeAxis = VectorMath.Normalize(Vector3.Cross(ua[edge.I], ub[edge.J]));
            if (!edge.Forward) edgeAxis = -edgeAxis;
            var pa = Support(in a, in ua, -edgeAxis);
            var pb = Support(in b, in ub, edgeAxis);
            output.Add(new RawContact((pa + pb) * 0.5f, edgeAxis, edge.Gap, 20));
            return;
        }
        if (faceGap >= margin) return;

        bool referenceIsA = faceIndex < 3;
        ref readonly var r = ref referenceIsA ? ref a : ref b;
        ref readonly var inc = ref referenceIsA ? ref b : ref a;
        var ur = referenceIsA ? ua : ub;
        var ui = referenceIsA ? ub : ua;
        int axis = faceIndex % 3;
        var toIncident = inc.Center - r.Center;
        var nRef = VectorMath.Dot(toIncident, ur[axis]) >= 0 ? ur[axis] : -ur[axis];
        float refOffset = VectorMath.Dot(r.Center, nRef) + Extent(in r, axis);

        // The incident face: the one of the other box that faces the reference face most squarely.
        int k = 0;
        float bestDot = -1;
        for (int i = 0; i < 3; i++)
        {
            float dd = MathF.Abs(VectorMath.Dot(ui[i], nRef));
            if (dd > bestDot) { bestDot = dd; k = i; }
        }
        var faceNormal = VectorMath.Dot(ui[k], nRef) > 0 ? -ui[k] : ui[k];
        int k1 = (k + 1) % 3, k2 = (k + 2) % 3;
        var fc = inc.Center + faceNormal * Extent(in inc, k);
        var e1 = ui[k1] * Extent(in inc, k1);
        var e2 = ui[k2] * Extent(in inc, k2);
        var polyStore = new Polygon();
        var tmpStore = new Polygon();
        Span<Vector3> poly = polyStore, tmp = tmpStore;
        poly[0] = fc + e1 + e2;
        poly[1] = fc - e1 + e2;
        poly[2] = fc - e1 - e2;
        poly[3] = fc + e1 - e2;
        int count = 4;
        int r1 = (axis + 1) % 3, r2 = (axis + 2) % 3;
        count = Clip(poly, count, tmp, ur[r1], VectorMath.Dot(r.Center, ur[r1]) + Extent(in r, r1));
        count = Clip(tmp, count, poly, -ur[r1], -VectorMath.Dot(r.Center, ur[r1]) + Extent(in r, r1));
        count = Clip(poly, count, tmp, ur[r2], VectorMath.Dot(r.Center, ur[r2]) + Extent(in r, r2));
        count = Clip(tmp, count, poly, -ur[r2], -VectorMath.Dot(r.Center, ur[r2]) + Extent(in r, r2));

        var n = referenceIsA ? -nRef : nRef; // from b toward a
        int feature = referenceIsA ? Reversed : 0;
        for (int i = 0; i < count; i++)
        {
            var p = poly[i];
            float sep = VectorMath.Dot(p, nRef) - refOffset;
            if (sep >= margin) continue;
            output.Add(new RawContact(p - nRef * (sep * 0.5f), n, sep, feature + i));
        }
    }

    /// <summary>The edge pair of widest gap so far: the axis ua[I] × ub[J], and which way it points.</summary>
    struct EdgeChoice
    {
        public float Gap;
        public int I, J;
        public bool Forward;
    }

    /// <summary>
    /// One edge pair's axis ua[i] × ub[j], given the cosine <paramref name="r"/> between the edges (the
    /// axis's length is their sine), the centres' distance along it unscaled, and the two boxes' reaches.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void EdgeAxis(int i, int j, float r, float dist, float ra, float rb, ref EdgeChoice edge)
    {
        float l = MathF.Sqrt(MathF.Max(0f, 1f - r * r));
        if (l < 1e-3f) return;
        float gap = (MathF.Abs(dist) - ra - rb) / l;
        if (gap > edge.Gap) { edge.Gap = gap; edge.I = i; edge.J = j; edge.Forward = dist >= 0; }
    }

    /// <summary>A box's three axes in the world.</summary>
    struct Axes
    {
        public Vector3 X, Y, Z;

        public static Axes Of(Quaternion q) => new()
        {
            X = Vector3.Transform(Vector3.UnitX, q),
            Y = Vector3.Transform(Vector3.UnitY, q),
            Z = Vector3.Transform(Vector3.UnitZ, q),
        };

        public readonly Vector3 this[int i] => i == 0 ? X : i == 1 ? Y : Z;
    }

    /// <summary>Room for a clipped face: a quad cut by four sides has at most eight corners.</summary>
    [System.Runtime.CompilerServices.InlineArray(8)]
    struct Polygon
    {
        Vector3 first;
    }

    static float Extent(in ShapeData box, int axis) => axis == 0 ? box.HalfExtents.X : axis == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;

    /// <summary>Keeps the part of a polygon where dot(p, normal) is at most <paramref name="offset"/>.</summary>
    static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 normal, float offset)
    {
        int outCount = 0;
        if (count == 0) return 0;
        var prev = input[count - 1];
        float prevD = VectorMath.Dot(prev, normal) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float curD = VectorMath.Dot(cur, normal) - offset;
            if ((prevD <= 0) != (curD <= 0) && outCount < output.Length)
                output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
            if (curD <= 0 && outCount < output.Length) output[outCount++] = cur;
            prev = cur;
            prevD = curD;
        }
        return outCount;
    }

    static Vector3 Support(in ShapeData box, in Axes axes, Vector3 dir)
    {
        var he = box.HalfExtents;
        return box.Center
            + axes.X * (VectorMath.Dot(dir, axes.X) >= 0 ? he.X : -he.X)
            + axes.Y * (VectorMath.Dot(dir, axes.Y) >= 0 ? he.Y : -he.Y)
            + axes.Z * (VectorMath.Dot(dir, axes.Z) >= 0 ? he.Z : -he.Z);
    }

}
