using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Marksman.Engine;

/// <summary>
/// Vector sums for the physics' inner loops. <see cref="Vector3.Dot"/> compiles to one dot-product
/// instruction that is slow to deliver on AMD processors (about 1.5 times a multiply and two adds);
/// this is the same sum in the same order, (x·x' + y·y') + (z·z' + 0), so it gives the same bits.
/// </summary>
internal static class VectorMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b)
    {
        var p = a.AsVector128Unsafe() * b.AsVector128Unsafe();
        return (p.ToScalar() + p.GetElement(1)) + (p.GetElement(2) + 0f);
    }

    /// <summary>The length, as <see cref="Vector3.Length"/> works it out (the root of the dot with itself).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Length(Vector3 v) => MathF.Sqrt(Dot(v, v));

    /// <summary>The vector over its length, as <see cref="Vector3.Normalize"/> works it out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalize(Vector3 v) => v / Length(v);
}
