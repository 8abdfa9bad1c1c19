using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Small builders for the menu screens' nodes: canvases, boxes, pictures, labels and buttons.</summary>
internal static class MenuUi
{
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        var go = new GameObject(name, true, world);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        // Every canvas scales alike: the UI system uses whichever scaler was enabled last.
        go.AddComponent<CanvasScaler>();
        go.AddComponent<UIAdaptation>();
        return go;
    }

    /// <summary>A node at (x, y) with a size, both in the parent's units from its top-left corner.</summary>
    public static GameObject Node(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, true, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.RectTransform!.Place(anchor: TopLeft, position: new Vector2(x, y), size: new Vector2(w, h), pivot: TopLeft);
        return go;
    }

    /// <summary>A node centred on its parent, moved by (dx, dy).</summary>
    public static GameObject Centered(string name, GameObject parent, float w, float h, float dx = 0, float dy = 0)
    {
        var go = new GameObject(name, true, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.RectTransform!.Place(anchor: Center, position: new Vector2(dx, dy), size: new Vector2(w, h), pivot: Center);
        return go;
    }

    public static GameObject Stretch(string name, GameObject parent)
    {
        var go = new GameObject(name, true, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.RectTransform!.Stretch();
        return go;
    }

    public static UiImage Image(GameObject go, Color color, Sprite? sprite = null, bool raycast = false)
    {
        var image = go.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded panel painted at its own size.</summary>
    public static UiImage Panel(GameObject go, Color color, int radius = 14, bool raycast = true, int border = 0)
    {
        var size = go.RectTransform!.Size;
        return Image(go, color, MenuArt.Rounded((int)size.X, (int)size.Y, radius, 0.12f, border), raycast);
    }

    /// <summary>A label; with a key it is looked up in the current language, else it keeps its text.</summary>
    public static UiText Text(GameObject go, string text, float size, TextAlign align = TextAlign.MiddleCenter, Color? color = null, string? key = null, bool fit = true)
    {
        var label = go.AddComponent<UiText>();
        size = TextSizes.AtLeastSmallest(size);
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? Color.White;
        label.RaycastTarget = false;
        if (fit)
        {
            // Translations run longer than English; shrink rather than overflow.
            label.BestFit = true;
            label.MaxFontSize = size;
            label.MinFontSize = MathF.Max(TextSizes.Smallest, size * 0.5f);
        }
        if (key != null) go.AddComponent<UGUILocalize>().key = key;
        return label;
    }

    public static UiText Label(string name, GameObject parent, float x, float y, float w, float h, string text, float size,
        TextAlign align = TextAlign.MiddleLeft, Color? color = null, string? key = null) =>
        Text(Node(name, parent, x, y, w, h), text, size, align, color, key);

    /// <summary>A rounded button with a centred caption.</summary>
    public static UiButton Button(string name, GameObject parent, float x, float y, float w, float h, string caption, string? key,
        Color normal, float fontSize = 26, Action? onClick = null)
    {
        var go = Node(name, parent, x, y, w, h);
        Panel(go, Color.White, radius: (int)MathF.Min(16, h / 3), border: 2);
        var button = go.AddComponent<UiButton>();
        Tint(button, normal);
        if (caption.Length > 0)
            Text(Stretch("Text", go), caption, fontSize, TextAlign.MiddleCenter, Color.White, key);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button that is just a picture (an icon), tinted by its state.</summary>
    public static UiButton IconButton(string name, GameObject parent, float x, float y, float w, float h, Sprite icon, Color normal, Action? onClick = null)
    {
        var go = Node(name, parent, x, y, w, h);
        var image = Image(go, Color.White, icon, raycast: true);
        image.PreserveAspect = true;
        var button = go.AddComponent<UiButton>();
        Tint(button, normal);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The colour of a modal panel's body.</summary>
    public static readonly Color ModalBody = new(0.13f, 0.16f, 0.22f, 0.98f);

    /// <summary>A full-screen shade that catches the pointer, with a rounded panel in its middle.</summary>
    public static (GameObject shade, GameObject panel) Modal(GameObject canvas, string name, float w, float h)
    {
        var shade = Stretch(name, canvas);
        Image(shade, new Color(0, 0, 0, 0.6f), raycast: true);
        var panel = Centered("Panel", shade, w, h);
        Panel(panel, ModalBody, radius: 18, border: 2);
        return (shade, panel);
    }

    public static void Tint(UiSelectable s, Color normal)
    {
        s.NormalColor = normal;
        s.HighlightedColor = Color.Lerp(normal, Color.White, 0.25f);
        s.PressedColor = normal * 0.75f;
        s.DisabledColor = new Color(0.32f, 0.34f, 0.38f, 0.9f);
    }
}
