using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Runs value animations (tweens) after the late frame calls, on scaled time (so a time scale of 0
/// holds them) or on real time. A tween starts moving on the frame after the one it was made in,
/// so a half-second tween made in frame N is done in frame N + 30 at 60 frames a second.
/// </summary>
public sealed class TweenSystem
{
    readonly World world;
    readonly List<Tween> tweens = [];

    internal TweenSystem(World world) => this.world = world;

    /// <summary>The ease new tweens get.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int ActiveCount => tweens.Count(t => t.IsActive);

    internal void Advance(float scaledDelta, float realDelta)
    {
        if (tweens.Count == 0) return;
        long frame = world.Time.FrameCount;
        // Tweens made during this pass wait for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.createdFrame == frame) continue;
            t.Advance(t.IsRealTime ? realDelta : scaledDelta);
        }
        tweens.RemoveAll(static t => !t.IsActive);
    }

    Tween Add(object? target, GameObject? link, float duration, Action? capture, Action<float> apply, Func<bool>? alive)
    {
        var t = new Tween(world, target, link, duration, DefaultEase, capture, apply, alive);
        tweens.Add(t);
        return t;
    }

    Tween Add(Transform t, float duration, Action capture, Action<float> apply) =>
        Add(t, t.GameObject, duration, capture, apply, () => !t.GameObject.IsDestroyed);

    Tween Add(Component c, float duration, Action capture, Action<float> apply) =>
        Add(c, c.GameObject, duration, capture, apply, () => !c.IsDestroyed);

    // ----- Transforms -----

    public Tween Move(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(t, duration, () => from = t.Position, k => t.Position = Vector3.Lerp(from, to, k));
    }

    public Tween MoveX(Transform t, float to, float duration) => MoveAxis(t, 0, to, duration, local: false);
    public Tween MoveY(Transform t, float to, float duration) => MoveAxis(t, 1, to, duration, local: false);
    public Tween MoveZ(Transform t, float to, float duration) => MoveAxis(t, 2, to, duration, local: false);

    public Tween MoveLocal(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(t, duration, () => from = t.LocalPosition, k => t.LocalPosition = Vector3.Lerp(from, to, k));
    }

    public Tween MoveLocalX(Transform t, float to, float duration) => MoveAxis(t, 0, to, duration, local: true);
    public Tween MoveLocalY(Transform t, float to, float duration) => MoveAxis(t, 1, to, duration, local: true);
    public Tween MoveLocalZ(Transform t, float to, float duration) => MoveAxis(t, 2, to, duration, local: true);

    // Only the one axis is written, so other tweens or code may move the others meanwhile.
    Tween MoveAxis(Transform t, int axis, float to, float duration, bool local)
    {
        float from = 0;
        return Add(t, duration,
            () => from = Axis(local ? t.LocalPosition : t.Position, axis),
            k =>
            {
                var p = local ? t.LocalPosition : t.Position;
                p = WithAxis(p, axis, from + (to - from) * k);
                if (local) t.LocalPosition = p; else t.Position = p;
            });
    }

    static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    public Tween Scale(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(t, duration, () => from = t.LocalScale, k => t.LocalScale = Vector3.Lerp(from, to, k));
    }

    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Turns to a world rotation (Euler degrees) the short way round.</summary>
    public Tween Rotate(Transform t, Vector3 eulerTo, float duration)
    {
        Quaternion from = default;
        var target = MathUtil.FromEuler(eulerTo);
        return Add(t, duration, () => from = t.Rotation, k => t.Rotation = Quaternion.Slerp(from, target, k));
    }

    /// <summary>Turns to a local rotation (Euler degrees) the short way round.</summary>
    public Tween RotateLocal(Transform t, Vector3 eulerTo, float duration)
    {
        Quaternion from = default;
        var target = MathUtil.FromEuler(eulerTo);
        return Add(t, duration, () => from = t.LocalRotation, k => t.LocalRotation = Quaternion.Slerp(from, target, k));
    }

    /// <summary>Turns by Euler degrees about the local axes; any amount, so (0, 0, -360) is one full spin.</summary>
    public Tween RotateLocalBy(Transform t, Vector3 eulerBy, float duration)
    {
        Quaternion from = default;
        return Add(t, duration, () => from = t.LocalRotation, k => t.LocalRotation = MathUtil.FromEuler(eulerBy * k) * from);
    }

    // ----- UI -----

    public Tween AnchorMove(RectTransform t, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Add(t, duration, () => from = t.AnchoredPosition, k => t.AnchoredPosition = Vector2.Lerp(from, to, k));
    }

    public Tween AnchorMoveX(RectTransform t, float to, float duration)
    {
        float from = 0;
        return Add(t, duration, () => from = t.AnchoredPosition.X, k => t.AnchoredPosition = t.AnchoredPosition with { X = from + (to - from) * k });
    }

    public Tween AnchorMoveY(RectTransform t, float to, float duration)
    {
        float from = 0;
        return Add(t, duration, () => from = t.AnchoredPosition.Y, k => t.AnchoredPosition = t.AnchoredPosition with { Y = from + (to - from) * k });
    }

    /// <summary>Fades the alpha of an image or a text.</summary>
    public Tween Fade(UiGraphic g, float to, float duration)
    {
        float from = 0;
        return Add(g, duration, () => from = g.Alpha, k => g.Alpha = from + (to - from) * k);
    }

    /// <summary>Fades a canvas group, and with it its whole subtree.</summary>
    public Tween Fade(CanvasGroup g, float to, float duration)
    {
        float from = 0;
        return Add(g, duration, () => from = g.Alpha, k => g.Alpha = from + (to - from) * k);
    }

    public Tween ColorTo(UiGraphic g, Color to, float duration)
    {
        Color from = default;
        return Add(g, duration, () => from = g.Color, k => g.Color = new Color(
            from.R + (to.R - from.R) * k, from.G + (to.G - from.G) * k, from.B + (to.B - from.B) * k,
            Math.Clamp(from.A + (to.A - from.A) * k, 0f, 1f)));
    }

    // ----- Plain values -----

    /// <summary>Feeds a value from <paramref name="from"/> to <paramref name="to"/> into a setter; link it to an object to let it die with it.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(null, null, duration, null, k => setter(from + (to - from) * k), null);
    }

    /// <summary>Animates whatever a getter and setter reach, from its value at the start to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        float from = 0;
        return Add(null, null, duration, () => from = getter(), k => setter(from + (to - from) * k), null);
    }

    // ----- Control -----

    /// <summary>
    /// Kills the tweens of a target (a transform, graphic or group; given an object, also every
    /// tween linked to it). Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
            if (t.IsActive && Matches(t, target)) { t.Kill(complete); n++; }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in tweens.ToArray()) t.Kill(complete);
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && Matches(t, target)) return true;
        return false;
    }

    static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && t.Link == go);
}
