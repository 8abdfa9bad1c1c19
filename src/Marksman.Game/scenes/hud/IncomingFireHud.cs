using System.Numerics;
using Marksman.Engine;
using static Marksman.Game.UnitPaint;

namespace Marksman.Game;

/// <summary>
/// The HUD's signs of incoming fire: a red glow around the screen edge when a round strikes (the
/// player's damage flash) and a red mark on a ring about the reticle pointing toward the shooter.
/// </summary>
public static class IncomingFireHud
{
    /// <summary>Side of the square the direction mark turns in, canvas units.</summary>
    public const float MarkerSize = 300f;

    /// <summary>White at the edges, clear in the middle (tinted red by the flash).</summary>
    public static readonly Sprite EdgeGlow = Paint("EdgeGlow", 256, 144, (u, v) =>
    {
        float edge = MathF.Min(MathF.Min(u, 1 - u) * 16f / 9f, MathF.Min(v, 1 - v));
        return Color.White.WithAlpha(1 - Smooth(0f, 0.16f, edge));
    });

    /// <summary>An arc with an arrowhead at the top of a clear square, pointing outward.</summary>
    public static readonly Sprite DirectionMark = Paint("DirectionMark", 256, 256, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Abs(MathF.Atan2(x, -y));
        // The arc: a band near the rim, 50 degrees wide, fading at its ends.
        float band = (1 - Smooth(0.012f, 0.022f, MathF.Abs(r - 0.43f))) * (1 - Smooth(0.32f, 0.44f, angle));
        // The arrowhead just outside the arc's middle.
        float tip = 0;
        if (y < -0.44f && y > -0.5f)
        {
            float across = MathF.Abs(x), up = -0.44f - y;
            tip = across < (0.06f - up) * 0.9f ? 1 : 0;
        }
        return Color.White.WithAlpha(MathF.Max(band, tip));
    });

    public static readonly Color FlashColor = new(0.9f, 0.05f, 0.03f, 0f);
    public static readonly Color MarkColor = new(1f, 0.16f, 0.1f, 1f);

    /// <summary>Adds the glow and the mark to the HUD under <paramref name="hud"/> and wires them to the player's rig.</summary>
    public static void Build(World w, Transform hud, PlayerRig player)
    {
        var flashNode = HudBuilder.Node(w, "DamageFlash", hud);
        flashNode.RectTransform!.Stretch();
        var flash = HudBuilder.Image(flashNode, FlashColor, EdgeGlow);
        flashNode.SetActive(false);
        player.Flash.flash = flash;
        player.Flash.maxAlpha = 0.85f;

        var markNode = HudBuilder.Place(w, "HitDirection", hud, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(MarkerSize), pivot: new(0.5f, 0.5f));
        var mark = HudBuilder.Image(markNode, MarkColor, DirectionMark);
        markNode.SetActive(false);
        player.Incoming.marker = mark;
        player.Incoming.view = player.ViewCamera.Transform;
    }
}
