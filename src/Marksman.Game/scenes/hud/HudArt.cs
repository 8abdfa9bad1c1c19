using System.Numerics;
using Marksman.Engine;
using static Marksman.Game.UnitPaint;

namespace Marksman.Game;

/// <summary>The HUD's pictures, painted in code once: buttons, icons, the scope's black surround and its reticle.</summary>
public static class HudArt
{
    /// <summary>A soft-edged white disc (buttons are tinted).</summary>
    public static readonly Sprite Disc = Paint("Disc", 128, 128, (u, v) =>
    {
        float d = Vector2.Distance(new(u, v), new(0.5f, 0.5f));
        return Color.White.WithAlpha(1 - Smooth(0.47f, 0.5f, d));
    });

    /// <summary>A white ring: the rim of round buttons.</summary>
    public static readonly Sprite Ring = Paint("Ring", 128, 128, (u, v) =>
    {
        float d = Vector2.Distance(new(u, v), new(0.5f, 0.5f));
        return Color.White.WithAlpha(Smooth(0.41f, 0.44f, d) * (1 - Smooth(0.47f, 0.5f, d)));
    });

    /// <summary>A white rounded rectangle for panels and bars (sliced: its corners keep their size).</summary>
    public static readonly Sprite Rounded = Paint("Rounded", 64, 64, (u, v) =>
    {
        float r = 0.25f;
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - (0.5f - r), 0), dy = MathF.Max(MathF.Abs(v - 0.5f) - (0.5f - r), 0);
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return Color.White.WithAlpha(1 - Smooth(r - 0.03f, r, d));
    });

    /// <summary>The black surround of the scope: opaque outside the lens, a dark soft ring at its edge.</summary>
    public static readonly Sprite ScopeMask = Paint("ScopeMask", 512, 512, (u, v) =>
    {
        float d = Vector2.Distance(new(u, v), new(0.5f, 0.5f));
        float ring = Smooth(0.36f, 0.48f, d);
        return new Color(0, 0, 0, MathF.Min(1, ring * ring * 0.9f + Smooth(0.47f, 0.49f, d)));
    });

    /// <summary>The reticle: fine cross hairs with heavy posts at the edges, range dots and a red centre.</summary>
    public static readonly Sprite Reticle = Paint("Reticle", 512, 512, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float fine = 0.0022f, heavy = 0.008f;
        bool postH = ay < heavy && ax > 0.17f && ax < 0.49f;
        bool postV = ay > 0.17f && ay < 0.49f && ax < heavy && y > 0;
        bool postTop = ay > 0.17f && ay < 0.49f && ax < heavy * 0.5f && y < 0;
        bool lineH = ay < fine && ax < 0.17f;
        bool lineV = ax < fine && ay < 0.17f;
        // Range dots every 0.03 along both hairs.
        bool dot = false;
        for (int k = 1; k <= 5; k++)
        {
            float at = k * 0.03f;
            if (Vector2.Distance(new(ax, ay), new(at, 0)) < 0.0045f || Vector2.Distance(new(ax, ay), new(0, at)) < 0.0045f) dot = true;
        }
        float r = MathF.Sqrt(x * x + y * y);
        if (r < 0.004f) return new Color(0.95f, 0.1f, 0.08f);
        if (postH || postV || postTop || lineH || lineV || dot) return new Color(0.02f, 0.02f, 0.02f, 0.95f);
        return Color.Clear;
    });

    /// <summary>The small crosshair shown without the scope.</summary>
    public static readonly Sprite Crosshair = Paint("Crosshair", 64, 64, (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f), y = MathF.Abs(v - 0.5f);
        bool arm = (x < 0.025f && y > 0.12f && y < 0.4f) || (y < 0.025f && x > 0.12f && x < 0.4f);
        bool centre = x < 0.03f && y < 0.03f;
        return arm || centre ? Color.White.WithAlpha(0.9f) : Color.Clear;
    });

    /// <summary>A red cross on white: medikits and health.</summary>
    public static readonly Sprite Medikit = Paint("Medikit", 64, 64, (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f), y = MathF.Abs(v - 0.5f);
        if ((x < 0.09f && y < 0.3f) || (y < 0.09f && x < 0.3f)) return new Color(0.85f, 0.12f, 0.1f);
        float d = MathF.Max(x, y);
        return Color.White.WithAlpha(1 - Smooth(0.4f, 0.44f, d));
    });

    /// <summary>A cartridge, point up.</summary>
    public static readonly Sprite Bullet = Paint("Bullet", 32, 64, (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f);
        if (v > 0.3f && v < 0.95f && x < 0.22f) return v > 0.8f ? new Color(0.7f, 0.55f, 0.25f) : new Color(0.86f, 0.7f, 0.32f);
        if (v <= 0.3f && v > 0.05f && x < 0.22f * (v - 0.05f) / 0.25f + 0.02f) return new Color(0.78f, 0.45f, 0.25f);
        return Color.Clear;
    });

    /// <summary>Two bars: pause.</summary>
    public static readonly Sprite Pause = Paint("Pause", 64, 64, (u, v) =>
        (MathF.Abs(u - 0.36f) < 0.08f || MathF.Abs(u - 0.64f) < 0.08f) && MathF.Abs(v - 0.5f) < 0.25f ? Color.White : Color.Clear);

    /// <summary>A target: enemies left.</summary>
    public static readonly Sprite Target = Paint("Target", 64, 64, (u, v) =>
    {
        float d = Vector2.Distance(new(u, v), new(0.5f, 0.5f));
        bool ring = (d > 0.34f && d < 0.42f) || (d > 0.16f && d < 0.23f) || d < 0.06f;
        return ring ? Color.White : Color.Clear;
    });

    /// <summary>A clock face: time left.</summary>
    public static readonly Sprite Clock = Paint("Clock", 64, 64, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f, d = MathF.Sqrt(x * x + y * y);
        bool rim = d > 0.36f && d < 0.44f;
        bool hand = (MathF.Abs(x) < 0.035f && y < 0.03f && y > -0.28f) || (MathF.Abs(y) < 0.035f && x > -0.03f && x < 0.2f);
        return rim || hand ? Color.White : Color.Clear;
    });

    /// <summary>Two arrows chasing each other: switch gun.</summary>
    public static readonly Sprite Swap = Paint("Swap", 64, 64, (u, v) =>
    {
        bool top = MathF.Abs(v - 0.36f) < 0.05f && u > 0.2f && u < 0.7f;
        bool topHead = u >= 0.7f && u < 0.85f && MathF.Abs(v - 0.36f) < 0.15f * (0.85f - u) / 0.15f;
        bool bottom = MathF.Abs(v - 0.64f) < 0.05f && u > 0.3f && u < 0.8f;
        bool bottomHead = u <= 0.3f && u > 0.15f && MathF.Abs(v - 0.64f) < 0.15f * (u - 0.15f) / 0.15f;
        return top || topHead || bottom || bottomHead ? Color.White : Color.Clear;
    });

    /// <summary>A lens: the scope button.</summary>
    public static readonly Sprite Scope = Paint("Scope", 64, 64, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f, d = MathF.Sqrt(x * x + y * y);
        bool rim = d > 0.3f && d < 0.38f;
        bool hair = (MathF.Abs(x) < 0.025f || MathF.Abs(y) < 0.025f) && d < 0.3f;
        return rim || hair ? Color.White : Color.Clear;
    });

    /// <summary>A plus sign.</summary>
    public static readonly Sprite Plus = Paint("Plus", 32, 32, (u, v) =>
        (MathF.Abs(u - 0.5f) < 0.1f && MathF.Abs(v - 0.5f) < 0.36f) || (MathF.Abs(v - 0.5f) < 0.1f && MathF.Abs(u - 0.5f) < 0.36f) ? Color.White : Color.Clear);
}
