using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>
/// The showcase's text and marks on screen: a title panel with a code-made emblem, a caption
/// naming what is shown, a crosshair and the frame rate. It draws as a screen overlay.
/// </summary>
sealed class ShowcaseHud : Component, IScreenOverlay
{
    readonly Sprite emblem = MakeEmblem();
    float fps = 60f;

    public string Caption { get; set; } = "Drag to turn, wheel to zoom";
    public bool Visible => IsActiveAndEnabled;

    protected override void OnEnable() => World.Render.Overlays.Add(this);
    protected override void OnDisable() => World.Render.Overlays.Remove(this);

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) fps += (1f / dt - fps) * 0.05f;
    }

    public void CollectDrawCommands(List<UiDrawCommand> c)
    {
        var panel = new Color(0.05f, 0.06f, 0.08f, 0.55f);
        c.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(24, 24, 400, 96), Color = panel });
        c.Add(new UiDrawCommand { Kind = UiDrawKind.Sprite, Rect = new Rect(36, 36, 72, 72), Sprite = emblem, Color = Color.White });
        c.Add(Text(new Rect(122, 34, 300, 44), "MARKSMAN", 38, new Color(1f, 0.93f, 0.8f), TextAlign.MiddleLeft));
        c.Add(Text(new Rect(124, 78, 300, 30), "engine showcase", 22, new Color(0.78f, 0.82f, 0.86f), TextAlign.MiddleLeft));

        c.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(290, 640, 700, 52), Color = panel });
        c.Add(Text(new Rect(290, 640, 700, 52), Caption, 26, Color.White, TextAlign.MiddleCenter));

        c.Add(Text(new Rect(1056, 24, 200, 30), $"{fps:0} fps", 20, new Color(0.9f, 0.95f, 0.7f), TextAlign.MiddleRight));

        var centre = new Vector2(640, 360);
        var mark = new Color(1, 1, 1, 0.85f);
        foreach (var d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            c.Add(new UiDrawCommand { Kind = UiDrawKind.Line, From = centre + d * 7, To = centre + d * 19, Thickness = 2, Color = mark });
        c.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(639, 359, 2, 2), Color = mark });
    }

    static UiDrawCommand Text(Rect r, string text, float size, Color color, TextAlign align) =>
        new() { Kind = UiDrawKind.Text, Rect = r, Text = text, FontSize = size, Color = color, Align = align };

    /// <summary>A target: rings around a red centre, soft at the edge.</summary>
    static Sprite MakeEmblem()
    {
        var s = new Sprite("emblem", 64, 64);
        s.Fill((x, y) =>
        {
            float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 31) return Color.Clear;
            float edge = Math.Clamp(31 - r, 0, 1);
            if (r < 7) return new Color(0.85f, 0.12f, 0.1f, edge);
            bool ring = ((int)(r / 6) & 1) == 0;
            return ring ? new Color(0.95f, 0.92f, 0.85f, edge) : new Color(0.2f, 0.22f, 0.25f, edge);
        });
        return s;
    }
}
