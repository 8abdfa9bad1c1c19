using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Matches the canvas to the screen's height on screens wider than 16:9 and to its width
/// otherwise, and gives the canvas's size and scale to whoever needs them. A desktop window can
/// change its shape at any time, so the choice is made again whenever it does: the canvas then
/// never gets smaller than the reference on either side, and every screen stays whole.
/// </summary>
public sealed class UIAdaptation : Component
{
    sealed class Slot
    {
        public UIAdaptation? instance;
    }

    static UIAdaptation? Registered => PerWorld<Slot>.Current.instance;

    protected override void OnEnable() => PerWorld<Slot>.Of(World).instance = this;

    protected override void OnDisable()
    {
        var slot = PerWorld<Slot>.Of(World);
        if (slot.instance == this) slot.instance = null;
    }

    protected override void OnStart() => Apply();

    protected override void OnUpdate() => Apply();

    void Apply()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        scaler.MatchWidthOrHeight = MatchFor(Input.ScreenSize);
    }

    /// <summary>1 (the height) on screens wider than 16:9, 0 (the width) otherwise.</summary>
    public static float MatchFor(Vector2 screen) => screen.Y > 0 && screen.X / screen.Y > Adaptive.Wide ? 1 : 0;

    public static float Width => Registered?.GameObject.RectTransform?.Size.X ?? 0;
    public static float Height => Registered?.GameObject.RectTransform?.Size.Y ?? 0;
    public static float ScaleFactor => Registered?.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1;
}
