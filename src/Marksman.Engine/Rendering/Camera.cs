using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A view into the world. The window draws every enabled camera in <see cref="Depth"/> order,
/// each through its viewport. Screen points are in window pixels with Y growing downward from
/// the top-left corner, like the pointer and the UI canvas; viewport points are the same in
/// 0..1 units of the camera's viewport. The z of a screen or viewport point is the distance in
/// front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float depth, fieldOfView = 60f, near = 0.3f, far = 1000f;
    bool registered;

    /// <summary>Cameras with a higher depth draw later, over the ones below.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            if (depth == value) return;
            depth = value;
            if (registered) World.Render.CameraDepthChanged();
        }
    }

    /// <summary>Vertical field of view in degrees (kept within 0.01 and 179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 0.01f, 179f);
    }

    public float NearClipPlane
    {
        get => near;
        set => near = float.IsNaN(value) ? 0.3f : MathF.Max(value, 1e-4f);
    }

    public float FarClipPlane
    {
        get => far;
        set => far = float.IsNaN(value) ? 1000f : value;
    }

    /// <summary>Layers this camera draws, one bit per layer; all of them by default.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the window drawn into, in 0..1 units from the top-left corner.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    public bool DrawsLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth in the current world, or null.</summary>
    public static Camera? Main => MainOf(World.Current);

    public static Camera? MainOf(World? world)
    {
        if (world == null) return null;
        foreach (var c in world.Render.CamerasInDrawOrder())
            if (c.GameObject.CompareTag(MainCameraTag)) return c;
        return null;
    }

    protected internal override void OnEnable()
    {
        World.Render.Add(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        World.Render.Remove(this);
        registered = false;
    }

    // ----- Geometry -----

    public Vector2 ScreenSize
    {
        get
        {
            var s = World.Input.ScreenSize;
            return new Vector2(MathF.Max(1, s.X), MathF.Max(1, s.Y));
        }
    }

    /// <summary>The viewport in window pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = ScreenSize;
            var v = Viewport;
            return new Rect(v.X * s.X, v.Y * s.Y, MathF.Max(1, v.Width * s.X), MathF.Max(1, v.Height * s.Y));
        }
    }

    public float Aspect { get { var r = PixelRect; return r.Width / r.Height; } }

    /// <summary>World to camera space: +X right, +Y up, +Z straight ahead (left-handed, like the world).</summary>
    public Matrix4x4 WorldToCamera =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    public Matrix4x4 CameraToWorld =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    float TanHalfFov => MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        float z = MathF.Abs(p.Z) < 1e-9f ? 1e-9f : p.Z;
        float t = TanHalfFov;
        float x = 0.5f + 0.5f * p.X / (z * t * Aspect);
        float y = 0.5f - 0.5f * p.Y / (z * t);
        return new Vector3(x, y, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = TanHalfFov;
        float z = viewport.Z;
        var p = new Vector3((viewport.X - 0.5f) * 2f * z * t * Aspect, (0.5f - viewport.Y) * 2f * z * t, z);
        return Vector3.Transform(p, CameraToWorld);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float t = TanHalfFov;
        var local = new Vector3(((screen.X - r.X) / r.Width - 0.5f) * 2f * t * Aspect, (0.5f - (screen.Y - r.Y) / r.Height) * 2f * t, 1f);
        var dir = Vector3.Normalize(Vector3.TransformNormal(local, CameraToWorld));
        var origin = Vector3.Transform(local * near, CameraToWorld);
        return new Ray(origin, dir);
    }

    /// <summary>How many window pixels one metre spans, seen face on at a distance (a zoomed view shows more).</summary>
    public float PixelsPerMetre(float distance) => PixelsPerMetreAtOneMetre / MathF.Max(distance, 1e-3f);

    /// <summary>False when a sphere lies wholly outside the view volume (the window skips it).</summary>
    public bool CanSee(Vector3 center, float radius) => ViewVolume.Contains(center, radius);

    /// <summary>The view volume as it stands, for testing many spheres against it.</summary>
    public ViewVolume ViewVolume => new(WorldToCamera, near, far, TanHalfFov, Aspect);

    /// <summary>Pixels per metre at one metre's distance (divide by the distance for any other).</summary>
    public float PixelsPerMetreAtOneMetre => PixelRect.Height / (2f * TanHalfFov);
}

/// <summary>A camera's view volume, worked out once: each sphere then costs a transform and two plane tests.</summary>
public readonly struct ViewVolume
{
    readonly Matrix4x4 worldToCamera;
    readonly float near, far, tx, ty, nx, ny;

    public ViewVolume(Matrix4x4 worldToCamera, float near, float far, float tanHalfFov, float aspect)
    {
        this.worldToCamera = worldToCamera;
        this.near = near;
        this.far = far;
        ty = tanHalfFov;
        tx = ty * aspect;
        nx = MathF.Sqrt(1 + tx * tx);
        ny = MathF.Sqrt(1 + ty * ty);
    }

    /// <summary>False when the sphere lies wholly outside.</summary>
    public bool Contains(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, worldToCamera);
        if (p.Z < near - radius || p.Z > far + radius) return false;
        if ((MathF.Abs(p.X) - p.Z * tx) / nx > radius) return false;
        if ((MathF.Abs(p.Y) - p.Z * ty) / ny > radius) return false;
        return true;
    }
}
