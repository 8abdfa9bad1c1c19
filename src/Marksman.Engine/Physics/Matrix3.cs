/*
 * Supplies the 3x3 arithmetic for turning, adding, scaling and inverting inertia tensors. Vectors
 * are treated as columns, so Multiply and the matrix product apply the right-hand operand first.
 * FromQuaternion and Transposed feed Rotated, and Determinant decides whether TryInvert can
 * divide. Operations return new values and leave their operands unchanged.
 */
using System.Numerics;

namespace Marksman.Engine;

/// <summary>A 3x3 matrix (row major) for inertia tensors.</summary>
internal struct Matrix3
{
    /// <summary>
    /// The first digit is the row and the second the column, so M12 multiplies a vector's Y and
    /// adds to the result's X.
    /// </summary>
    public float M11, M12, M13, M21, M22, M23, M31, M32, M33;

    public static Matrix3 Zero => default;
    public static Matrix3 Identity => Diagonal(Vector3.One);

    public static Matrix3 Diagonal(Vector3 d) => new() { M11 = d.X, M22 = d.Y, M33 = d.Z };

    public static Matrix3 FromQuaternion(Quaternion q)
    {
        // Columns are the rotated axes, so M * v == Vector3.Transform(v, q).
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.Transform(Vector3.UnitY, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        // Each rotated axis fills a column, not a row; swapping the two would give the inverse
        // rotation for a unit quaternion.
        return new Matrix3 { M11 = x.X, M21 = x.Y, M31 = x.Z, M12 = y.X, M22 = y.Y, M32 = y.Z, M13 = z.X, M23 = z.Y, M33 = z.Z };
    }

    public readonly Matrix3 Transposed() => new()
    {
        M11 = M11, M12 = M21, M13 = M31,
        M21 = M12, M22 = M22, M23 = M32,
        M31 = M13, M32 = M23, M33 = M33,
    };

    public readonly Vector3 Multiply(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);

    public static Matrix3 operator *(in Matrix3 a, in Matrix3 b) => new()
    {
        M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33,
    };

    public static Matrix3 operator +(in Matrix3 a, in Matrix3 b) => new()
    {
        M11 = a.M11 + b.M11, M12 = a.M12 + b.M12, M13 = a.M13 + b.M13,
        M21 = a.M21 + b.M21, M22 = a.M22 + b.M22, M23 = a.M23 + b.M23,
        M31 = a.M31 + b.M31, M32 = a.M32 + b.M32, M33 = a.M33 + b.M33,
    };

    public static Matrix3 operator *(in Matrix3 a, float s) => new()
    {
        M11 = a.M11 * s, M12 = a.M12 * s, M13 = a.M13 * s,
        M21 = a.M21 * s, M22 = a.M22 * s, M23 = a.M23 * s,
        M31 = a.M31 * s, M32 = a.M32 * s, M33 = a.M33 * s,
    };

    /// <summary>R * this * Rᵀ: a tensor given in a rotated frame, expressed in the outer frame.</summary>
    public readonly Matrix3 Rotated(Quaternion q)
    {
        // A quarter turn about Z takes a diagonal of (1, 2, 3) to (2, 1, 3), up to rounding. The
        // transpose stands in for the inverse, which holds only when q has unit length.
        var r = FromQuaternion(q);
        return r * this * r.Transposed();
    }

    public readonly float Determinant =>
        M11 * (M22 * M33 - M23 * M32) - M12 * (M21 * M33 - M23 * M31) + M13 * (M21 * M32 - M22 * M31);

    public readonly bool TryInvert(out Matrix3 inv)
    {
        float det = Determinant;
        // The cutoff is absolute, so scale matters: a diagonal of 1e-7 has determinant 1e-21 and
        // is refused although no row is zero. On false, inv is all zeros.
        if (MathF.Abs(det) < 1e-20f) { inv = Zero; return false; }
        float s = 1f / det;
        // These are the cofactors already transposed, each divided by the determinant, hence M12
        // is built from M13 * M32 - M12 * M33.
        inv = new Matrix3
        {
            M11 = (M22 * M33 - M23 * M32) * s, M12 = (M13 * M32 - M12 * M33) * s, M13 = (M12 * M23 - M13 * M22) * s,
            M21 = (M23 * M31 - M21 * M33) * s, M22 = (M11 * M33 - M13 * M31) * s, M23 = (M13 * M21 - M11 * M23) * s,
            M31 = (M21 * M32 - M22 * M31) * s, M32 = (M12 * M31 - M11 * M32) * s, M33 = (M11 * M22 - M12 * M21) * s,
        };
        return true;
    }

    /// <summary>Zeroes the rows and columns of the flagged axes (x = 1, y = 2, z = 4).</summary>
    public readonly Matrix3 WithoutAxes(int axes)
    {
        // Edits a copy. Flags combine: axes = 5 clears x and z, leaving only M22. Clearing any
        // axis makes the determinant of a finite matrix zero, so TryInvert must come before this,
        // not after.
        var m = this;
        if ((axes & 1) != 0) { m.M11 = m.M12 = m.M13 = m.M21 = m.M31 = 0; }
        if ((axes & 2) != 0) { m.M21 = m.M22 = m.M23 = m.M12 = m.M32 = 0; }
        if ((axes & 4) != 0) { m.M31 = m.M32 = m.M33 = m.M13 = m.M23 = 0; }
        return m;
    }
}
