using System.Numerics;

namespace Marksman.Engine;

/// <summary>What a ray or sweep struck: where, the surface normal there, how far along, and which collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>The rigid body the struck collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The rigid body's transform when the collider belongs to one, else the collider's own.</summary>
    public readonly Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    public override readonly string ToString() => $"RaycastHit({Collider?.Name} at {Point}, normal {Normal}, distance {Distance})";
}
