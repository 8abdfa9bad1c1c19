using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Keyboard and mouse stand-ins for the mission's touch controls: they press the same virtual
/// buttons the on-screen controls press, so the game reads one input path whatever the device.
/// Space fires, Z or the right mouse button raises the scope, Q switches gun, the wheel zooms.
/// </summary>
public sealed class DesktopControls : Component
{
    public GunHanddle? gunHanddle;
    public Key fireKey = Key.Space;
    public Key scopeKey = Key.Z;
    public Key switchKey = Key.Q;

    protected override void OnStart() =>
        gunHanddle ??= World.FindObjectOfType<GunHanddle>();

    protected override void OnUpdate()
    {
        // A tap lasts exactly one frame, which is what a press of the on-screen button gives.
        if (Input.GetKeyDown(fireKey)) Input.TapButton("Fire1");
        if (Input.GetKeyDown(scopeKey) || Input.SecondaryPressed) Input.TapButton("Aim");
        if (Input.GetKeyDown(switchKey)) Input.TapButton("Switch");
        if (Input.WheelDelta != 0 && gunHanddle != null)
            gunHanddle.ZoomAdjust(Input.WheelDelta > 0 ? 1 : -1);
    }
}
