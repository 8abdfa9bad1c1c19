using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A named motion: curves of local position, rotation and scale for nodes found by path below
/// the animated object, with optional events. Built in code, for example:
/// <code>
/// var recoil = new AnimationClip("Shoot", 0.25f)
///     .Position("Gun", (0f, Vector3.Zero), (0.05f, new Vector3(0, 0.01f, -0.06f)), (0.25f, Vector3.Zero))
///     .Euler("Gun", CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.05f, new Vector3(-8, 0, 0)), (0.25f, Vector3.Zero));
/// </code>
/// </summary>
public sealed class AnimationClip
{
    readonly List<TransformCurve> curves = [];
    readonly Dictionary<string, TransformCurve> byPath = new(StringComparer.Ordinal);
    readonly List<AnimationEvent> events = [];
    readonly float length;

    /// <param name="length">Seconds; 0 takes the time of the last key or event.</param>
    public AnimationClip(string name, float length = 0, WrapMode wrapMode = WrapMode.Once)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length is finite seconds of 0 or more.");
        Name = name;
        this.length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }

    public float Length => length > 0 ? length : MathF.Max(curves.Count == 0 ? 0 : curves.Max(c => c.EndTime), events.Count == 0 ? 0 : events.Max(e => e.Time));

    public IReadOnlyList<TransformCurve> Curves => curves;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped whenever a curve is added, so animations rebind their nodes.</summary>
    internal int Version { get; private set; }

    public TransformCurve? CurveFor(string path) => byPath.GetValueOrDefault(path);

    TransformCurve Node(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.Trim('/');
        if (!byPath.TryGetValue(path, out var c))
        {
            c = new TransformCurve(path);
            byPath[path] = c;
            curves.Add(c);
        }
        Version++;
        return c;
    }

    static IEnumerable<Keyframe<T>> Keys<T>((float Time, T Value)[] keys) where T : struct => keys.Select(k => new Keyframe<T>(k.Time, k.Value));

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Position(path, CurveInterpolation.Linear, keys);
    public AnimationClip Position(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        SetPosition(path, new Vector3Curve(Keys(keys), interpolation));
    public AnimationClip SetPosition(string path, Vector3Curve curve) { Node(path).Position = curve; return this; }

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Scale(path, CurveInterpolation.Linear, keys);
    public AnimationClip Scale(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        SetScale(path, new Vector3Curve(Keys(keys), interpolation));
    public AnimationClip SetScale(string path, Vector3Curve curve) { Node(path).Scale = curve; return this; }

    public AnimationClip Rotation(string path, params (float Time, Quaternion Value)[] keys) => Rotation(path, CurveInterpolation.Linear, keys);
    public AnimationClip Rotation(string path, CurveInterpolation interpolation, params (float Time, Quaternion Value)[] keys) =>
        SetRotation(path, new RotationCurve(Keys(keys), interpolation));

    /// <summary>Rotation keys as Euler degrees (pitch X, yaw Y, roll Z), interpolated angle by angle.</summary>
    public AnimationClip Euler(string path, params (float Time, Vector3 Degrees)[] keys) => Euler(path, CurveInterpolation.Linear, keys);
    public AnimationClip Euler(string path, CurveInterpolation interpolation, params (float Time, Vector3 Degrees)[] keys) =>
        SetRotation(path, RotationCurve.FromEuler(keys.Select(k => new Keyframe<Vector3>(k.Time, k.Degrees)), interpolation));
    public AnimationClip SetRotation(string path, RotationCurve curve) { Node(path).Rotation = curve; return this; }

    /// <summary>An event raised when playback passes <paramref name="time"/> (the callback, and the animation's event).</summary>
    public AnimationClip Event(float time, string name, Action? callback = null)
    {
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), "An event's time is finite seconds of 0 or more.");
        events.Add(new AnimationEvent(time, name, callback));
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The time within the clip that <paramref name="time"/> seconds of playback show under a wrap mode.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0) return 0;
        if (time <= 0) return 0;
        switch (mode)
        {
            case WrapMode.Loop:
                float t = time % length;
                // The very end of a cycle shows the last pose, not the first of the next one.
                return t == 0 ? length : t;
            case WrapMode.PingPong:
                float p = time % (2 * length);
                if (p == 0) return 0;
                return p <= length ? p : 2 * length - p;
            default:
                return MathF.Min(time, length);
        }
    }

    /// <summary>Puts the nodes below <paramref name="root"/> straight into the pose at <paramref name="time"/> (no blending).</summary>
    public void SampleAt(Transform root, float time)
    {
        float t = WrapTime(time, Length, WrapMode);
        foreach (var c in curves)
        {
            var target = root.Find(c.Path);
            if (target == null || target.GameObject.IsDestroyed) continue;
            if (c.Position != null) target.LocalPosition = c.Position.Evaluate(t);
            if (c.Rotation != null) target.LocalRotation = c.Rotation.Evaluate(t);
            if (c.Scale != null) target.LocalScale = c.Scale.Evaluate(t);
        }
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s, {WrapMode})";
}
