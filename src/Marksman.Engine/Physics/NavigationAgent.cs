using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Walks its node over the ground to a destination. <see cref="SetDestination"/> asks for a path
/// on the scene's <see cref="PhysicsWorld.Navigation"/> grid, or else on a lazily sampled grid the
/// world shares among its agents (cells are sampled as paths first reach them); the grid's searches
/// run a bounded share each frame, so the path may take a few frames (until then
/// <see cref="PathPending"/> is true). Agents asking the same way share one search. The agent then follows the path's corners at <see cref="Speed"/>, turning at
/// <see cref="AngularSpeed"/>, keeps its feet on the ground below it and stops within
/// <see cref="StoppingDistance"/>. Agents do not avoid each other.
/// </summary>
public sealed class NavigationAgent : Component
{
    readonly List<Vector3> corners = [];
    NavigationPathRequest? request;
    Vector3 requestedFrom;
    int cornerIndex;
    Vector3 destination;
    bool hasDestination;
    float speedNow;

    /// <summary>Top speed, units per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    /// <summary>Slows down on the last stretch so the agent stops at the destination rather than overshooting.</summary>
    public bool AutoBraking { get; set; } = true;
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>Height of the node above the ground it walks on.</summary>
    public float BaseOffset { get; set; }
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool IsStopped { get; set; }
    /// <summary>Layers the agent stands on and paths over.</summary>
    public int GroundMask { get; set; } = LayerMask.DefaultRaycastLayers;
    /// <summary>A grid to path on instead of the scene's.</summary>
    public NavigationGrid? Grid { get; set; }

    public Vector3 Destination => destination;
    public bool PathPending { get; private set; }
    public bool HasPath => !PathPending && corners.Count > 0;
    public NavigationPathStatus PathStatus { get; private set; } = NavigationPathStatus.Invalid;
    public IReadOnlyList<Vector3> PathCorners => corners;
    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => corners.Count > 0 ? corners[Math.Min(cornerIndex, corners.Count - 1)] : Transform.Position;
    public Vector3 Velocity { get; private set; }
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Length of the path still to walk; infinite while a path is pending, 0 with none.</summary>
    public float RemainingDistance
    {
        get
        {
            if (PathPending) return float.PositiveInfinity;
            if (corners.Count == 0) return 0;
            var feet = Feet;
            float d = Horizontal(corners[cornerIndex] - feet).Length();
            for (int i = cornerIndex + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    /// <summary>Within this of the stopping point the agent counts as arrived.</summary>
    const float ArriveTolerance = 0.001f;

    Vector3 Feet => Transform.Position - Vector3.UnitY * BaseOffset;

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Asks for a path to <paramref name="target"/>; false for a point that is not a number.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        CancelRequest();
        // The old path no longer counts: the agent waits where it is for the new one.
        corners.Clear();
        cornerIndex = 0;
        Velocity = DesiredVelocity = Vector3.Zero;
        destination = target;
        hasDestination = true;
        PathPending = true;
        return true;
    }

    public void ResetPath()
    {
        CancelRequest();
        corners.Clear();
        cornerIndex = 0;
        hasDestination = false;
        PathPending = false;
        PathStatus = NavigationPathStatus.Invalid;
        Velocity = DesiredVelocity = Vector3.Zero;
        speedNow = 0;
    }

    /// <summary>Puts the agent at a point at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        ResetPath();
        Transform.Position = position;
        return true;
    }

    protected internal override void OnUpdate()
    {
        if (PathPending) ComputePath();
        float dt = Time.DeltaTime;
        if (dt <= 0 || corners.Count == 0) return;
        if (IsStopped)
        {
            Velocity = DesiredVelocity = Vector3.Zero;
            speedNow = 0;
            return;
        }

        var feet = Feet;
        int last = corners.Count - 1;
        float reach = MathF.Max(0.05f, Radius * 0.1f);
        while (cornerIndex < last && Horizontal(corners[cornerIndex] - feet).Length() <= reach) cornerIndex++;
        float remaining = RemainingDistance;
        float toGo = remaining - StoppingDistance;
        if (toGo <= ArriveTolerance)
        {
            Velocity = DesiredVelocity = Vector3.Zero;
            speedNow = 0;
            return;
        }

        var toCorner = Horizontal(corners[cornerIndex] - feet);
        float distance = toCorner.Length();
        var dir = distance > 1e-6f ? toCorner / distance : Vector3.Zero;
        float wanted = Speed;
        // Brake so as to stop at the end, but never crawl: the last step lands exactly.
        if (AutoBraking && Acceleration > 0)
            wanted = MathF.Min(wanted, MathF.Max(MathF.Sqrt(2f * Acceleration * toGo), MathF.Min(Speed, 0.5f)));
        speedNow = Acceleration > 0 ? MathUtil.MoveTowards(speedNow, wanted, Acceleration * dt) : wanted;
        DesiredVelocity = dir * Speed;
        float stepLength = MathF.Min(speedNow * dt, distance);
        if (cornerIndex == last) stepLength = MathF.Min(stepLength, toGo);
        var next = feet + dir * stepLength;
        next.Y = GroundHeight(next, corners[cornerIndex].Y);
        Velocity = (next - feet) / dt;

        if (UpdatePosition) Transform.Position = next + Vector3.UnitY * BaseOffset;
        if (UpdateRotation && dir != Vector3.Zero)
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(dir, Vector3.UnitY), AngularSpeed * dt);
    }

    /// <summary>The ground under a point: a ray down past the agent's own colliders, else the path's height.</summary>
    float GroundHeight(Vector3 p, float fallback)
    {
        var physics = World.Physics;
        var origin = p + Vector3.UnitY * (Height * 0.5f);
        if (physics.RaycastExcluding(origin, -Vector3.UnitY, out var hit, Height * 0.5f + 2f, GroundMask, QueryTriggers.Ignore, Transform, IsMover))
            return hit.Point.Y;
        return fallback;
    }

    static bool IsMover(Collider c) => c is CharacterController || c.body is { IsKinematic: false };

    void CancelRequest()
    {
        if (request == null) return;
        request.Grid.Cancel(request);
        request = null;
    }

    protected internal override void OnDisable() => CancelRequest();

    /// <summary>Asks the grid for the path (from where the agent stands now) and takes it once the search is done.</summary>
    void ComputePath()
    {
        if (!hasDestination) { PathPending = false; return; }
        if (request == null)
        {
            requestedFrom = Feet;
            request = PickGrid(requestedFrom, destination).Request(requestedFrom, destination);
        }
        request.Grid.Advance(Time.FrameCount);
        if (!request.IsDone) return;
        PathPending = false;
        PathStatus = request.Status;
        request.WriteCorners(requestedFrom, destination, corners);
        request = null;
        cornerIndex = corners.Count > 1 ? 1 : 0;
    }

    NavigationGrid PickGrid(Vector3 from, Vector3 to)
    {
        if (Grid != null) return Grid;
        var scene = World.Physics.Navigation;
        if (scene != null && scene.Contains(from) && scene.Contains(to)) return scene;
        return World.Physics.SharedNavigation(from, to);
    }
}
