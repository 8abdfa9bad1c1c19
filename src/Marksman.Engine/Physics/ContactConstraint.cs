using System.Numerics;

namespace Marksman.Engine;

/// <summary>One contact being solved: geometry, effective masses and the impulses gathered so far.</summary>
internal struct ContactConstraint
{
    public Rigidbody A;
    /// <summary>The other body, if any; it takes impulses only when <see cref="BMoves"/>.</summary>
    public Rigidbody? B;
    public bool BMoves;
    /// <summary>Whether B's velocity counts in the relative velocity (it moves, or is kinematic).</summary>
    public bool BCounts;
    public Collider ColliderA, ColliderB;
    public Vector3 Point, Normal, RA, RB, Tangent1, Tangent2;
    public float Separation, Target, Friction;
    public float MassNormal, MassTangent1, MassTangent2;
    public float NormalImpulse, TangentImpulse1, TangentImpulse2;
    public Vector3 RelativeVelocity;
    public ContactKey Key;
    // Per direction (normal, tangents): the lever arms and the velocity changes a unit impulse makes,
    // worked out once a step instead of once per solver pass.
    public ContactRow RowNormal, RowTangent1, RowTangent2;
    /// <summary>Whether the friction rows are worked out: only once the contact first presses or holds friction.</summary>
    public bool HasFrictionRows;
}

/// <summary>One direction of a contact: r × d for each body and what a unit impulse does to them.</summary>
internal struct ContactRow
{
    public Vector3 Direction, ArmA, ArmB, LinearA, LinearB, AngularA, AngularB;
}

/// <summary>Which contact this is from step to step: the two colliders and the feature that touched.</summary>
internal readonly struct ContactKey(int a, int b, int feature) : IEquatable<ContactKey>
{
    readonly int a = a, b = b, feature = feature;

    public bool Equals(ContactKey other) => a == other.a && b == other.b && feature == other.feature;
    public override bool Equals(object? obj) => obj is ContactKey k && Equals(k);
    // Cheap and well spread for ids that count up: the warm-start table is looked up once per contact a step.
    public override int GetHashCode() => unchecked((a * 73856093) ^ (b * 19349663) ^ (feature * 83492791));
}
