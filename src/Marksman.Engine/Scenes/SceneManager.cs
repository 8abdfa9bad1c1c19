namespace Marksman.Engine;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects; loading one replaces every
/// object that is not marked to survive. Loads take effect at the start of the next frame, never
/// in the middle of the frame that asked for them. A scene may come with a check that refuses
/// it (its data is damaged, say): a refused load is said in the log and never starts.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string?>> checks = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Action<float>, Task>> preparations = new(StringComparer.Ordinal);
    string? pending;
    SceneLoadOperation? background;

    internal SceneManager(World world) => this.world = world;

    /// <summary>The scene whose objects are being built or were loaded last.</summary>
    public string ActiveSceneName { get; private set; } = "";
    /// <summary>The scene objects created now belong to.</summary>
    internal string? SceneForNewObjects { get; private set; } = "";

    /// <summary>Frames a background load takes to reach 0.9 (a small stand-in for reading assets).</summary>
    public int BackgroundLoadFrames { get; set; } = 12;

    /// <summary>
    /// Whether a background load waits on the main thread for its preparation at its first frame
    /// (a host that steps a fixed clock sets it): the load then takes the same
    /// frames however long the work took, so a seed plays the same game after it. A window leaves it
    /// off: its bar moves while the work runs.
    /// </summary>
    public bool WaitsForPreparation { get; set; }

    /// <summary>Raised after a scene has been built and its objects have had their creation calls.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> build)
    {
        builders[name] = build;
        checks.Remove(name);
    }

    /// <summary>Registers a scene with a check that gives the reason it cannot be built, or null when it can.</summary>
    public void Register(string name, Action<World> build, Func<string?> refusal)
    {
        builders[name] = build;
        checks[name] = refusal;
    }

    /// <summary>
    /// Work a scene needs before it is built that can run off the main thread (reading and baking
    /// its data): a background load starts it at once and its progress moves the load's (up to
    /// 0.9, which waits for it); a load at once does not wait (its builder must not need the work
    /// done, only faster for it). The work gets a callback
    /// for its progress, 0 to 1, which it may call from any thread.
    /// </summary>
    public void SetPreparation(string name, Func<Action<float>, Task> prepare) => preparations[name] = prepare;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Why the scene cannot be loaded (not registered, or its check's reason); null when it can.</summary>
    public string? RefusalOf(string name)
    {
        if (!builders.ContainsKey(name)) return "it is not registered";
        return checks.TryGetValue(name, out var check) ? check() : null;
    }
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Asks for a single-scene load at the next frame boundary; false (and an error line) for an unknown name.</summary>
    public bool LoadScene(string name)
    {
        if (!CheckKnown(name)) return false;
        pending = name;
        if (background != null) { background.IsCancelled = true; background = null; }
        return true;
    }

    /// <summary>Starts a background load; null (and an error line) for an unknown name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, bool allowSceneActivation = true)
    {
        if (!CheckKnown(name)) return null;
        if (background != null) background.IsCancelled = true;
        background = new SceneLoadOperation(name, allowSceneActivation);
        if (preparations.TryGetValue(name, out var prepare))
        {
            var op = background;
            op.Preparation = Prepare(name, prepare, p => op.Prepared = p);
        }
        return background;
    }

    bool CheckKnown(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; the load is refused.");
            return false;
        }
        if (RefusalOf(name) is { } reason)
        {
            Log.Error($"Scene '{name}' cannot be loaded: {reason}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether each scene switch ends with a full garbage collection (the game's host turns it on;
    /// tests leave it off, since a collection stops every thread of the process).
    /// </summary>
    public bool CollectGarbageAfterLoad { get; set; }

    /// <summary>Builds a scene at once (used for the first scene of a run and by tests).</summary>
    public void LoadImmediately(string name)
    {
        if (!CheckKnown(name)) return;
        Switch(name);
    }

    /// <summary>Called by the world at the start of a frame.</summary>
    internal void ApplyPending()
    {
        if (background != null && !background.IsCancelled)
        {
            var op = background;
            bool ready = op.Preparation == null || op.Preparation.IsCompleted;
            if (op.Progress < 0.9f)
            {
                float stepped = MathF.Min(0.9f, op.Progress + 0.9f / Math.Max(1, BackgroundLoadFrames));
                if (WaitsForPreparation && !ready)
                {
                    // A failed preparation is the builder's to meet, as in a window.
                    try { op.Preparation!.Wait(); } catch (AggregateException) { }
                    ready = true;
                }
                // Never past what the preparation has done, and 0.9 only once it is done.
                if (op.Preparation != null) stepped = MathF.Min(stepped, ready ? 0.9f : 0.89f * Math.Clamp(op.Prepared, 0f, 1f));
                op.Progress = MathF.Max(op.Progress, stepped);
            }
            else if (op.AllowSceneActivation && pending == null)
            {
                background = null;
                Switch(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (pending != null)
        {
            var name = pending;
            pending = null;
            Switch(name);
        }
    }

    static Task Prepare(string name, Func<Action<float>, Task> prepare, Action<float> progress)
    {
        try
        {
            return prepare(progress);
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    void Switch(string name)
    {

        world.DestroySceneObjects();
        ActiveSceneName = name;
        SceneForNewObjects = name;
        using (world.DeferLifecycle())
        {
            // A builder that fails leaves what it made so far; the fault is reported, never fatal.
            try { builders[name](world); }
            catch (Exception e) { world.ReportException(e, null); }
        }
        SceneLoaded?.Invoke(name);
        // What the old scene and the build left goes now, while a load may take its time: else the
        // first collection in play copies the whole new scene to an older generation, a 5–15 ms frame.
        if (CollectGarbageAfterLoad) GC.Collect();
    }

    /// <summary>Marks a root object (and so its subtree) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        SetScene(go.Transform, null);
    }

    static void SetScene(Transform t, string? scene)
    {
        t.GameObject.Scene = scene;
        foreach (var c in t.Children) SetScene(c, scene);
    }
}
