using System.Diagnostics;
using System.Reflection;
using Marksman.Engine.Benchmarks;

namespace Marksman.Engine;

/// <summary>
/// One running game: its objects, clocks, scenes and systems. A frame runs in a fixed order:
/// the pending scene switch, first-frame calls, fixed steps with physics, input and frame calls,
/// timed tasks and delayed calls, late calls and tweens, then (after the host has drawn)
/// end-of-frame waits and the removal of destroyed objects. Tests build a fresh world each.
/// </summary>
public sealed class World : IDisposable
{
    static readonly AsyncLocal<World?> current = new();

    /// <summary>The world that objects created without an explicit world join.</summary>
    public static World? Current => current.Value;

    readonly List<GameObject> roots = [];
    readonly PhaseList updates = new(static c => ref c.updateSlot), lateUpdates = new(static c => ref c.lateSlot), fixedUpdates = new(static c => ref c.fixedSlot);
    // The first-frame queue and the batch being run trade places each pass, so no copy is made.
    List<Component> startQueue = [], startBatch = [];
    readonly List<GameObject> destroyQueue = [];
    readonly List<(GameObject go, double due)> delayedDestroys = [];
    readonly List<Component> deferred = [];
    int deferDepth;
    double fixedAccumulator;

    public Clock Time { get; } = new();
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public TweenSystem Tweens { get; }
    /// <summary>Objects kept for reuse instead of destroyed (bullets, tracers, effects).</summary>
    public TemplatePool Pools { get; }
    public AnimationSystem Animations { get; } = new();
    /// <summary>Behaviour trees' world-wide state: the global variables the trees read.</summary>
    public BehaviourSystem Behaviour { get; } = new();
    public AudioSystem Audio { get; }
    public ResourceLibrary Resources { get; }
    public GameRandom Random { get; }
    public MainThreadQueue MainThread { get; } = new();
    public RenderSettings Render { get; } = new();
    public ScreenMode Screen { get; } = new();

    /// <summary>The persistent key-value store, when the host opened one.</summary>
    public KeyValueStore? Store { get; set; }

    /// <summary>
    /// True while the app is in the background (its window lost the focus or was minimised);
    /// <see cref="ApplicationPause"/> tells of each change: true going away, false coming back.
    /// </summary>
    public bool IsApplicationPaused { get; private set; }
    public event Action<bool>? ApplicationPause;

    /// <summary>The host (or a test, or a demo) reports the app going to the background or coming back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused) return;
        IsApplicationPaused = paused;
        ApplicationPause?.Invoke(paused);
    }

    /// <summary>Raised for every exception a component throws from a callback, task or delayed call.</summary>
    public event Action<Exception>? UnhandledException;

    /// <summary>When set, each frame's phases and component calls are timed into it (benches only).</summary>
    public FrameProfile? Profile { get; set; }

    long lapBytes;

    long Mark()
    {
        lapBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    long Lap(string phase, long since)
    {
        long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        Profile?.Add(phase, null, now - since, bytes - lapBytes);
        lapBytes = bytes;
        return now;
    }

    /// <summary>Most fixed steps one frame may run; the rest of a long stall is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public World(int seed = 0)
    {
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Tweens = new TweenSystem(this);
        Pools = new TemplatePool(this);
        Audio = new AudioSystem();
        Resources = new ResourceLibrary();
        Random = new GameRandom(seed);
        MakeCurrent();
    }

    /// <summary>Makes this the world that new objects join on this flow of execution.</summary>
    public void MakeCurrent() => current.Value = this;

    public IReadOnlyList<GameObject> RootObjects => roots;

    // ----- Frame -----

    /// <summary>Runs what other threads have handed back, outside a frame (a host finishing up at exit).</summary>
    public void RunMainThreadWork() => MainThread.Drain(this);

    /// <summary>Runs a whole frame; <paramref name="draw"/> runs where the window draws.</summary>
    public void Step(float realDeltaSeconds, Action? draw = null)
    {
        Update(realDeltaSeconds);
        draw?.Invoke();
        EndFrame();
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-6);
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void Update(float realDeltaSeconds)
    {
        MakeCurrent();
        if (realDeltaSeconds < 0 || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        float unscaled = MathF.Min(realDeltaSeconds, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDelta = unscaled * Time.TimeScale;
        Time.Time += Time.FrameDelta;
        Time.RealTime += realDeltaSeconds;
        Time.FrameCount++;

        long t = Profile != null ? Mark() : 0;
        // 1. A scene switch asked for last frame.
        Scenes.ApplyPending();
        if (Profile != null) t = Lap("scene", t);
        // 2. First-frame calls.
        RunStarts();
        if (Profile != null) t = Lap("starts", t);
        // 3. Fixed steps.
        fixedAccumulator += Time.FrameDelta;
        int steps = 0;
        while (fixedAccumulator + 1e-9 >= Time.FixedDeltaTime)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            Time.inFixedStep = true;
            try
            {
                Physics.Step(Time.FixedDeltaTime);
                if (Profile != null) t = Lap("physics", t);
                fixedUpdates.Run(this, c => c.OnFixedStep(), "fixed");
                if (Profile != null) t = Mark();
                Tasks.ResumeFixedStep();
                if (Profile != null) t = Lap("fixed-tasks", t);
            }
            finally { Time.inFixedStep = false; }
            Time.FixedTime += Time.FixedDeltaTime;
        }
        // 4. Results from other threads, input, frame calls, tasks and delayed calls.
        MainThread.Drain(this);
        Input.BeginFrame(Time.RealTime);
        Ui.ProcessInput();
        if (Profile != null) t = Lap("input", t);
        updates.Run(this, c => c.OnUpdate(), "update");
        if (Profile != null) t = Mark();
        Tasks.ResumeFrame();
        if (Profile != null) t = Lap("tasks", t);
        DestroyDue();
        Pools.ReleaseDue();
        // 5. Animation poses, then late calls (which may override them) and tweens.
        Animations.Advance(Time.FrameDelta, Time.UnscaledDeltaTime);
        if (Profile != null) t = Lap("animation", t);
        lateUpdates.Run(this, c => c.OnLateUpdate(), "late");
        if (Profile != null) t = Mark();
        Tweens.Advance(Time.FrameDelta, Time.UnscaledDeltaTime);
        if (Profile != null) Lap("tweens", t);
    }

    /// <summary>After drawing: end-of-frame waits, then objects destroyed this frame go.</summary>
    public void EndFrame()
    {
        long t = Profile != null ? Mark() : 0;
        Tasks.ResumeEndOfFrame();
        if (Profile != null) t = Lap("end-tasks", t);
        FlushDestroyQueue();
        if (Profile != null) Lap("destroy", t);
        Input.EndFrame();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Components enabled during the pass join the fresh queue and start next frame.
        var batch = startQueue;
        startQueue = startBatch.Count == 0 ? startBatch : [];
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.started || !c.IsActiveAndEnabled || !c.enabledCalled) continue;
            c.started = true;
            Call(c, static x => x.OnStart());
            if (c.IsActiveAndEnabled && c.enabledCalled) AddToPhases(c);
        }
        batch.Clear();
        startBatch = batch;
    }

    // ----- Lifecycle -----

    /// <summary>Holds creation calls until the outermost scope ends, so a whole tree exists first.</summary>
    public IDisposable DeferLifecycle()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    sealed class DeferScope(World world) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--world.deferDepth == 0) world.FlushDeferred();
        }
    }

    void FlushDeferred()
    {
        while (deferred.Count > 0)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            foreach (var c in batch)
                if (!c.created && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Create(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (deferDepth > 0) { deferred.Add(c); return; }
        Create(c);
    }

    void Create(Component c)
    {
        c.created = true;
        Call(c, static x => x.OnCreate());
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.enabledCalled) Enable(c);
    }

    void Enable(Component c)
    {
        c.enabledCalled = true;
        Call(c, static x => x.OnEnable());
        if (!c.enabledCalled || c.IsDestroyed) return; // switched off again inside the call
        if (!c.started) startQueue.Add(c);
        else AddToPhases(c);
    }

    void Disable(Component c)
    {
        c.enabledCalled = false;
        RemoveFromPhases(c);
        Call(c, static x => x.OnDisable());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || !c.created) return;
        if (c.Enabled && !c.enabledCalled) Enable(c);
        else if (!c.Enabled && c.enabledCalled) Disable(c);
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool nowActive)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (nowActive)
            {
                if (!c.created)
                {
                    if (deferDepth > 0) deferred.Add(c); else Create(c);
                }
                else if (c.Enabled && !c.enabledCalled) Enable(c);
            }
            else if (c.enabledCalled) Disable(c);
        }
        if (!nowActive) Tasks.StopAllOn(go);
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) OnActiveInHierarchyChanged(child.GameObject, nowActive);
    }

    static readonly Dictionary<Type, (bool update, bool late, bool fix)> overrides = new();

    static (bool update, bool late, bool fix) OverridesOf(Type t)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue(t, out var o)) return o;
            bool Has(string name) =>
                t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            o = (Has(nameof(Component.OnUpdate)), Has(nameof(Component.OnLateUpdate)), Has(nameof(Component.OnFixedStep)));
            overrides[t] = o;
            return o;
        }
    }

    void AddToPhases(Component c)
    {
        var (u, l, f) = OverridesOf(c.GetType());
        if (u) updates.Add(c);
        if (l) lateUpdates.Add(c);
        if (f) fixedUpdates.Add(c);
    }

    void RemoveFromPhases(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    internal void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(e, c); }
    }

    internal void ReportException(Exception e, Component? where)
    {
        Log.Error($"{e.GetType().Name} in {where?.ToString() ?? "the game"}: {e.Message}\n{e.StackTrace}");
        UnhandledException?.Invoke(e);
    }

    delegate ref int SlotOf(Component c);

    /// <summary>Components in a frame phase, kept in enable order; removal leaves a hole that is closed after the pass.</summary>
    sealed class PhaseList(SlotOf slotOf)
    {
        readonly List<Component?> items = [];
        int holes;

        public void Add(Component c)
        {
            ref int slot = ref slotOf(c);
            if (slot >= 0) return;
            slot = items.Count;
            items.Add(c);
        }

        public void Remove(Component c)
        {
            ref int slot = ref slotOf(c);
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void Run(World world, Action<Component> call, string phase)
        {
            var profile = world.Profile;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c == null) continue;
                if (profile == null) { world.Call(c, call); continue; }
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                world.Call(c, call);
                profile.Add(phase, c.GetType(), Stopwatch.GetTimestamp() - t, GC.GetAllocatedBytesForCurrentThread() - bytes);
            }
            if (holes > 0) Compact();
        }

        void Compact()
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if (c == null) continue;
                items[w] = c;
                slotOf(c) = w;
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }
    }

    // ----- Roots, destroy, find -----

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>Destroys at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(GameObject go, float delaySeconds = 0)
    {
        if (go.IsDestroyed || go.DestroyQueued) return;
        if (delaySeconds > 0) { delayedDestroys.Add((go, Time.Time + delaySeconds)); return; }
        go.DestroyQueued = true;
        destroyQueue.Add(go);
    }

    /// <summary>Removes a single component at once (its disable and destroy calls run now).</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled) Disable(c);
        if (c.created) Call(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        Ui.ComponentsChanged(c);
        Tasks.OnComponentDestroyed(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) OnActiveInHierarchyChanged(go, false);
        DestroyTree(go);
        if (go.Transform.Parent is { } p) p.RemoveChildInternal(go.Transform);
        else roots.Remove(go);
        go.Transform.DetachAllForDestroy();
    }

    void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c.enabledCalled) Disable(c);
            if (c.created) Call(c, static x => x.OnDestroy());
            c.IsDestroyed = true;
            Tasks.OnComponentDestroyed(c);
        }
        go.IsDestroyed = true;
        Ui.TreeReshaped(go);
    }

    void DestroyDue()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = delayedDestroys[i];
            if (go.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.Time + 1e-9 >= due) { delayedDestroys.RemoveAt(i); Destroy(go); }
        }
    }

    void FlushDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch) DestroyImmediate(go);
        }
    }

    internal void DestroySceneObjects()
    {
        Pools.Clear();
        // A new scene starts its fixed steps afresh: its first steps must not depend on the
        // fraction of a step the last scene left over.
        fixedAccumulator = 0;
        foreach (var go in roots.ToArray())
            if (go.Scene != null) DestroyImmediate(go);
        startQueue.RemoveAll(c => c.IsDestroyed);
        delayedDestroys.RemoveAll(d => d.go.IsDestroyed);
    }

    /// <summary>Every object of the hierarchy, depth first in sibling order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.IsDestroyed) continue;
            if (!includeInactive && !t.GameObject.ActiveSelf) continue;
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>An active object by name, or by a path "Root/Child/Leaf".</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var first = trimmed.Split('/')[0];
            foreach (var r in roots)
                if (r.Name == first && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(trimmed[first.Length..]);
                    if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        return AllObjects(false).FirstOrDefault(o => o.Name == nameOrPath);
    }

    public GameObject? FindWithTag(string tag) => AllObjects(false).FirstOrDefault(o => o.Tag == tag);
    public List<GameObject> FindObjectsWithTag(string tag) => AllObjects(false).Where(o => o.Tag == tag).ToList();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    readonly Dictionary<Type, Component> singles = [];

    /// <summary>
    /// The world's one component of a kind, shown or hidden: found by a scan the first time and
    /// kept until it is destroyed, for kinds a scene has one of and asks for often.
    /// </summary>
    public T? FindSingle<T>() where T : Component
    {
        if (singles.TryGetValue(typeof(T), out var kept) && !kept.IsDestroyed) return (T)kept;
        var found = FindObjectOfType<T>(includeInactive: true);
        if (found != null) singles[typeof(T)] = found;
        else singles.Remove(typeof(T));
        return found;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.GetComponents<T>())
                if (includeInactive || c is not Component comp || comp.Enabled) list.Add(c);
        }
        return list;
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    public void Dispose()
    {
        foreach (var go in roots.ToArray()) DestroyImmediate(go);
        Store?.Dispose();
        if (current.Value == this) current.Value = null;
    }
}
