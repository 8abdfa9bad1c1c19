using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Matches the canvas to the screen's height on screens wider than 16:9 and to its width
/// otherwise, and gives the canvas's size and scale to whoever needs them.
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

    protected override void OnStart()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        var screen = Input.ScreenSize;
        scaler.MatchWidthOrHeight = screen.Y > 0 && screen.X / screen.Y > Adaptive.Wide ? 1 : 0;
    }

    public static float Width => Registered?.GameObject.RectTransform?.Size.X ?? 0;
    public static float Height => Registered?.GameObject.RectTransform?.Size.Y ?? 0;
    public static float ScaleFactor => Registered?.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1;
}
