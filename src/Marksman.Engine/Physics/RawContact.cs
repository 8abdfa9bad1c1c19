using System.Numerics;

namespace Marksman.Engine;

/// <summary>A contact found by the narrow phase; the normal points from the second shape toward the first.</summary>
internal readonly record struct RawContact(Vector3 Point, Vector3 Normal, float Separation, int Feature);
