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
    /// for two edges crossing, one point between their deepest features.
    /// </summary>
    static void BoxBox(in ShapeData a, in ShapeData b, float margin, List<RawContact> output)
    {
        Span<Vector3> ua = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> ub = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        var d = a.Center - b.Center;
        // The two frames against each other, and the line between the centres in a's frame: every
        // axis's shadows come out of these (the separating-axis test of two boxes).
        Span<float> rot = stackalloc float[9], absRot = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                rot[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                absRot[i * 3 + j] = MathF.Abs(rot[i * 3 + j]);
            }
        Span<float> ha = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z], hb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        Span<float> da = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        float faceGap = float.NegativeInfinity, edgeGap = float.NegativeInfinity;
        int faceIndex = 0;
        for (int i = 0; i < 3; i++)
        {
            float gap = MathF.Abs(da[i]) - ha[i] - (absRot[i * 3] * hb[0] + absRot[i * 3 + 1] * hb[1] + absRot[i * 3 + 2] * hb[2]);
            if (gap > faceGap) { faceGap = gap; faceIndex = i; }
        }
        for (int j = 0; j < 3; j++)
        {
            float gap = MathF.Abs(Vector3.Dot(d, ub[j])) - (absRot[j] * ha[0] + absRot[3 + j] * ha[1] + absRot[6 + j] * ha[2]) - hb[j];
            // The small bias keeps the choice from flickering between two nearly parallel faces.
            if (gap > faceGap + 1e-4f) { faceGap = gap; faceIndex = 3 + j; }
        }
        // Apart by the margin along a face: no edge pair can be chosen over it.
        if (faceGap >= margin) return;
        int edgeI = 0, edgeJ = 0;
        bool edgeForward = true;
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                // The axis ua[i] × ub[j], whose length is the sine between the two edges.
                float l = MathF.Sqrt(MathF.Max(0f, 1f - rot[i * 3 + j] * rot[i * 3 + j]));
                if (l < 1e-3f) continue;
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float dist = da[i2] * rot[i1 * 3 + j] - da[i1] * rot[i2 * 3 + j];
                float ra = ha[i1] * absRot[i2 * 3 + j] + ha[i2] * absRot[i1 * 3 + j];
                float rb = hb[j1] * absRot[i * 3 + j2] + hb[j2] * absRot[i * 3 + j1];
                float gap = (MathF.Abs(dist) - ra - rb) / l;
                if (gap > edgeGap) { edgeGap = gap; edgeI = i; edgeJ = j; edgeForward = dist >= 0; }
            }
        }
        if (edgeGap > faceGap + 0.01f)
        {
            if (edgeGap >= margin) return;
            var edgeAxis = Vector3.Normalize(Vector3.Cross(ua[edgeI], ub[edgeJ]));
            if (!edgeForward) edgeAxis = -edgeAxis;
            var pa = Support(in a, ua, -edgeAxis);
            var pb = Support(in b, ub, edgeAxis);
            output.Add(new RawContact((pa + pb) * 0.5f, edgeAxis, edgeGap, 20));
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
        var nRef = Vector3.Dot(toIncident, ur[axis]) >= 0 ? ur[axis] : -ur[axis];
        float refOffset = Vector3.Dot(r.Center, nRef) + Extent(in r, axis);

        // The incident face: the one of the other box that faces the reference face most squarely.
        int k = 0;
        float bestDot = -1;
        for (int i = 0; i < 3; i++)
        {
            float dd = MathF.Abs(Vector3.Dot(ui[i], nRef));
            if (dd > bestDot) { bestDot = dd; k = i; }
        }
        var faceNormal = Vector3.Dot(ui[k], nRef) > 0 ? -ui[k] : ui[k];
        int k1 = (k + 1) % 3, k2 = (k + 2) % 3;
        var fc = inc.Center + faceNormal * Extent(in inc, k);
        var e1 = ui[k1] * Extent(in inc, k1);
        var e2 = ui[k2] * Extent(in inc, k2);
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        poly[0] = fc + e1 + e2;
        poly[1] = fc - e1 + e2;
        poly[2] = fc - e1 - e2;
        poly[3] = fc + e1 - e2;
        int count = 4;
        int r1 = (axis + 1) % 3, r2 = (axis + 2) % 3;
        count = Clip(poly, count, tmp, ur[r1], Vector3.Dot(r.Center, ur[r1]) + Extent(in r, r1));
        count = Clip(tmp, count, poly, -ur[r1], -Vector3.Dot(r.Center, ur[r1]) + Extent(in r, r1));
        count = Clip(poly, count, tmp, ur[r2], Vector3.Dot(r.Center, ur[r2]) + Extent(in r, r2));
        count = Clip(tmp, count, poly, -ur[r2], -Vector3.Dot(r.Center, ur[r2]) + Extent(in r, r2));

        var n = referenceIsA ? -nRef : nRef; // from b toward a
        int feature = referenceIsA ? Reversed : 0;
        for (int i = 0; i < count; i++)
        {
            var p = poly[i];
            float sep = Vector3.Dot(p, nRef) - refOffset;
            if (sep >= margin) continue;
            output.Add(new RawContact(p - nRef * (sep * 0.5f), n, sep, feature + i));
        }
    }

    static float Extent(in ShapeData box, int axis) => axis == 0 ? box.HalfExtents.X : axis == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;

    /// <summary>Keeps the part of a polygon where dot(p, normal) is at most <paramref name="offset"/>.</summary>
    static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 normal, float offset)
    {
        int outCount = 0;
        if (count == 0) return 0;
        var prev = input[count - 1];
        float prevD = Vector3.Dot(prev, normal) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float curD = Vector3.Dot(cur, normal) - offset;
            if ((prevD <= 0) != (curD <= 0) && outCount < output.Length)
                output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
            if (curD <= 0 && outCount < output.Length) output[outCount++] = cur;
            prev = cur;
            prevD = curD;
        }
        return outCount;
    }

    static Vector3 Support(in ShapeData box, ReadOnlySpan<Vector3> axes, Vector3 dir)
    {
        var he = box.HalfExtents;
        return box.Center
            + axes[0] * (Vector3.Dot(dir, axes[0]) >= 0 ? he.X : -he.X)
            + axes[1] * (Vector3.Dot(dir, axes[1]) >= 0 ? he.Y : -he.Y)
            + axes[2] * (Vector3.Dot(dir, axes[2]) >= 0 ? he.Z : -he.Z);
    }
}
