/*
 * Adds itself to the renderer's overlays while enabled and removes itself when disabled. Updates
 * keep a smoothed frame rate, which the draw pass prints beside a crosshair laid out from the
 * current canvas size.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>Marks over everything, drawn as a screen overlay: a crosshair and the frame rate.</summary>
sealed class ShowcaseHud : Component, IScreenOverlay
{
    float fps = 60f;

    public bool Visible => IsActiveAndEnabled;

    protected override void OnEnable() => World.Render.Overlays.Add(this);
    protected override void OnDisable() => World.Render.Overlays.Remove(this);

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        // Moves 5% of the way to this frame's rate: from 60, one frame at 30 fps gives 58.5. A
        // zero step is skipped, since its infinite rate would never average out.
        if (dt > 0) fps += (1f / dt - fps) * 0.05f;
    }

    public void CollectDrawCommands(List<UiDrawCommand> c)
    {
        var canvas = World.Ui.CanvasSize;
        c.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = new Rect(canvas.X - 224, 24, 200, 30), Text = $"{fps:0} fps", FontSize = 20,
            Color = new Color(0.9f, 0.95f, 0.7f), Align = TextAlign.MiddleRight,
        });
        var centre = canvas / 2;
        var mark = new Color(1, 1, 1, 0.85f);
        // Four ticks run from 7 to 19 units off centre, leaving a gap around the dot.
        foreach (var d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            c.Add(new UiDrawCommand { Kind = UiDrawKind.Line, From = centre + d * 7, To = centre + d * 19, Thickness = 2, Color = mark });
        c.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(centre.X - 1, centre.Y - 1, 2, 2), Color = mark });
    }
}
