/*
 * Normalises the direction once, on construction, so GetPoint's parameter measures true length
 * along the ray.
 */
using System.Numerics;

namespace Marksman.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        // A zero direction stays zero rather than becoming NaN, and GetPoint then returns Origin;
        // (0, 3, 4) has length 5 and becomes (0, 0.6, 0.8).
        Direction = len > 0 ? direction / len : Vector3.Zero;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}
