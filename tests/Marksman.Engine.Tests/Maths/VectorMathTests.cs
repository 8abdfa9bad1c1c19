/*
 * Holds VectorMath's Dot, Length and Normalize against System.Numerics and accepts no difference,
 * not even in the last bit. Hand-picked pairs cover signed zeros, cancellation and overflow, and a
 * seeded run of random vectors covers mixed magnitudes for the dot product.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Maths;

public class VectorMathTests
{
    // The physics swapped the runtime's dot for its own: a different order of the sum, or a lost
    // sign of zero, would change poses after many steps.
    public static TheoryData<Vector3, Vector3> Pairs() => new()
    {
        { new Vector3(1e-3f, 7f, -3.5f), new Vector3(1e7f, -2e-4f, 0.1f) },
        { new Vector3(-0f, -0f, -0f), new Vector3(1f, 1f, 1f) },
        { new Vector3(-0f, 0f, -0f), new Vector3(1f, -1f, 1f) },
        { new Vector3(3f, -3f, 1e-8f), new Vector3(1f, 1f, 1f) },
        { new Vector3(1e30f, 1e30f, -1e30f), new Vector3(1e10f, 1e10f, 1e10f) },
        { new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0.3f, 0.2f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Dot_length_and_normal_are_the_runtime_s_bit_for_bit(Vector3 a, Vector3 b)
    {
        // Bits are compared because -0 equals 0 as a float. The all -0 pair sums to -0, which a
        // sum started from +0 would lose; in the 1e30 pair the products pass float's maximum, so
        // infinities of both signs meet.
        Assert.Equal(BitConverter.SingleToInt32Bits(Vector3.Dot(a, b)), BitConverter.SingleToInt32Bits(VectorMath.Dot(a, b)));
        Assert.Equal(BitConverter.SingleToInt32Bits(a.Length()), BitConverter.SingleToInt32Bits(VectorMath.Length(a)));
        // Only b is normalized: it is nonzero in every pair, while a is a zero vector in two of
        // them.
        var n = Vector3.Normalize(b);
        var m = VectorMath.Normalize(b);
        Assert.Equal(BitConverter.SingleToInt32Bits(n.X), BitConverter.SingleToInt32Bits(m.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(n.Y), BitConverter.SingleToInt32Bits(m.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(n.Z), BitConverter.SingleToInt32Bits(m.Z));
    }

    [Fact]
    public void Random_vectors_dot_the_same_as_the_runtime()
    {
        var random = new Random(12);
        // Gives -0.5 up to 0.5, scaled by a power of ten from -6 to 6 (7 is excluded), so the
        // order of additions shows in the rounding.
        float Next() => (random.NextSingle() - 0.5f) * MathF.Pow(10, random.Next(-6, 7));
        for (int i = 0; i < 100_000; i++)
        {
            var a = new Vector3(Next(), Next(), Next());
            var b = new Vector3(Next(), Next(), Next());
            Assert.Equal(BitConverter.SingleToInt32Bits(Vector3.Dot(a, b)), BitConverter.SingleToInt32Bits(VectorMath.Dot(a, b)));
        }
    }
}
