using System.Numerics;

namespace Marksman.Engine;

/// <summary>One point where two colliders touch, seen from the receiving collider.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }
    /// <summary>Points away from the other collider, toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Gap between the surfaces; negative when they overlap.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}
