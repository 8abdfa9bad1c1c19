/*
 * Supplies a sphere's world geometry from a radius kept at zero or above, calling ShapeChanged
 * whenever the radius is set.
 */
using System.Numerics;

namespace Marksman.Engine;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0, value); ShapeChanged(); }
    }

    /// <summary>
    /// Scale (1, 3, 2) turns radius 0.5 into 1.5.
    /// </summary>
    internal override ShapeData BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        ShapeData.Sphere(worldCenter, radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
