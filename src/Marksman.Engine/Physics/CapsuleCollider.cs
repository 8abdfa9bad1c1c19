using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A capsule: a cylinder capped with half-spheres, <see cref="Height"/> end to end along
/// <see cref="Direction"/>. Scale along that axis stretches the height; the larger of the other two
/// scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius { get => radius; set { radius = MathF.Max(0, value); ShapeChanged(); } }
    public float Height { get => height; set { height = MathF.Max(0, value); ShapeChanged(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    internal override ShapeData BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        Build(worldCenter, rotation, scale, radius, height, direction);

    internal static ShapeData Build(Vector3 worldCenter, Quaternion rotation, Vector3 scale, float radius, float height, CapsuleDirection direction)
    {
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            case CapsuleDirection.X: axis = Vector3.UnitX; along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case CapsuleDirection.Z: axis = Vector3.UnitZ; along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: axis = Vector3.UnitY; along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        float r = radius * across;
        float half = MathF.Max(0, height * along * 0.5f - r);
        var w = Vector3.Transform(axis, rotation) * half;
        var s = ShapeData.Capsule(worldCenter - w, worldCenter + w, r);
        s.Rotation = rotation;
        return s;
    }
}
