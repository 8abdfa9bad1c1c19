using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and the guns know them
/// <summary>
/// Turns the player's view from the aim input: sensitivity, smoothing, pitch limits, scope sway
/// while zoomed (steadied by holding the breath) and the vertical kick of each shot. The view
/// follows the scaled clock, so a paused mission keeps the input but does not turn.
/// </summary>
public sealed class FPSController : Component
{
    public CharacterMotor? motor;
    public Vector2 mouseDirection;
    public Camera? FPSCamera;
    public GameObject? FPSmain;
    public Camera? GunView;
    public float sensitivityXMult = 1f, sensitivityYMult = 1f;
    public UiSlider? XSlider;
    public float sensitivityX = 3f, sensitivityY = 3f;
    public float minimumX = -360f, maximumX = 360f;
    public float minimumY = -60f, maximumY = 60f;
    public float delayMouse = 3f;
    public float noiseX = 0.1f, noiseY = 0.1f;
    public bool Noise;
    public float rotationX, rotationY;
    public float rotationXtemp, rotationYtemp;
    public Quaternion originalRotation = Quaternion.Identity;
    public float noisedeltaX, noisedeltaY;
    public float stunY;
    public float breathHolderValtarget = 1f, breathHolderVal = 1f;
    public Vector3 direction;
    public Vector3 cameraLocalPosition;
    public Quaternion cameraLocalRotation = Quaternion.Identity;
    public UiText? sensitivityXtext;

    // ----- Mouse aim (the desktop) -----
    // A touch screen needs the smoothing above to turn a finger's jitter into a steady turn; a
    // mouse does not, and there it reads as lag. Once a mouse has aimed, the view follows it
    // directly, the scope's sway is a small bounded drift that shrinks with the zoom, and a
    // shot's kick falls back to the aim point in about half a second.
    /// <summary>Set by the desktop controls once a mouse holds the aim pad.</summary>
    public bool mouseAim;
    /// <summary>The sway's reach in degrees at the unzoomed view; narrower views sway less.</summary>
    public float mouseSwayDegrees = 0.15f;
    /// <summary>Seconds for a shot's kick to fall to a tenth.</summary>
    public float mouseKickSettle = 0.2f;
    /// <summary>The player's own multipliers (options page) for the unzoomed and the zoomed view.</summary>
    public float mouseSensitivity = 1f, mouseSensitivityZoom = 1f;
    public bool invertY;
    float baseFieldOfView;
    Vector2 sway;

    Transform Turned => FPSmain != null ? FPSmain.Transform : Transform;

    protected override void OnStart()
    {
        motor ??= GetComponent<CharacterMotor>() ?? GetComponentInParent<CharacterMotor>();
        if (XSlider != null)
        {
            sensitivityXtext = XSlider.Transform.Find("Text")?.GameObject.GetComponent<UiText>();
            var archive = ArchiveData.GetInstance();
            if (archive.HasKey("sensitivity")) XSlider.Value = archive.GetLocalArchiveData("sensitivity", XSlider.Value);
        }
        FPSCamera ??= GetComponentInChildren<Camera>();
        if (FPSCamera != null)
        {
            cameraLocalPosition = FPSCamera.Transform.LocalPosition;
            cameraLocalRotation = FPSCamera.Transform.LocalRotation;
        }
        var body = GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
        originalRotation = Turned.LocalRotation;
        baseFieldOfView = FPSCamera?.FieldOfView ?? 60f;
        ShowSensitivity();
    }

    void ShowSensitivity()
    {
        if (XSlider != null && sensitivityXtext != null)
            sensitivityXtext.Text = ((int)(XSlider.Value / 5f * 100f)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the sensitivity slider: both axes take its value, which is remembered.</summary>
    public void SliderChange()
    {
        if (XSlider == null) return;
        sensitivityX = sensitivityY = XSlider.Value;
        ShowSensitivity();
        ArchiveData.GetInstance().SetLocalArchiveData("sensitivity", sensitivityY);
    }

    protected override void OnUpdate()
    {
        if (mouseAim)
        {
            MouseAim();
            return;
        }
        float scale = World.Time.TimeScale;
        if (motor != null) motor.boostMults += (1f - motor.boostMults) * World.Time.DeltaTime;

        stunY += (0f - stunY) / 20f;

        if (Noise)
        {
            float t = World.Time.TimeF;
            int n = World.Random.Range(-10, 10), n2 = World.Random.Range(-10, 10);
            noisedeltaX += scale * ((noiseX * MathF.Sin(t) * n / 5f - noisedeltaX) / 100f);
            noisedeltaY += scale * ((noiseY * MathF.Cos(t) * n2 / 5f - noisedeltaY) / 100f);
        }
        else
        {
            noisedeltaX = noisedeltaY = 0;
        }

        rotationXtemp += mouseDirection.X * sensitivityX * sensitivityXMult + noisedeltaX * breathHolderVal;
        rotationYtemp += mouseDirection.Y * sensitivityY * sensitivityYMult + noisedeltaY * breathHolderVal;

        rotationX += (rotationXtemp - rotationX) / delayMouse * scale;
        rotationY += (rotationYtemp - rotationY) / delayMouse * scale;

        if (rotationX >= 360f || rotationX <= -360f) rotationX = rotationXtemp = 0;

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        AppliedAim = new Vector2(rotationX, rotationY + stunY);
        Turned.LocalRotation = originalRotation * AimRotation(AppliedAim.X, AppliedAim.Y);

        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;
    }

    /// <summary>The yaw and pitch the view was last turned to, sway and kick included (degrees).</summary>
    public Vector2 AppliedAim { get; private set; }

    /// <summary>How wide the view is now against the unzoomed view (1 unzoomed, 0.25 at 4x).</summary>
    public float ZoomRatio =>
        FPSCamera != null && baseFieldOfView > 0 ? Math.Clamp(FPSCamera.FieldOfView / baseFieldOfView, 0.01f, 1f) : 1f;

    void MouseAim()
    {
        float dt = World.Time.DeltaTime;
        if (motor != null) motor.boostMults += (1f - motor.boostMults) * dt;
        float ratio = ZoomRatio;

        float mult = Noise ? mouseSensitivityZoom : mouseSensitivity;
        // A paused mission keeps the input but does not turn.
        var turn = World.Time.TimeScale > 0 ? mouseDirection * mult : Vector2.Zero;
        if (invertY) turn.Y = -turn.Y;
        rotationXtemp += turn.X * sensitivityX * sensitivityXMult;
        rotationYtemp += turn.Y * sensitivityY * sensitivityYMult;
        if (rotationXtemp >= 360f || rotationXtemp <= -360f) rotationXtemp = 0;
        rotationXtemp = ClampAngle(rotationXtemp, minimumX, maximumX);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);
        rotationX = rotationXtemp;
        rotationY = rotationYtemp;

        // A slow figure of eight, as a resting rifle drifts with the breath; held breath stills it.
        if (Noise)
        {
            float t = World.Time.TimeF, reach = mouseSwayDegrees * MathF.Sqrt(ratio) * breathHolderVal;
            sway = new Vector2(MathF.Sin(t * 0.9f), 0.6f * MathF.Sin(t * 1.7f + 1.3f)) * reach;
        }
        else sway = Vector2.Zero;

        // The kick is given in degrees of the unzoomed view; through the scope it is a little
        // larger on screen (a scoped shot should be felt) but falls back just as fast.
        if (dt > 0) stunY *= MathF.Pow(0.1f, dt / MathF.Max(0.01f, mouseKickSettle));
        AppliedAim = new Vector2(rotationX + sway.X, rotationY + sway.Y + stunY * MathF.Sqrt(ratio));
        Turned.LocalRotation = originalRotation * AimRotation(AppliedAim.X, AppliedAim.Y);

        if (dt > 0) breathHolderVal += (breathHolderValtarget - breathHolderVal) * (1f - MathF.Pow(0.02f, dt));
    }

    /// <summary>Yaw about up, then pitch about left: positive pitch looks up.</summary>
    public static Quaternion AimRotation(float yaw, float pitch) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad) *
        Quaternion.CreateFromAxisAngle(-Vector3.UnitX, pitch * MathUtil.Deg2Rad);

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>0 steadies the scope, 1 is normal breathing.</summary>
    public void Holdbreath(float v) => breathHolderValtarget = v;

    /// <summary>The vertical kick of a shot; it fades by a twentieth per frame.</summary>
    public void Stun(float v) => stunY = v;

    public void Move(Vector3 dir)
    {
        direction = dir;
        if (dir != Vector3.Zero)
        {
            float length = dir.Length();
            dir /= length;
            float k = MathF.Min(1f, length);
            dir *= k * k;
        }
        if (motor != null) motor.inputMoveDirection = Vector3.Transform(dir, Turned.Rotation);
    }

    /// <summary>Shows or hides the gun model by switching its camera.</summary>
    public void HideGun(bool visible)
    {
        if (GunView != null) GunView.Enabled = visible;
    }
}
#pragma warning restore IDE1006
