using System.Numerics;

namespace Marksman.Engine;

/// <summary>A collider's or a query's geometry in world space.</summary>
internal struct ShapeData
{
    public ShapeKind Kind;
    /// <summary>Sphere and box centre, capsule middle; a terrain's origin corner.</summary>
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    /// <summary>Ends of a round shape's core segment (equal for a sphere).</summary>
    public Vector3 A, B;
    public float Radius;
    public TerrainCollider? Terrain;

    public readonly bool IsSphere => Kind == ShapeKind.Round && A == B;

    public static ShapeData Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Round, Center = center, A = center, B = center, Radius = radius, Rotation = Quaternion.Identity };

    public static ShapeData Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Round, Center = (a + b) * 0.5f, A = a, B = b, Radius = radius, Rotation = Quaternion.Identity };

    public static ShapeData Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new() { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = Vector3.Abs(halfExtents) };
}
