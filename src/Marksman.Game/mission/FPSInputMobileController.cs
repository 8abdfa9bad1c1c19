/*
 * Polls the virtual axes and buttons once a frame and passes them to FPSController and GunHanddle.
 * DesktopControls taps the same button names, so keyboard presses arrive here too.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>Maps the on-screen touch controls (named virtual axes and buttons) to aiming, moving, zooming, firing and switching guns.</summary>
public sealed class FPSInputMobileController : Component
{
    public GunHanddle? gunHanddle;
    public FPSController? FPSmotor;
    public string aimHorizontal = "AimHorizontal";
    public string aimVertical = "AimVertical";
    public string moveHorizontal = "Horizontal";
    public string moveVertical = "Vertical";
    public string aimButtom = "Aim";
    public string fireButtom = "Fire1";
    public string switchButton = "Switch";
    public float touchSensMult = 0.05f;

    protected override void OnStart()
    {
        World.Time.TargetFrameRate = 60;
        gunHanddle ??= GetComponentInChildren<GunHanddle>(true) ?? World.FindObjectOfType<GunHanddle>();
        FPSmotor ??= GetComponent<FPSController>() ?? World.FindObjectOfType<FPSController>();
    }

    protected override void OnUpdate()
    {
        if (FPSmotor != null)
        {
            // Overwritten each frame, so a released axis stops feeding the turn. An axis value of
            // 10 becomes 0.5, which a sensitivity of 3 makes 1.5 degrees.
            FPSmotor.mouseDirection = new Vector2(Input.GetAxis(aimHorizontal), Input.GetAxis(aimVertical)) * touchSensMult;
            FPSmotor.Move(new Vector3(Input.GetAxis(moveHorizontal), 0, Input.GetAxis(moveVertical)));
        }
        // Aiming and moving are already done, so they work without a gun handler.
        if (gunHanddle == null) return;
        // Zoom runs before Shoot, so when both are pressed in one frame the zoom call comes first.
        if (Input.GetButtonDown(aimButtom)) gunHanddle.Zoom();
        if (Input.GetButtonDown(fireButtom)) gunHanddle.Shoot();
        if (Input.GetButtonDown(switchButton)) gunHanddle.SwitchGun();
    }
}
#pragma warning restore IDE1006
