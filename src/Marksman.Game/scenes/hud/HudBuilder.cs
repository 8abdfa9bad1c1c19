/*
 * Makes UI nodes in code, from a bare child node up to whole buttons and sliders. Node creates the
 * object on the UI layer, Place gives it a rectangle, Image and Text add the visible parts, and
 * the button and slider helpers join these steps. Nothing is kept between calls: the caller gets
 * the new object or component back and wires it further. A child is added after its parent's
 * earlier children, so the order of calls also sets what is drawn on top.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Small helpers to lay out UI nodes on the 1280 × 720 canvas (Y grows downward).</summary>
public static class HudBuilder
{
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.08f, 0.78f);
    public static readonly Color Accent = Color.FromHex("#f2b233");
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.94f);

    /// <summary>
    /// The node gets no position or size here. Callers must follow with Place or Stretch on its
    /// RectTransform, as the helpers below do.
    /// </summary>
    public static GameObject Node(World w, string name, Transform parent)
    {
        var go = new GameObject(name, true, w) { Layer = LayerMask.Ui };
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A node anchored at a point of its parent (0..1 each way), placed by its own pivot there.</summary>
    public static GameObject Place(World w, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Node(w, name, parent);
        go.RectTransform!.Place(anchor: anchor, position: position, size: size, pivot: pivot);
        return go;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so an icon or rim laid over a button does not take the
    /// press meant for it. With no sprite the image is a plain fill, as used for panels and bars.
    /// </summary>
    public static UiImage Image(GameObject go, Color color, Sprite? sprite = null, bool raycast = false)
    {
        var img = go.AddComponent<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// The text goes on a new child node stretched over the parent, so the parent's size sets the
    /// box it is aligned in. The size asked for passes through TextSizes, so it may come out
    /// larger. Lines run past the box unless the caller sets HorizontalOverflow to Wrap afterwards.
    /// </summary>
    public static UiText Text(World w, string name, Transform parent, string text, float size, TextAlign align, Color? color = null)
    {
        var go = Node(w, name, parent);
        go.RectTransform!.Stretch();
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = TextSizes.AtLeastSmallest(size);
        t.Alignment = align;
        t.Color = color ?? TextColor;
        t.RaycastTarget = false;
        t.HorizontalOverflow = HorizontalOverflow.Overflow;
        return t;
    }

    /// <summary>A clickable panel button with a label.</summary>
    public static UiButton Button(World w, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Color fill, Action? onClick = null, float fontSize = 24)
    {
        var go = Place(w, name, parent, anchor: anchor, position: position, size: size);
        var img = Image(go, fill, null, raycast: true);
        var b = go.AddComponent<UiButton>();
        b.TargetGraphic = img;
        if (onClick != null) b.OnClick.AddListener(onClick);
        Text(w, "Text", go.Transform, label, fontSize, TextAlign.MiddleCenter);
        return b;
    }

    /// <summary>A round on-screen button with an icon, which may press a virtual button of the touch controls.</summary>
    public static GameObject RoundButton(World w, string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Sprite icon, Color tint, string? virtualButton = null)
    {
        // The pivot is the centre, so the position names the button's middle: diameter 60 at (-48,
        // 46) from the top right corner reaches from 78 to 18 units left of the edge.
        var go = Place(w, name, parent, anchor: anchor, position: position, size: new Vector2(diameter), pivot: new Vector2(0.5f, 0.5f));
        // The disc is the one part that takes raycasts; the rim and the icon over it let the press
        // through.
        var bg = Image(go, tint.WithAlpha(0.55f), HudArt.Disc, raycast: true);
        var rim = Place(w, "Rim", go.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(diameter), pivot: new(0.5f, 0.5f));
        Image(rim, Color.White.WithAlpha(0.75f), HudArt.Ring);
        var ic = Place(w, "Icon", go.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(diameter * 0.5f), pivot: new(0.5f, 0.5f));
        Image(ic, Color.White, icon);
        var b = go.AddComponent<UiButton>();
        b.TargetGraphic = bg;
        if (virtualButton != null) go.AddComponent<TouchButton>().ButtonName = virtualButton;
        return go;
    }

    /// <summary>A slider with a background, a fill and a handle; horizontal or vertical.</summary>
    public static UiSlider Slider(World w, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value, Color fill, bool vertical = false)
    {
        var go = Place(w, name, parent, anchor: anchor, position: position, size: size);
        Image(go, new Color(0.25f, 0.26f, 0.28f, 0.7f), null, raycast: true);
        var area = Node(w, "Fill Area", go.Transform);
        area.RectTransform!.Stretch(3, 3, 3, 3);
        var f = Node(w, "Fill", area.Transform);
        f.RectTransform!.Stretch();
        Image(f, fill);
        var handle = Node(w, "Handle", go.Transform);
        // The handle is 10 units along the track and sticks out 4 on each side of it: a vertical
        // track 22 wide gets a handle 30 by 10.
        handle.RectTransform!.Place(anchor: new(0, 0.5f), position: Vector2.Zero, size: vertical ? new Vector2(size.X + 8, 10) : new Vector2(10, size.Y + 8), pivot: new(0.5f, 0.5f));
        Image(handle, Color.White, null);
        var s = go.AddComponent<UiSlider>();
        s.Direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        s.FillRect = f.RectTransform;
        s.HandleRect = handle.RectTransform;
        // The range is set before the value, so the value is not measured against whatever range a
        // new slider starts with.
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = value;
        return s;
    }

    /// <summary>Raises a game event when clicked (the result and pause panels' buttons).</summary>
    public static void Raises(this UiButton button, int gameEvent) => button.OnClick.AddListener(() => GameEventBus.Dispatch(gameEvent));
}
