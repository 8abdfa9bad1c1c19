using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Pictures painted by a function of 0..1 coordinates, as the HUD's art is made.</summary>
internal static class UnitPaint
{
    /// <summary>A sprite whose every pixel is <paramref name="paint"/> at its centre, in 0..1 units (so shapes come out symmetric).</summary>
    public static Sprite Paint(string name, int w, int h, Func<float, float, Color> paint)
    {
        var s = new Sprite(name, w, h);
        s.Fill((x, y) => paint((x + 0.5f) / w, (y + 0.5f) / h));
        return s;
    }

    /// <summary>0 below <paramref name="edge0"/>, 1 above <paramref name="edge1"/>, a smooth S between.</summary>
    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
