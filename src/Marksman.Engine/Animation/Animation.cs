using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Plays clips by name on the nodes below its own object. <see cref="Play"/> switches at once,
/// <see cref="CrossFade"/> blends from the current pose over some seconds. A clip that is already
/// playing keeps its time on either call, so calling them every frame is fine; a stopped clip
/// starts from its beginning. Time is the world's scaled time unless <see cref="UseUnscaledTime"/>.
/// </summary>
public sealed class Animation : Component
{
    internal int systemSlot = -1;
    readonly List<AnimationState> states = [];
    readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Target> targets = new(StringComparer.Ordinal);
    readonly List<Target> targetList = [];
    readonly List<(AnimationState State, AnimationEvent Event)> firing = [];
    readonly List<AnimationState> finishing = [];
    AnimationClip? clip;
    float speed = 1f;

    /// <summary>The clip <see cref="Play"/> without a name plays, and that plays by itself on the first frame.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value != null && !byName.ContainsKey(value.Name)) AddClip(value);
        }
    }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Follow real time rather than the scaled game time (for menus shown while paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies the play speed of every clip; 0 freezes this animation.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "An animation speed is finite and 0 or more.");
            speed = value;
        }
    }

    /// <summary>Raised for every clip event that playback passes, after its callback.</summary>
    public event Action<AnimationState, AnimationEvent>? EventFired;

    /// <summary>The state last played or faded to.</summary>
    public AnimationState? Current { get; private set; }

    /// <summary>The current state's normalised time (0 without one).</summary>
    public float NormalizedTime
    {
        get => Current?.NormalizedTime ?? 0;
        set { if (Current != null) Current.NormalizedTime = value; }
    }

    public IReadOnlyList<AnimationState> States => states;
    public int ClipCount => states.Count;

    /// <summary>The state of a clip by name, or null when there is no such clip.</summary>
    public AnimationState? this[string name] => byName.GetValueOrDefault(name);

    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (byName.TryGetValue(name, out var old))
        {
            if (old.Clip == clip) return old;
            RemoveClip(name);
        }
        var state = new AnimationState(name, clip);
        states.Add(state);
        byName[name] = state;
        return state;
    }

    public void RemoveClip(string name)
    {
        if (!byName.Remove(name, out var state)) return;
        states.Remove(state);
        if (Current == state) Current = null;
    }

    /// <summary>Plays a clip at full weight and stops every other; false when there is no such clip.</summary>
    public bool Play(string? name = null)
    {
        var state = StateFor(name);
        if (state == null) return false;
        foreach (var s in states)
            if (s != state && s.IsPlaying) s.Halt();
        if (!state.IsPlaying) state.Start();
        state.Weight = 1;
        state.fadeTarget = 1;
        state.fadeSpeed = 0;
        state.stopWhenFaded = false;
        Current = state;
        Bind(state);
        return true;
    }

    /// <summary>Blends to a clip over <paramref name="fadeSeconds"/>; the others fade out and stop. False when there is no such clip.</summary>
    public bool CrossFade(string name, float fadeSeconds = 0.3f)
    {
        if (!(fadeSeconds > 0)) return Play(name);
        var state = StateFor(name);
        if (state == null) return false;
        bool alreadyFadingIn = state.IsPlaying && Current == state && state.fadeTarget >= 1 && !state.stopWhenFaded;
        if (!alreadyFadingIn)
        {
            Bind(state);
            HoldCurrentPose();
            if (!state.IsPlaying) { state.Start(); state.Weight = 0; }
            state.fadeTarget = 1;
            state.stopWhenFaded = false;
            state.fadeSpeed = (1 - state.Weight) / fadeSeconds;
            Current = state;
        }
        // Calls every frame keep one steady fade: only clips not yet fading out are started.
        foreach (var s in states)
        {
            if (s == state || !s.IsPlaying || s.stopWhenFaded) continue;
            s.fadeTarget = 0;
            s.stopWhenFaded = true;
            s.fadeSpeed = s.Weight / fadeSeconds;
        }
        return true;
    }

    public void Stop()
    {
        foreach (var s in states) if (s.IsPlaying) s.Halt();
    }

    public void Stop(string name) => this[name]?.Halt();

    /// <summary>Sends a playing clip back to its start.</summary>
    public void Rewind(string name)
    {
        var s = this[name];
        if (s == null) return;
        s.Time = 0;
        s.justStarted = s.IsPlaying;
    }

    /// <summary>Whether any clip plays, or the named one when a name is given.</summary>
    public bool IsPlaying(string? name = null) => name == null ? states.Any(s => s.IsPlaying) : this[name]?.IsPlaying == true;

    /// <summary>Puts the nodes in the pose of the playing clips now, without advancing time.</summary>
    public void Sample()
    {
        foreach (var s in states) if (s.IsPlaying) Bind(s);
        ApplyPose();
    }

    AnimationState? StateFor(string? name)
    {
        if (name == null) return clip == null ? null : this[clip.Name];
        return this[name];
    }

    protected internal override void OnEnable() => World.Animations.Register(this);
    protected internal override void OnDisable() => World.Animations.Unregister(this);
    protected internal override void OnDestroy() => World.Animations.Unregister(this);

    protected internal override void OnStart()
    {
        if (PlayAutomatically && clip != null && !IsPlaying()) Play(clip.Name);
    }

    // ----- Frame -----

    internal void Advance(float deltaSeconds)
    {
        if (!(deltaSeconds > 0)) deltaSeconds = 0;
        float playDelta = deltaSeconds * speed;
        firing.Clear();
        finishing.Clear();
        bool any = false;
        foreach (var s in states)
        {
            if (!s.IsPlaying) continue;
            if (s.fadeSpeed > 0)
            {
                s.Weight = MathUtil.MoveTowards(s.Weight, s.fadeTarget, s.fadeSpeed * deltaSeconds);
                if (s.Weight == s.fadeTarget) s.fadeSpeed = 0;
                if (s.Weight <= 0 && s.stopWhenFaded) { s.Halt(); continue; }
            }
            if (s.boundVersion != s.Clip.Version) Bind(s);
            float before = s.Time;
            s.Time += playDelta * s.Speed;
            float length = s.Length;
            if (s.WrapMode == WrapMode.Once && s.Time >= length)
            {
                s.Time = length;
                finishing.Add(s);
            }
            if (s.Clip.Events.Count > 0) CollectEvents(s, before, s.Time, s.justStarted);
            s.justStarted = false;
            any = true;
        }
        if (any) ApplyPose();
        foreach (var s in finishing) s.Halt();
        foreach (var (state, ev) in firing)
        {
            try { ev.Callback?.Invoke(); EventFired?.Invoke(state, ev); }
            catch (Exception e) { World.ReportException(e, this); }
        }
    }

    // Events between two play times, counting every pass of a loop or ping-pong.
    void CollectEvents(AnimationState s, float from, float to, bool includeStart)
    {
        float length = s.Length;
        static bool InRange(float t, float from, float to, bool includeStart) => (includeStart ? t >= from : t > from) && t <= to;
        if (s.WrapMode is WrapMode.Once or WrapMode.ClampForever || length <= 0)
        {
            foreach (var ev in s.Clip.Events)
                if (ev.Time <= length && InRange(ev.Time, from, to, includeStart)) firing.Add((s, ev));
            return;
        }
        float period = s.WrapMode == WrapMode.PingPong ? 2 * length : length;
        // A huge step (a stall) fires each event at most a few times rather than thousands.
        long first = (long)MathF.Floor(from / period), last = Math.Min((long)MathF.Floor(to / period), first + 4);
        for (long k = first; k <= last; k++)
        {
            float cycleStart = k * period;
            foreach (var ev in s.Clip.Events)
            {
                if (ev.Time > length) continue;
                if (InRange(cycleStart + ev.Time, from, to, includeStart)) firing.Add((s, ev));
                // The way back of a ping-pong passes each inner event a second time.
                if (s.WrapMode == WrapMode.PingPong && ev.Time > 0 && ev.Time < length && InRange(cycleStart + period - ev.Time, from, to, includeStart))
                    firing.Add((s, ev));
            }
        }
    }

    // ----- Binding and blending -----

    internal sealed class Target(string path)
    {
        public readonly string Path = path;
        public Transform? Transform;
        public Vector3 HoldPosition, HoldScale = Vector3.One;
        public Quaternion HoldRotation = Quaternion.Identity;
        public Vector3 Position, Scale;
        public Vector4 Rotation;
        public Quaternion RotationReference;
        public float PositionWeight, RotationWeight, ScaleWeight;
        // Alive as the pose pass found it: looked up once per node and frame, not once per clip.
        public bool Live;

        public bool Alive => Transform != null && !Transform.GameObject.IsDestroyed;

        public void Hold()
        {
            if (!Alive) return;
            HoldPosition = Transform!.LocalPosition;
            HoldRotation = Transform.LocalRotation;
            HoldScale = Transform.LocalScale;
        }
    }

    internal readonly record struct Binding(Target Target, TransformCurve Curve);

    void Bind(AnimationState s)
    {
        if (s.boundVersion == s.Clip.Version)
        {
            bool allAlive = true;
            foreach (var b in s.bindings) if (!b.Target.Alive) { allAlive = false; break; }
            if (allAlive) return;
        }
        var list = new Binding[s.Clip.Curves.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var curve = s.Clip.Curves[i];
            if (!targets.TryGetValue(curve.Path, out var target))
            {
                target = new Target(curve.Path);
                targets[curve.Path] = target;
                targetList.Add(target);
            }
            if (!target.Alive)
            {
                // A node that is missing (or was replaced) is looked up again.
                target.Transform = Transform.Find(curve.Path);
                target.Hold();
            }
            list[i] = new Binding(target, curve);
        }
        s.bindings = list;
        s.boundVersion = s.Clip.Version;
    }

    void HoldCurrentPose()
    {
        foreach (var t in targetList) t.Hold();
    }

    void ApplyPose()
    {
        foreach (var t in targetList)
        {
            t.Live = t.Alive;
            t.Position = t.Scale = Vector3.Zero;
            t.Rotation = Vector4.Zero;
            t.PositionWeight = t.RotationWeight = t.ScaleWeight = 0;
        }
        foreach (var s in states)
        {
            if (!s.IsPlaying || s.Weight <= 0) continue;
            float w = s.Weight, time = s.ClipTime;
            foreach (var (target, curve) in s.bindings)
            {
                if (!target.Live) continue;
                if (curve.Position != null) { target.Position += curve.Position.Evaluate(time) * w; target.PositionWeight += w; }
                if (curve.Scale != null) { target.Scale += curve.Scale.Evaluate(time) * w; target.ScaleWeight += w; }
                if (curve.Rotation != null)
                {
                    var q = curve.Rotation.Evaluate(time);
                    AddRotation(target, q, w);
                }
            }
        }
        foreach (var t in targetList)
        {
            if (!t.Live) continue;
            var tr = t.Transform!;
            if (t.PositionWeight > 0) tr.LocalPosition = Blend(t.Position, t.PositionWeight, t.HoldPosition);
            if (t.ScaleWeight > 0) tr.LocalScale = Blend(t.Scale, t.ScaleWeight, t.HoldScale);
            if (t.RotationWeight > 0)
            {
                // What the clips leave of the full weight comes from the pose held at the fade's start.
                if (t.RotationWeight < 1) AddRotation(t, t.HoldRotation, 1 - t.RotationWeight);
                var sum = t.Rotation;
                tr.LocalRotation = sum.LengthSquared() < 1e-12f ? t.RotationReference : Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W));
            }
        }
    }

    static void AddRotation(Target t, Quaternion q, float w)
    {
        if (t.RotationWeight == 0 && t.Rotation == Vector4.Zero) t.RotationReference = q;
        else if (Quaternion.Dot(t.RotationReference, q) < 0) q = Quaternion.Negate(q);
        t.Rotation += new Vector4(q.X, q.Y, q.Z, q.W) * w;
        t.RotationWeight += w;
    }

    static Vector3 Blend(Vector3 sum, float weight, Vector3 hold) =>
        weight >= 1 ? sum / weight : sum + hold * (1 - weight);
}
