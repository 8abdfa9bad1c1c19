using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// One piece of a model in world space: a unit shape carried by <see cref="ToWorld"/> (scale, turn,
/// place), its colour and its roles. The same parts make the drawn mesh, the colliders and the
/// sight lines that the level checks use, so what the eye sees and what a bullet meets agree.
/// </summary>
public readonly record struct Part(PartShape Shape, Matrix4x4 ToWorld, Color Color, PartRole Role)
{
    public bool IsSolid => (Role & PartRole.Solid) != 0;
    public bool BlocksSight => (Role & (PartRole.Solid | PartRole.Opaque)) != 0;
    public bool IsDrawn => (Role & PartRole.Hidden) == 0;

    public Vector3 Center => ToWorld.Translation;

    /// <summary>The world box around the part.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var w = Vector3.Transform(c, ToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through the part.</summary>
    public bool Intersects(Vector3 a, Vector3 b) => Entry(a, b) is not null;

    /// <summary>Where along the segment (0 to 1) it first enters the part, or null when it misses.</summary>
    public float? Entry(Vector3 a, Vector3 b)
    {
        if (!Matrix4x4.Invert(ToWorld, out var inv)) return null;
        var p = Vector3.Transform(a, inv);
        var d = Vector3.Transform(b, inv) - p;
        float t0 = 0, t1 = 1;
        switch (Shape)
        {
            case PartShape.Box:
                if (!Slab(p.X, d.X, ref t0, ref t1) || !Slab(p.Y, d.Y, ref t0, ref t1) || !Slab(p.Z, d.Z, ref t0, ref t1)) return null;
                return t0;
            case PartShape.Prism:
                if (!Slab(p.Y, d.Y, ref t0, ref t1) || !Slab(p.Z, d.Z, ref t0, ref t1)) return null;
                // The two roof slopes: 2x + y <= 0.5 and -2x + y <= 0.5.
                if (!HalfSpace(new Vector3(2, 1, 0), 0.5f, p, d, ref t0, ref t1)) return null;
                if (!HalfSpace(new Vector3(-2, 1, 0), 0.5f, p, d, ref t0, ref t1)) return null;
                return t0;
            case PartShape.Cone:
                // An eight-sided pyramid inside the cone: close enough for sight lines, never more.
                if (!Slab(p.Y, d.Y, ref t0, ref t1)) return null;
                for (int k = 0; k < 8; k++)
                {
                    float ang = (k + 0.5f) * MathF.PI / 4;
                    float inner = 0.5f * MathF.Cos(MathF.PI / 8);
                    // Side plane through the apex (0, 0.5, 0) and the base edge at distance inner.
                    var n = new Vector3(MathF.Cos(ang), inner, MathF.Sin(ang));
                    if (!HalfSpace(n, inner * 0.5f, p, d, ref t0, ref t1)) return null;
                }
                return t0;
            case PartShape.Cylinder:
                if (!Slab(p.Y, d.Y, ref t0, ref t1)) return null;
                if (!Quadric(p.X, p.Z, d.X, d.Z, 0, 0, 0.25f, ref t0, ref t1)) return null;
                return t0;
            default:
                if (!Quadric(p.X, p.Z, d.X, d.Z, p.Y, d.Y, 0.25f, ref t0, ref t1)) return null;
                return t0;
        }
    }

    static bool Slab(float p, float d, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return p >= -0.5f && p <= 0.5f;
        float a = (-0.5f - p) / d, b = (0.5f - p) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    static bool HalfSpace(Vector3 n, float limit, Vector3 p, Vector3 d, ref float t0, ref float t1)
    {
        float np = Vector3.Dot(n, p), nd = Vector3.Dot(n, d);
        if (MathF.Abs(nd) < 1e-12f) return np <= limit;
        float t = (limit - np) / nd;
        if (nd > 0) t1 = MathF.Min(t1, t); else t0 = MathF.Max(t0, t);
        return t0 <= t1;
    }

    // Points with x² + z² + y² (each as given) within r²: the segment's part inside.
    static bool Quadric(float px, float pz, float dx, float dz, float py, float dy, float r2, ref float t0, ref float t1)
    {
        float a = dx * dx + dz * dz + dy * dy;
        float b = 2 * (px * dx + pz * dz + py * dy);
        float c = px * px + pz * pz + py * py - r2;
        if (a < 1e-12f) return c <= 0;
        float disc = b * b - 4 * a * c;
        if (disc < 0) return false;
        float s = MathF.Sqrt(disc);
        t0 = MathF.Max(t0, (-b - s) / (2 * a));
        t1 = MathF.Min(t1, (-b + s) / (2 * a));
        return t0 <= t1;
    }

    /// <summary>True when the point is inside the part.</summary>
    public bool Contains(Vector3 point) => Entry(point, point + new Vector3(0, 1e-4f, 0)) is not null;
}
