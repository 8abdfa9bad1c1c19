using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Marksman.Engine.Raylib;

/// <summary>Conversions between the engine's types and raylib's.</summary>
static class RaylibConvert
{
    public static RlColor ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// raylib reads Matrix4x4 as column vectors (translation in M14..M34) while System.Numerics
    /// keeps it in M41..M43; every matrix crossing over is transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);
    public static Vector4 Rgba(this Color c) => new(c.R, c.G, c.B, c.A);
}
