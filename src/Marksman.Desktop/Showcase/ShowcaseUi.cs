/*
 * Builds the showcase's canvas from code and hands back a component holding the parts that other
 * code drives. Build works from the root down: title, caption, then the controls panel with its
 * dial, button, slider and input field. Node places every child, Image and Text add a graphic to
 * it, and two sprites are computed pixel by pixel. Nothing here reacts to input; the caller
 * attaches listeners to the returned controls.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>
/// The showcase's canvas: a title panel with a code-made emblem, a caption naming what is
/// shown, and a panel of controls (a button, a slider, an input field) that slides in.
/// </summary>
sealed class ShowcaseUi : Component
{
    /// <summary>
    /// Left edge of the controls panel. It is 300 wide, so at -340 its right edge is at -40, fully
    /// off the canvas; a wider panel needs a lower hidden value.
    /// </summary>
    public const float PanelShownX = 24, PanelHiddenX = -340;

    /// <summary>
    /// These properties are null until Build fills them, so get an instance from Build and not by
    /// adding the component yourself.
    /// </summary>
    public UiText Caption { get; private set; } = null!;
    public UiText Subtitle { get; private set; } = null!;
    public RectTransform ControlsPanel { get; private set; } = null!;
    public UiButton FireButton { get; private set; } = null!;
    public UiText FireLabel { get; private set; } = null!;
    public ReloadDial Reload { get; private set; } = null!;
    public UiSlider ZoomSlider { get; private set; } = null!;
    public UiInputField NameField { get; private set; } = null!;

    static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.6f);

    /// <summary>Builds the canvas under a new root object.</summary>
    public static ShowcaseUi Build(World world)
    {
        var root = new GameObject("Canvas", true, world);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // Matching height alone keeps the canvas 720 units tall whatever the window's shape, and
        // lets its width vary: a 1920x1080 window scales by 1.5, and a wider one gains room at the
        // right.
        scaler.MatchWidthOrHeight = 1;
        var ui = root.AddComponent<ShowcaseUi>();

        var title = Image("Title", root, 24, 24, 400, 96, Panel);
        var emblem = Image("Emblem", title, 12, 12, 72, 72, Color.White);
        emblem.GetComponent<UiImage>()!.Sprite = MakeEmblem();
        Text("Name", title, 98, 10, 300, 44, "MARKSMAN", 38, new Color(1f, 0.93f, 0.8f), TextAlign.MiddleLeft);
        ui.Subtitle = Text("Subtitle", title, 100, 54, 296, 30, "engine showcase", 22, new Color(0.78f, 0.82f, 0.86f), TextAlign.MiddleLeft);

        // 290 + 700 / 2 = 640, the middle of the reference width.
        var caption = Image("Caption", root, 290, 640, 700, 52, Panel);
        ui.Caption = Text("Text", caption, 12, 0, 676, 52, "Drag to turn, wheel to zoom", 26, Color.White, TextAlign.MiddleCenter);
        // Long captions shrink to one line rather than spill out of the panel.
        ui.Caption.BestFit = true;
        ui.Caption.MinFontSize = 14;
        ui.Caption.MaxFontSize = 26;
        // Overflow stops the text from wrapping, so best fit has to shrink it, down to 14 at the
        // least.
        ui.Caption.HorizontalOverflow = HorizontalOverflow.Overflow;

        var panel = Image("Controls", root, PanelShownX, 300, 300, 250, Panel);
        ui.ControlsPanel = panel.RectTransform!;
        Text("Heading", panel, 16, 8, 268, 32, "Controls", 24, new Color(1f, 0.93f, 0.8f), TextAlign.MiddleLeft);
        var disc = MakeDisc();
        // A dark disc under the dial at the same place and size, showing through where the dial is
        // not filled. Both use one sprite and differ in tint.
        Image("DialBack", panel, 252, 10, 30, 30, new Color(0.25f, 0.27f, 0.3f)).GetComponent<UiImage>()!.Sprite = disc;
        var dial = Image("Dial", panel, 252, 10, 30, 30, new Color(0.95f, 0.72f, 0.25f));
        var dialImage = dial.GetComponent<UiImage>()!;
        dialImage.Sprite = disc;
        // Filled draws just a sector of the disc, here measured round from the top, which lets the
        // dial sweep like a clock.
        dialImage.Type = ImageType.Filled;
        dialImage.FillMethod = ImageFillMethod.Radial360;
        dialImage.FillOrigin = FillOrigin.Top;
        dialImage.RaycastTarget = false;
        ui.Reload = dial.AddComponent<ReloadDial>();

        var fire = Image("Fire", panel, 16, 48, 268, 48, new Color(0.7f, 0.16f, 0.12f));
        ui.FireButton = fire.AddComponent<UiButton>();
        ui.FireButton.HighlightedColor = new Color(1f, 0.85f, 0.8f);
        ui.FireLabel = Text("Label", fire, 0, 0, 268, 48, "FIRE", 26, Color.White, TextAlign.MiddleCenter);
        // The label covers the whole button, so it must let the pointer through to the image
        // beneath.
        ui.FireLabel.RaycastTarget = false;

        Text("ZoomLabel", panel, 16, 106, 120, 28, "Zoom", 20, new Color(0.85f, 0.88f, 0.9f), TextAlign.MiddleLeft);
        var slider = Image("Zoom", panel, 90, 112, 194, 16, new Color(0.25f, 0.27f, 0.3f));
        var area = Node("Fill Area", slider, 0, 0, 0, 0);
        // Replaces the zero size given to Node: the area now follows the track's size.
        area.RectTransform!.Stretch();
        var fill = Image("Fill", area, 0, 0, 0, 0, new Color(0.95f, 0.72f, 0.25f));
        // With no size of its own the fill spans exactly what its anchors span, which is how the
        // slider can set its length. The handle below adds 14 units each way to stay visible.
        fill.RectTransform!.SizeDelta = Vector2.Zero;
        var handleArea = Node("Handle Area", slider, 0, 0, 0, 0);
        handleArea.RectTransform!.Stretch();
        var handle = Image("Handle", handleArea, 0, 0, 0, 0, Color.White);
        handle.RectTransform!.SizeDelta = new Vector2(14, 14);
        ui.ZoomSlider = slider.AddComponent<UiSlider>();
        ui.ZoomSlider.FillRect = fill.RectTransform;
        ui.ZoomSlider.HandleRect = handle.RectTransform;
        ui.ZoomSlider.TargetGraphic = handle.GetComponent<UiImage>();

        // The field's own image takes the clicks, as both texts ignore the pointer. They share one
        // rectangle, inset by 10 on either side: 268 - 20 = 248.
        var field = Image("NameField", panel, 16, 150, 268, 44, new Color(0.92f, 0.93f, 0.95f));
        var label = Text("Text", field, 10, 0, 248, 44, "", 22, new Color(0.1f, 0.1f, 0.12f), TextAlign.MiddleLeft);
        label.RaycastTarget = false;
        var placeholder = Text("Placeholder", field, 10, 0, 248, 44, "Type a name...", 22, new Color(0.45f, 0.46f, 0.5f), TextAlign.MiddleLeft);
        placeholder.RaycastTarget = false;
        ui.NameField = field.AddComponent<UiInputField>();
        ui.NameField.TextComponent = label;
        ui.NameField.Placeholder = placeholder;
        ui.NameField.CharacterLimit = 16;
        Text("Hint", panel, 16, 204, 268, 34, "Esc: back", 18, new Color(0.7f, 0.72f, 0.75f), TextAlign.MiddleLeft);
        return ui;
    }

    static GameObject Node(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, true, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        // Anchor and pivot are both zero, so x and y run from the parent's corner to the same
        // corner of the child. The emblem at 12 inside a title at 24 thus lands at 36 on the
        // canvas.
        go.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(x, y), size: new Vector2(w, h), pivot: Vector2.Zero);
        return go;
    }

    static GameObject Image(string name, GameObject parent, float x, float y, float w, float h, Color color)
    {
        var go = Node(name, parent, x, y, w, h);
        go.AddComponent<UiImage>().Color = color;
        return go;
    }

    static UiText Text(string name, GameObject parent, float x, float y, float w, float h, string text, float size, Color color, TextAlign align)
    {
        var t = Node(name, parent, x, y, w, h).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        // Text ignores the pointer by default here, so labels never block the control they lie on.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A soft white disc, tinted by the image colour.</summary>
    static Sprite MakeDisc()
    {
        var s = new Sprite("disc", 32, 32);
        s.Fill((x, y) =>
        {
            // The 0.5 measures from the pixel's centre. Alpha is 15.5 minus the distance, clamped:
            // 1 up to 14.5, 0.5 at 15 and 0 from 15.5, a smooth rim one pixel wide.
            float dx = x + 0.5f - 16, dy = y + 0.5f - 16;
            return Color.White.WithAlpha(Math.Clamp(15.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1));
        });
        return s;
    }

    /// <summary>A target: rings around a red centre, soft at the edge.</summary>
    public static Sprite MakeEmblem()
    {
        var s = new Sprite("emblem", 64, 64);
        s.Fill((x, y) =>
        {
            float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 31) return Color.Clear;
            // Opaque up to a radius of 30, then fading to nothing at 31.
            float edge = Math.Clamp(31 - r, 0, 1);
            if (r < 7) return new Color(0.85f, 0.12f, 0.1f, edge);
            // Bands 6 pixels wide, light where the band number is even. r = 15 gives band 2,
            // light; r = 20 gives band 3, dark. The red centre reaches to 7, so the first ring
            // seen is the dark band 1, from 7 to 12.
            bool ring = ((int)(r / 6) & 1) == 0;
            return ring ? new Color(0.95f, 0.92f, 0.85f, edge) : new Color(0.2f, 0.22f, 0.25f, edge);
        });
        return s;
    }
}
