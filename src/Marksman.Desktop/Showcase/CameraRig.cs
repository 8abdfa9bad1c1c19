using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>
/// Moves the view: glides to poses the autopilot asks for, or, left alone, circles the
/// showcase slowly; a drag with the pointer turns the circle and the wheel zooms.
/// </summary>
sealed class CameraRig : Component
{
    Vector3 fromPosition, toPosition, fromLook, toLook, look;
    float moveTime, moveDuration;
    float fromFov, toFov;
    Camera? camera;

    public bool AutoOrbit { get; set; } = true;
    public Vector3 OrbitCentre { get; set; } = new(0, 1.2f, 2);
    public float OrbitRadius { get; set; } = 16f;
    public float OrbitAngle { get; set; } = -90f;
    public float OrbitDegreesPerSecond { get; set; } = 6f;

    protected override void OnStart()
    {
        camera = GetComponent<Camera>();
        look = OrbitCentre;
    }

    /// <summary>Jumps to a pose at once.</summary>
    public void Place(Vector3 position, Vector3 lookAt)
    {
        AutoOrbit = false;
        moveDuration = 0;
        Transform.Position = toPosition = position;
        look = toLook = lookAt;
        Transform.LookAt(lookAt);
    }

    /// <summary>Glides to a pose over some seconds, easing in and out; optionally to a new field of view.</summary>
    public void MoveTo(Vector3 position, Vector3 lookAt, float seconds, float? fieldOfView = null)
    {
        AutoOrbit = false;
        fromPosition = Transform.Position;
        fromLook = look;
        toPosition = position;
        toLook = lookAt;
        fromFov = camera?.FieldOfView ?? 60;
        toFov = fieldOfView ?? fromFov;
        moveTime = 0;
        moveDuration = MathF.Max(seconds, 1e-3f);
    }

    protected override void OnLateUpdate()
    {
        if (AutoOrbit)
        {
            if (Input.PointerDown) OrbitAngle -= Input.PointerDelta.X * 0.2f;
            else OrbitAngle += OrbitDegreesPerSecond * Time.DeltaTime;
            if (camera != null && Input.WheelDelta != 0) camera.FieldOfView = Math.Clamp(camera.FieldOfView - Input.WheelDelta * 3f, 15f, 75f);
            float a = OrbitAngle * MathUtil.Deg2Rad;
            Transform.Position = OrbitCentre + new Vector3(MathF.Cos(a) * OrbitRadius, 2.2f, MathF.Sin(a) * OrbitRadius);
            look = OrbitCentre;
            Transform.LookAt(look);
            return;
        }
        if (moveDuration <= 0 || moveTime >= moveDuration) return;
        moveTime += Time.DeltaTime;
        float t = MathUtil.SmoothStep(0, 1, moveTime / moveDuration);
        Transform.Position = Vector3.Lerp(fromPosition, toPosition, t);
        look = Vector3.Lerp(fromLook, toLook, t);
        Transform.LookAt(look);
        if (camera != null) camera.FieldOfView = MathUtil.Lerp(fromFov, toFov, t);
    }
}
