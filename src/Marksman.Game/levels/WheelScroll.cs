using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Scrolls a content node up and down inside this node with the mouse wheel, keeping it inside
/// the view. Unlike a scroll view it takes no drags, so sideways drags reach the page strip.
/// </summary>
public sealed class WheelScroll : Component, IScrollHandler
{
    public RectTransform? content;
    /// <summary>Canvas units per wheel notch.</summary>
    public float step = 40;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        // Turning the wheel away from the player shows what lies above; Y grows downward.
        content.AnchoredPosition += new Vector2(0, e.ScrollDelta * step);
        Clamp();
    }

    protected override void OnLateUpdate() => Clamp();

    /// <summary>Keeps the content's top at or above the view's top and its bottom at or below the view's bottom.</summary>
    public void Clamp()
    {
        if (content == null || GameObject.RectTransform == null) return;
        float viewHeight = RectTransform.Size.Y, height = content.Size.Y;
        float y = content.AnchoredPosition.Y;
        float lowest = MathF.Min(0, viewHeight - height);
        float clamped = Math.Clamp(y, lowest, 0);
        if (clamped != y) content.AnchoredPosition = content.AnchoredPosition with { Y = clamped };
    }
}
