using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Keyboard and mouse stand-ins for the mission's touch controls: they press the same virtual
/// buttons the on-screen controls press, so the game reads one input path whatever the device.
/// Space fires, Z or the right mouse button raises the scope, Q switches gun, the wheel moves the
/// zoom slider a step a notch, Shift holds the breath. Once the mouse aims, the view takes the
/// mouse directly with the player's own sensitivity (see <see cref="FPSController.mouseAim"/>).
/// </summary>
public sealed class DesktopControls : Component
{
    public GunHanddle? gunHanddle;
    public FPSController? view;
    public TouchPad? aimPad;
    public Key fireKey = Key.Space;
    public Key scopeKey = Key.Z;
    public Key switchKey = Key.Q;
    public Key breathKey = Key.LeftShift, breathKeyRight = Key.RightShift;
    /// <summary>How long a breath can be held, and how long it takes to get it back after.</summary>
    public float breathHoldSeconds = 4f, breathRecoverSeconds = 3f;

    /// <summary>0..1: how much breath is left to hold (1 full); the scope shows it.</summary>
    public float Breath { get; private set; } = 1f;
    public bool HoldingBreath { get; private set; }
    /// <summary>True from running out of breath until it is back in full.</summary>
    public bool OutOfBreath => recovering;
    bool recovering;

    protected override void OnStart()
    {
        gunHanddle ??= World.FindObjectOfType<GunHanddle>();
        view ??= World.FindObjectOfType<FPSController>();
        aimPad ??= World.FindObjectOfType<TouchPad>();
    }

    protected override void OnUpdate()
    {
        if (!InputOpen) return;
        // A tap lasts exactly one frame, which is what a press of the on-screen button gives.
        if (Input.GetKeyDown(fireKey)) Input.TapButton("Fire1");
        if (Input.GetKeyDown(scopeKey) || Input.SecondaryPressed) Input.TapButton("Aim");
        if (Input.GetKeyDown(switchKey)) Input.TapButton("Switch");
        if (Input.WheelDelta != 0) Wheel(Input.WheelDelta);
        UpdateView();
        UpdateBreath();
    }

    /// <summary>The mission takes play input only while it runs with no panel over it.</summary>
    static bool InputOpen => GameValue.staus == GameStatu.InGame && !ModalPanels.AnyOpen;

    void Wheel(float notches)
    {
        var gun = gunHanddle?.CurrentGun;
        var screen = FPSSniperScreen.Instance;
        if (gun == null || gun.ZoomFOVLists.Count < 2) return;
        if (!gun.Zooming)
        {
            // Rolling forward with the scope down raises it, as the scope button does.
            if (notches > 0) Input.TapButton("Aim");
            return;
        }
        var slider = screen?.ScreenSlider;
        if (slider == null || !slider.GameObject.ActiveInHierarchy) return;
        // One notch is one of the gun's zoom steps along the slider.
        float step = 1f / (gun.ZoomFOVLists.Count - 1);
        float range = slider.MaxValue - slider.MinValue;
        slider.Value = Math.Clamp(slider.Value + MathF.Sign(notches) * MathF.Ceiling(MathF.Abs(notches)) * step * range,
            slider.MinValue, slider.MaxValue);
    }

    void UpdateView()
    {
        if (view == null) return;
        if (aimPad != null && aimPad.HeldByMouse) view.mouseAim = true;
        view.mouseSensitivity = DesktopOptions.MouseSensitivity;
        view.mouseSensitivityZoom = DesktopOptions.ScopeMouseSensitivity;
        view.invertY = DesktopOptions.InvertY;
    }

    void UpdateBreath()
    {
        float dt = World.Time.DeltaTime;
        bool wants = (Input.GetKey(breathKey) || Input.GetKey(breathKeyRight)) && gunHanddle?.CurrentGun?.Zooming == true;
        HoldingBreath = wants && !recovering && Breath > 0;
        if (HoldingBreath)
        {
            Breath = MathF.Max(0, Breath - dt / breathHoldSeconds);
            // Out of breath: the sway comes back and stays until the breath is back in full.
            if (Breath <= 0) recovering = true;
        }
        else
        {
            Breath = MathF.Min(1, Breath + dt / breathRecoverSeconds);
            if (Breath >= 1) recovering = false;
        }
        view?.Holdbreath(HoldingBreath ? 0f : 1f);
    }
}
