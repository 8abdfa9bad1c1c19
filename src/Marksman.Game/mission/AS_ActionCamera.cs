using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and presets know them
/// <summary>
/// The slow-motion camera of the last kill. The mission shows it only while fewer than two
/// enemies are left; a preset chosen per shot then follows the bullet, slows time and cuts to
/// the hit. Durations run on real time, so slow motion does not stretch them. Set
/// <see cref="HaveAnotherTimeSytem"/> when the mission pause must hold while it is shown.
/// </summary>
public sealed class AS_ActionCamera : Component
{
    sealed class Slot { public float initialFixedTimeStep = 0.02f; public bool captured; }

    public List<AS_ActionPreset> ActionPresets = [];
    public int PresetIndex;
    public bool RandomIndex = true;
    public float TimeDuration = 2f;
    public float SlowTimeDuration = 2f;
    public float timeScaleTarget = 1f;
    public bool timeSetByASK;
    public bool HaveAnotherTimeSytem;

    // Camera rig.
    public Transform? lookAtTarget;
    public Transform? followTarget;
    public Vector3 lookAtPoint;
    public bool hasLookAtPoint;
    public float Raduis = 5f;
    public float Length = 15f;
    public float LengthMult = 1f;
    public float Damping = 10f;
    public int IgnoreCameraLayer = 11;
    public float ColliderOffset = 1f;
    public bool CollisionEnabled = true;
    public Vector3 PositionOffset = new(1.2f, 0.6f, 0f);
    public Light? spotLight;
    public Camera? MainCamera;
    public Camera? ownCamera;

    /// <summary>The physics step at normal speed (slow motion shortens it in proportion).</summary>
    public static float initialFixedTimeStep
    {
        get => PerWorld<Slot>.Current.initialFixedTimeStep;
        set => PerWorld<Slot>.Current.initialFixedTimeStep = value;
    }

    public bool InAction { get; private set; }
    public bool TargetDetected { get; set; }
    public bool TargetHit { get; set; }
    public Transform? DetectedTarget { get; set; }

    double actionStart, slowStart;
    // The slow-motion scale when something paused play (the scale held at 0), restored on resume.
    float? scaleAtPause;
    float lastScale = 1f;
    readonly List<(Camera cam, bool enabled)> savedCameras = [];

    protected override void OnCreate()
    {
        ownCamera ??= GetComponentInChildren<Camera>(true);
        var slot = PerWorld<Slot>.Of(World);
        if (!slot.captured)
        {
            slot.captured = true;
            slot.initialFixedTimeStep = World.Time.FixedDeltaTime;
        }
        if (ownCamera != null && !InAction) ownCamera.Enabled = false;
    }

    protected override void OnDisable()
    {
        // Hidden mid-action (the scene ends, the mission goes on with two enemies): give time and cameras back.
        if (InAction) EndAction();
        if (timeSetByASK)
        {
            timeSetByASK = false;
            timeScaleTarget = 1f;
            World.Time.TimeScale = 1f;
        }
        World.Time.FixedDeltaTime = initialFixedTimeStep;
    }

    /// <summary>
    /// The world's action camera while it is shown (its object is hidden until the last enemies),
    /// without a scan of the scene on every shot: a mission has one, made and destroyed with it.
    /// </summary>
    public static AS_ActionCamera? Shown(World world) =>
        world.FindSingle<AS_ActionCamera>() is { IsActiveAndEnabled: true } cam ? cam : null;

    public AS_ActionPreset? GetPresets()
    {
        if (ActionPresets.Count == 0) return null;
        if (!RandomIndex && PresetIndex >= 0 && PresetIndex < ActionPresets.Count) return ActionPresets[PresetIndex];
        return ActionPresets[World.Random.Range(0, ActionPresets.Count)];
    }

    double Real => World.Time.RealTime;

    protected override void OnUpdate()
    {
        // Paused (the pause panel, a full-screen ad, the store's sheet hold the scale at 0): the
        // slow motion and the action shot hold too, their real-time clocks included.
        if (World.Time.TimeScale == 0f)
        {
            if (timeSetByASK) scaleAtPause ??= lastScale;
            double held = World.Time.UnscaledDeltaTime;
            slowStart += held;
            actionStart += held;
            return;
        }
        // Whoever resumed set the scale to normal; a slow motion picks up where it was.
        if (scaleAtPause is { } resumed)
        {
            scaleAtPause = null;
            if (timeSetByASK) World.Time.TimeScale = resumed;
        }
        if (timeSetByASK || !HaveAnotherTimeSytem)
        {
            var clock = World.Time;
            float scale = clock.TimeScale + (timeScaleTarget - clock.TimeScale) / 2f;
            if (MathF.Abs(scale - timeScaleTarget) < 1e-4f) scale = timeScaleTarget;
            clock.TimeScale = MathF.Max(0f, scale);
            clock.FixedDeltaTime = scale > 0 ? MathF.Max(1e-5f, initialFixedTimeStep * scale) : initialFixedTimeStep;
            if (timeSetByASK && Real - slowStart >= SlowTimeDuration) timeScaleTarget = 1f;
            // The camera lets go of the clock only once it is back at normal speed: nothing else
            // in this game would bring it back from 0.01.
            if (timeSetByASK && timeScaleTarget >= 1f && clock.TimeScale >= 1f) timeSetByASK = false;
            lastScale = clock.TimeScale;
        }
        if (InAction && Real - actionStart >= TimeDuration) EndAction();
        if (InAction) MoveRig(World.Time.UnscaledDeltaTime);
    }

    void MoveRig(float dt)
    {
        if (ownCamera == null) return;
        var cam = ownCamera.Transform;
        if (followTarget != null && !followTarget.GameObject.IsDestroyed)
        {
            var t = followTarget;
            var desired = t.Position - t.Forward * (Length * LengthMult * 0.2f) + t.Right * PositionOffset.X + Vector3.UnitY * PositionOffset.Y;
            if (CollisionEnabled && World.Physics.Raycast(t.Position, desired - t.Position, out var hit, Vector3.Distance(desired, t.Position), ~(1 << IgnoreCameraLayer)))
                desired = hit.Point + Vector3.Normalize(t.Position - desired) * ColliderOffset;
            cam.Position = Vector3.Lerp(cam.Position, desired, Math.Clamp(Damping * dt, 0f, 1f));
            cam.LookAt(t.Position);
        }
        else if (lookAtTarget != null && !lookAtTarget.GameObject.IsDestroyed)
        {
            cam.LookAt(lookAtTarget.Position);
        }
        else if (hasLookAtPoint)
        {
            cam.LookAt(lookAtPoint);
        }
    }

    /// <summary>Switches every other camera off and this one on, for <paramref name="duration"/> real seconds.</summary>
    public void StartAction(float duration)
    {
        TimeDuration = duration;
        actionStart = Real;
        if (InAction) return;
        InAction = true;
        savedCameras.Clear();
        foreach (var cam in World.FindObjectsOfType<Camera>(includeInactive: true))
        {
            if (cam == ownCamera) continue;
            savedCameras.Add((cam, cam.Enabled));
            cam.Enabled = false;
        }
        if (ownCamera != null)
        {
            ownCamera.Enabled = true;
            if (MainCamera != null) ownCamera.FieldOfView = MainCamera.FieldOfView;
        }
        if (spotLight != null) spotLight.Enabled = true;
    }

    /// <summary>The normal cameras return as they were.</summary>
    public void EndAction()
    {
        if (!InAction) return;
        InAction = false;
        followTarget = null;
        lookAtTarget = null;
        hasLookAtPoint = false;
        foreach (var (cam, enabled) in savedCameras)
            if (!cam.IsDestroyed) cam.Enabled = enabled;
        savedCameras.Clear();
        if (ownCamera != null) ownCamera.Enabled = false;
        if (spotLight != null) spotLight.Enabled = false;
    }

    /// <summary>Slows time toward <paramref name="scale"/> for <paramref name="seconds"/> real seconds; "now" sets it at once.</summary>
    public void SlowMotion(float scale, float seconds, bool now)
    {
        timeScaleTarget = scale;
        timeSetByASK = true;
        SlowTimeDuration = seconds;
        slowStart = Real;
        if (now)
        {
            World.Time.TimeScale = scale;
            World.Time.FixedDeltaTime = MathF.Max(1e-5f, initialFixedTimeStep * scale);
        }
    }

    public void ResetTime()
    {
        timeScaleTarget = 1f;
        timeSetByASK = false;
        World.Time.TimeScale = 1f;
        World.Time.FixedDeltaTime = initialFixedTimeStep;
    }

    public void FollowBullet(Transform bullet, float seconds)
    {
        followTarget = bullet;
        lookAtTarget = null;
        hasLookAtPoint = false;
        if (ownCamera != null) ownCamera.Transform.Position = bullet.Position - bullet.Forward * 2f + Vector3.UnitY * 0.5f;
        StartAction(seconds);
    }

    /// <summary>
    /// A followed bullet has gone back to the pool: the camera holds where it is, as it would
    /// for a destroyed one, and does not ride along when the object flies again for a later shot.
    /// </summary>
    public void LetGo(Transform bullet)
    {
        if (followTarget == bullet) followTarget = null;
    }

    /// <summary>Cuts to the hit: the camera beside the point, looking at it.</summary>
    public void ActionAt(Vector3 point, Vector3 heading, float seconds)
    {
        PlaceAt(point, heading);
        StartAction(seconds);
    }

    public void PlaceAt(Vector3 point, Vector3 heading)
    {
        followTarget = null;
        lookAtPoint = point;
        hasLookAtPoint = true;
        if (ownCamera == null) return;
        var back = heading.LengthSquared() > 0 ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back) + new Vector3(0, 0.0001f, 0));
        ownCamera.Transform.Position = point - back * Raduis + side * (Raduis * 0.5f) + Vector3.UnitY * 1.2f;
        ownCamera.Transform.LookAt(point);
    }

    public void PlaceAtBullet(Transform bullet)
    {
        if (ownCamera == null) return;
        ownCamera.Transform.Position = bullet.Position - bullet.Forward * 2f + Vector3.UnitY * 0.5f;
        ownCamera.Transform.Rotation = bullet.Rotation;
    }

    public void LookAtTarget(Transform target)
    {
        lookAtTarget = target;
        followTarget = null;
    }

    /// <summary>Drops the look-at target and the action flag (a fresh shot).</summary>
    public void ClearTarget()
    {
        lookAtTarget = null;
        hasLookAtPoint = false;
        TargetDetected = false;
        TargetHit = false;
        DetectedTarget = null;
    }
}
#pragma warning restore IDE1006
