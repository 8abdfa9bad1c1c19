/*
 * Builds UI object trees in code. Canvas makes the root, and the other builders hang nodes below
 * it: Stretched and Placed both start from Node and then set the rectangle, while Label and Button
 * start from Placed or Stretched and add the visible components. Each node is created in its
 * parent's world, so the parent must exist first. No references are kept here; the caller holds on
 * to what is returned.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Small builders for the stand-ins' own screens (store dialog, ads): nodes, panels, labels and buttons.</summary>
internal static class OverlayUi
{
    /// <summary>A top canvas of its own under <paramref name="owner"/>, drawn above the game's UI.</summary>
    public static GameObject Canvas(GameObject owner, string name, int sortOrder)
    {
        var go = new GameObject(name, rectTransform: true, owner.World);
        // With worldPositionStays false the node keeps its local values under the new parent
        // instead of being adjusted to hold its world position.
        go.Transform.SetParent(owner.Transform, worldPositionStays: false);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    public static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name, rectTransform: true, parent.World);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>A node stretched over its parent with insets (left, top, right, bottom).</summary>
    public static GameObject Stretched(GameObject parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var go = Node(parent, name);
        go.RectTransform!.Stretch(left, top, right, bottom);
        return go;
    }

    public static GameObject Placed(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Node(parent, name);
        go.RectTransform!.Place(anchor: anchor, position: position, size: size);
        return go;
    }

    /// <summary>
    /// Adds a new UiImage on each call, so call it once per object. A null sprite leaves only the
    /// colour, and blocksPointer decides whether the image takes pointer hits.
    /// </summary>
    public static UiImage Image(GameObject go, Color color, Sprite? sprite = null, bool blocksPointer = true)
    {
        var image = go.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    public static UiText Label(GameObject parent, string name, string text, float fontSize, Color color, TextAlign align,
        Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Placed(parent, name, anchor: anchor, position: position, size: size);
        var label = go.AddComponent<UiText>();
        label.Text = text;
        // The requested size passes through TextSizes first, so the font size set here may differ
        // from the argument; Button does the same.
        label.FontSize = TextSizes.AtLeastSmallest(fontSize);
        label.Color = color;
        label.Alignment = align;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A coloured button with a centred caption in a child "Text".</summary>
    public static UiButton Button(GameObject parent, string name, string caption, Color fill, Color textColor,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 24)
    {
        var go = Placed(parent, name, anchor: anchor, position: position, size: size);
        // The fill keeps the default blocksPointer of true, which gives the button a surface for
        // the pointer to hit across its whole rectangle.
        Image(go, fill);
        var button = go.AddComponent<UiButton>();
        var label = Stretched(go, "Text").AddComponent<UiText>();
        label.Text = caption;
        label.FontSize = TextSizes.AtLeastSmallest(fontSize);
        label.Color = textColor;
        label.Alignment = TextAlign.MiddleCenter;
        // The caption covers the whole button, so it must not be a raycast target, or it would
        // take the hits meant for the fill behind it.
        label.RaycastTarget = false;
        return button;
    }
}
