using System.Numerics;

namespace Marksman.Engine;

/// <summary>What a collision callback receives: the other collider and where the two touch.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other side's rigid body object when it has one, else the collider's object.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;
    public Transform Transform => GameObject.Transform;
    /// <summary>Velocity of the other side relative to the receiver at first touch.</summary>
    public Vector3 RelativeVelocity { get; }
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];
}
