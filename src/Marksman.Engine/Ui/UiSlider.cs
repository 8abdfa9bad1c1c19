using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. The fill
/// rectangle stretches from the start to the value and the handle sits at the value; the track is
/// the fill's parent (or the handle's parent, or the slider itself). Pressing on the handle keeps
/// the grab point, so the value does not jump.
/// </summary>
public sealed class UiSlider : UiSelectable, IDragHandler, IInitializePotentialDragHandler, IUiLayout
{
    float minValue, maxValue = 1, value;
    bool wholeNumbers;
    Vector2 grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        LayoutNow();
        if (notify) OnValueChanged.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        grabOffset = Vector2.Zero;
        if (HandleRect != null)
        {
            var h = HandleRect.CanvasRect;
            if (h.Contains(e.Position)) grabOffset = e.Position - h.Center;
        }
        FollowPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e);
    }

    // A slider follows the pointer from the first movement.
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    RectTransform Track => FillRect?.Parent as RectTransform ?? HandleRect?.Parent as RectTransform ?? RectTransform;

    void FollowPointer(PointerEventData e)
    {
        var track = Track.CanvasRect;
        var p = e.Position - grabOffset;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => track.Width <= 0 ? 0 : (p.X - track.X) / track.Width,
            SliderDirection.RightToLeft => track.Width <= 0 ? 0 : (track.XMax - p.X) / track.Width,
            SliderDirection.BottomToTop => track.Height <= 0 ? 0 : (track.YMax - p.Y) / track.Height,
            _ => track.Height <= 0 ? 0 : (p.Y - track.Y) / track.Height,
        };
        NormalizedValue = t;
    }

    /// <summary>Puts the fill and the handle where the value is.</summary>
    public void LayoutNow()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Position along the track from its top-left corner (canvas Y grows down).
        float at = Direction switch
        {
            SliderDirection.LeftToRight or SliderDirection.TopToBottom => t,
            _ => 1 - t,
        };
        if (FillRect != null)
        {
            float from = Direction is SliderDirection.LeftToRight or SliderDirection.TopToBottom ? 0 : at;
            float to = Direction is SliderDirection.LeftToRight or SliderDirection.TopToBottom ? at : 1;
            FillRect.AnchorMin = horizontal ? new Vector2(from, 0) : new Vector2(0, from);
            FillRect.AnchorMax = horizontal ? new Vector2(to, 1) : new Vector2(1, to);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            HandleRect.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }

    protected internal override void OnEnable() => LayoutNow();
}
