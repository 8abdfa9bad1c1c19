/*
 * Blinks a UiImage with a repeating call that starts on enable and is cancelled on disable, so the
 * beat and its count begin anew whenever the object comes back.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>Blinks its image between opaque and dimmed white every half second while enabled.</summary>
public sealed class ArrowColor : Component
{
    public const float Interval = 0.5f;
    public const float DimAlpha = 1 - 0.5882353f;

    public bool isToUnOpaque;
    public UiImage? _changeColorImg;
    public int _changeTimes;

    protected override void OnCreate() => _changeColorImg = GetComponent<UiImage>();

    protected override void OnEnable()
    {
        _changeTimes = 0;
        InvokeRepeating(ChangeColor, Interval, Interval);
    }

    protected override void OnDisable() => CancelInvoke(ChangeColor);

    void ChangeColor()
    {
        // With isToUnOpaque set, the first tick (count 0) dims to about 0.41 alpha and the next is
        // opaque; unset, the order is reversed.
        bool even = _changeTimes % 2 == 0;
        bool dim = isToUnOpaque ? even : !even;
        if (_changeColorImg != null) _changeColorImg.Color = Color.White.WithAlpha(dim ? DimAlpha : 1f);
        _changeTimes++;
    }
}
#pragma warning restore IDE1006
