using System.Numerics;
using Marksman.Engine;
using static Marksman.Game.UnitPaint;

namespace Marksman.Game;

/// <summary>
/// Pictures that answer the player's shots: the hit markers at the reticle and the result
/// screen's row icons. Painted in code once, white where a tint should apply.
/// </summary>
public static class FeedbackArt
{
    // Distance from p to the segment a-b.
    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    // Four short diagonal strokes around an open centre, the shape players read as "hit".
    static float Ticks(float u, float v, float inner, float outer, float width)
    {
        var p = new Vector2(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f));
        float d = Segment(p, new Vector2(inner, inner), new Vector2(outer, outer));
        return 1 - Math.Clamp((d - width) / 0.012f, 0, 1);
    }

    /// <summary>A body hit: four white ticks with a dark edge, so they read on snow as on shade.</summary>
    public static readonly Sprite HitMarker = Paint("HitMarker", 96, 96, (u, v) =>
    {
        float core = Ticks(u, v, 0.14f, 0.36f, 0.03f);
        float edge = Ticks(u, v, 0.13f, 0.37f, 0.055f);
        if (core > 0) return Color.Lerp(new Color(0, 0, 0, edge * 0.8f), Color.White, core);
        return new Color(0, 0, 0, edge * 0.8f);
    });

    /// <summary>A headshot: longer red ticks inside a thin red ring.</summary>
    public static readonly Sprite HeadshotMarker = Paint("HeadshotMarker", 128, 128, (u, v) =>
    {
        var red = new Color(1f, 0.2f, 0.12f);
        float core = Ticks(u, v, 0.12f, 0.42f, 0.035f);
        float edge = Ticks(u, v, 0.11f, 0.43f, 0.06f);
        float r = Vector2.Distance(new(u, v), new(0.5f, 0.5f));
        float ring = 1 - Math.Clamp((MathF.Abs(r - 0.3f) - 0.012f) / 0.01f, 0, 1);
        float a = MathF.Max(core, ring);
        if (a > 0) return Color.Lerp(new Color(0, 0, 0, edge * 0.8f), red, a);
        return new Color(0, 0, 0, edge * 0.8f);
    });

    /// <summary>A head in the cross hairs: the headshots row.</summary>
    public static readonly Sprite Headshot = Paint("Headshot", 64, 64, (u, v) =>
    {
        var p = new Vector2(u, v);
        float head = Vector2.Distance(p, new(0.5f, 0.44f));
        bool skull = head < 0.22f;
        bool neck = MathF.Abs(u - 0.5f) < 0.1f && v > 0.6f && v < 0.78f;
        float ring = Vector2.Distance(p, new(0.5f, 0.5f));
        bool sight = MathF.Abs(ring - 0.42f) < 0.035f;
        bool hairs = (MathF.Abs(u - 0.5f) < 0.025f || MathF.Abs(v - 0.5f) < 0.025f) && ring > 0.3f && ring < 0.48f;
        if (sight || hairs) return Color.White;
        return skull || neck ? Color.White.WithAlpha(0.55f) : Color.Clear;
    });

    /// <summary>A soldier's bust: the kills row.</summary>
    public static readonly Sprite Kill = Paint("Kill", 64, 64, (u, v) =>
    {
        var p = new Vector2(u, v);
        bool head = Vector2.Distance(p, new(0.5f, 0.3f)) < 0.15f;
        bool helmet = v < 0.27f && v > 0.12f && MathF.Abs(u - 0.5f) < 0.2f && Vector2.Distance(p, new(0.5f, 0.27f)) < 0.2f;
        // Shoulders: a rounded trapezoid from the neck down.
        float half = 0.16f + (v - 0.5f) * 0.9f;
        bool body = v > 0.5f && v < 0.9f && MathF.Abs(u - 0.5f) < MathF.Min(0.38f, half);
        return head || helmet || body ? Color.White : Color.Clear;
    });
}
