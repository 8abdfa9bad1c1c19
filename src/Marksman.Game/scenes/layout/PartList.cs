using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Collects the parts of models. Shapes are given in a local frame (set with <see cref="Frame"/>:
/// a spot on the ground and a yaw), with their centre, size and an optional turn of their own.
/// </summary>
public sealed class PartList
{
    readonly List<Part> parts = [];
    Matrix4x4 frame = Matrix4x4.Identity;

    public IReadOnlyList<Part> Parts => parts;
    public int Count => parts.Count;

    /// <summary>Places what follows at <paramref name="origin"/>, turned by <paramref name="yawDegrees"/> about up.</summary>
    public PartList Frame(Vector3 origin, float yawDegrees = 0, float scale = 1)
    {
        frame = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(origin);
        return this;
    }

    public PartList Frame(Matrix4x4 toWorld)
    {
        frame = toWorld;
        return this;
    }

    public Matrix4x4 CurrentFrame => frame;

    /// <summary>A shape centred at <paramref name="center"/> (local), <paramref name="size"/> along its own axes, turned by Euler degrees.</summary>
    public PartList Add(PartShape shape, Vector3 center, Vector3 size, Color color, PartRole role = PartRole.None, Vector3 euler = default)
    {
        var local = Matrix4x4.CreateScale(size);
        if (euler != Vector3.Zero) local *= Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler));
        local *= Matrix4x4.CreateTranslation(center);
        parts.Add(new Part(shape, local * frame, color, role));
        return this;
    }

    public PartList Box(Vector3 center, Vector3 size, Color color, PartRole role = PartRole.None, Vector3 euler = default) =>
        Add(PartShape.Box, center, size, color, role, euler);

    /// <summary>An upright cylinder of a radius and height (or turned by <paramref name="euler"/>).</summary>
    public PartList Cylinder(Vector3 center, float radius, float height, Color color, PartRole role = PartRole.None, Vector3 euler = default) =>
        Add(PartShape.Cylinder, center, new Vector3(radius * 2, height, radius * 2), color, role, euler);

    public PartList Cone(Vector3 center, float radius, float height, Color color, PartRole role = PartRole.None) =>
        Add(PartShape.Cone, center, new Vector3(radius * 2, height, radius * 2), color, role);

    public PartList Sphere(Vector3 center, Vector3 diameters, Color color, PartRole role = PartRole.None) =>
        Add(PartShape.Sphere, center, diameters, color, role);

    /// <summary>A gable: <paramref name="size"/> is width (across the ridge), height, length (along the ridge).</summary>
    public PartList Prism(Vector3 center, Vector3 size, Color color, PartRole role = PartRole.None, Vector3 euler = default) =>
        Add(PartShape.Prism, center, size, color, role, euler);

    /// <summary>A box between two local points, <paramref name="thickness"/> square across (beams, braces, railings).</summary>
    public PartList Beam(Vector3 from, Vector3 to, float thickness, Color color, PartRole role = PartRole.None)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return this;
        var rot = MathUtil.LookRotation(d / len, MathF.Abs(d.Y) / len > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var local = Matrix4x4.CreateScale(thickness, thickness, len) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) / 2);
        parts.Add(new Part(PartShape.Box, local * frame, color, role));
        return this;
    }

    public void AddRange(IEnumerable<Part> more) => parts.AddRange(more);

    public void Clear() => parts.Clear();
}
