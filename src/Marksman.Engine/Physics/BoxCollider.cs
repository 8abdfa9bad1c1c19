using System.Numerics;

namespace Marksman.Engine;

/// <summary>An oriented box: <see cref="Size"/> in the node's local units, turned and scaled with the node.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override ShapeData BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        ShapeData.Box(worldCenter, rotation, size * scale * 0.5f);
}
