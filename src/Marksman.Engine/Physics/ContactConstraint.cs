using System.Numerics;

namespace Marksman.Engine;

/// <summary>One contact being solved: geometry, effective masses and the impulses gathered so far.</summary>
internal struct ContactConstraint
{
    public Rigidbody A;
    /// <summary>The other body, if any; it takes impulses only when <see cref="BMoves"/>.</summary>
    public Rigidbody? B;
    public bool BMoves;
    public Collider ColliderA, ColliderB;
    public Vector3 Point, Normal, RA, RB, Tangent1, Tangent2;
    public float Separation, Target, Friction;
    public float MassNormal, MassTangent1, MassTangent2;
    public float NormalImpulse, TangentImpulse1, TangentImpulse2;
    public Vector3 RelativeVelocity;
    public (int, int, int) Key;
}
