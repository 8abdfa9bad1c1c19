using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Keeps a HUD node clear of what sits above it: the top banner while it shows (the strip of the
/// pause screen would cover the mission's timer), or another node that may move down for it (the
/// pause panel under the moved timer). The node moves down only as far as it must and back once
/// the space is free; the banner stays where the ad network puts it.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>The node to stay under; null for the top banner.</summary>
    public RectTransform? under;
    /// <summary>Canvas units left free below what is above.</summary>
    public float gap = 4;

    float? restY;

    protected override void OnLateUpdate()
    {
        var node = GameObject.RectTransform;
        if (node == null) return;
        // The node's own place is whatever its owner last set; only the push down is this component's.
        restY ??= node.AnchoredPosition.Y;
        float pushed = node.AnchoredPosition.Y - restY.Value;
        float push = 0;
        // While nothing is above (all of play for the timer) the node's own rect is not worked out.
        if (Above() is { Width: > 0, Height: > 0 } above)
        {
            var rest = node.CanvasRect;
            rest = new Rect(rest.X, rest.Y - pushed, rest.Width, rest.Height);
            if (above.X < rest.X + rest.Width && rest.X < above.X + above.Width)
                push = MathF.Max(0, above.Y + above.Height + gap - rest.Y);
        }
        if (push != pushed) node.AnchoredPosition = new Vector2(node.AnchoredPosition.X, restY.Value + push);
    }

    protected override void OnDisable()
    {
        // Whoever shows the node again places it afresh (the pause panel comes back from where it was parked).
        var node = GameObject.RectTransform;
        if (node != null && restY is { } y && node.AnchoredPosition.Y != y) node.AnchoredPosition = new Vector2(node.AnchoredPosition.X, y);
        restY = null;
    }

    Rect Above()
    {
        if (under != null) return under.GameObject.ActiveInHierarchy ? under.CanvasRect : default;
        var strip = GoogleMobileAdsDemoScript.Instance?.smartBanner;
        return strip is { IsVisible: true } ? strip.CanvasRect : default;
    }
}
