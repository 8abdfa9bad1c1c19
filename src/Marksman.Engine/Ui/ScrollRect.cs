using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A drag-and-wheel container: dragging anywhere on it (or on a node below that does not take
/// drags itself) moves <see cref="Content"/> with the pointer. Clamped keeps the content covering
/// the viewport, or pinned to its top-left when smaller. Put a <see cref="RectMask"/> on the
/// viewport to hide what lies outside.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IUiLayout
{
    public RectTransform? Content { get; set; }
    /// <summary>The visible window onto the content; this node unless set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Clamped { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;
    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;
    public void OnDrag(PointerEventData e) => MoveContent(e.Delta);
    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    // The wheel scrolls vertically when it can, sideways otherwise; turning it away shows what is above.
    public void OnScroll(PointerEventData e) =>
        MoveContent(Vertical ? new Vector2(0, e.ScrollDelta * ScrollSensitivity) : new Vector2(e.ScrollDelta * ScrollSensitivity, 0));

    public void MoveContent(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.AnchoredPosition += delta;
        if (Clamped) Clamp();
    }

    public void LayoutNow()
    {
        if (Clamped && Content != null) Clamp();
    }

    void Clamp()
    {
        var view = (Viewport ?? RectTransform).CanvasRect;
        var c = Content!.CanvasRect;
        float dx = Horizontal ? Correction(c.X, c.Width, view.X, view.Width) : 0;
        float dy = Vertical ? Correction(c.Y, c.Height, view.Y, view.Height) : 0;
        if (dx != 0 || dy != 0) Content.AnchoredPosition += new Vector2(dx, dy);
    }

    static float Correction(float start, float length, float viewStart, float viewLength)
    {
        if (length <= viewLength) return viewStart - start;
        if (start > viewStart) return viewStart - start;
        if (start + length < viewStart + viewLength) return viewStart + viewLength - (start + length);
        return 0;
    }
}
