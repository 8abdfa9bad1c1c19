namespace Marksman.Engine;

/// <summary>
/// One running value animation. Settings chain: <c>tween.SetEase(Ease.OutQuad).SetLoops(-1,
/// LoopType.Yoyo).OnComplete(...)</c>. Start values are taken when the tween starts (after its
/// delay), so a tween made now moves from wherever its target is then. A tween whose target or
/// linked object is destroyed stops without completing.
/// </summary>
public sealed class Tween
{
    readonly World world;
    readonly Action? capture;
    readonly Action<float> apply;
    readonly Func<bool>? alive;
    Action? onComplete, onStepComplete;
    double elapsed;
    float delayLeft;
    bool started, paused, killed;
    internal readonly long createdFrame;

    internal Tween(World world, object? target, GameObject? link, float duration, Ease ease, Action? capture, Action<float> apply, Func<bool>? alive)
    {
        this.world = world;
        Target = target;
        Link = link;
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        Ease = ease;
        this.capture = capture;
        this.apply = apply;
        this.alive = alive;
        createdFrame = world.Time.FrameCount;
    }

    /// <summary>What the tween animates (a transform, a graphic, a group); per-target kills match it.</summary>
    public object? Target { get; private set; }
    /// <summary>The object the tween dies with.</summary>
    public GameObject? Link { get; private set; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    /// <summary>Number of plays; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsRealTime { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Still running or waiting: neither completed nor killed.</summary>
    public bool IsActive => !killed && !IsComplete;
    public bool IsPlaying => IsActive && !paused;
    public int CompletedLoops { get; private set; }
    /// <summary>Seconds played since the start, over all loops (the delay not counted).</summary>
    public float Elapsed => (float)elapsed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!started) Delay = delayLeft = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return this;
    }

    /// <summary>True runs on real time, so it plays on while the game is paused; false (the default) follows the time scale.</summary>
    public Tween SetUpdate(bool realTime) { IsRealTime = realTime; return this; }

    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetLink(GameObject? link) { Link = link; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    /// <summary>Runs at the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action action) { onStepComplete += action; return this; }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end state and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && IsAlive())
        {
            if (!started) { started = true; Capture(); }
            if (IsActive) Finish();
        }
        killed = true;
    }

    public void Complete() => Kill(true);

    bool IsAlive() => Link is not { IsDestroyed: true } && (alive == null || alive());

    /// <summary>Moves the tween on; false once it is finished or dead.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (!IsAlive()) { killed = true; return false; }
        if (paused) return true;
        if (!started)
        {
            if (delayLeft > dt) { delayLeft -= dt; return true; }
            dt -= delayLeft;
            delayLeft = 0;
            started = true;
            Capture();
            if (!IsActive) return false;
        }
        elapsed += dt;
        if (Duration <= 0 || (Loops > 0 && elapsed + 1e-6 >= (double)Duration * Loops)) { Finish(); return false; }
        int loop = (int)Math.Floor((elapsed + 1e-6) / Duration);
        float local = (float)Math.Clamp((elapsed - loop * (double)Duration) / Duration, 0, 1);
        while (CompletedLoops < loop && IsActive) { CompletedLoops++; Run(onStepComplete); }
        if (IsActive) Apply(loop, local);
        return IsActive;
    }

    void Finish()
    {
        Apply(Loops > 0 ? Loops - 1 : 0, 1);
        if (!IsActive) return;
        int loops = Loops > 0 ? Loops : CompletedLoops + 1;
        while (CompletedLoops < loops - 1) { CompletedLoops++; Run(onStepComplete); }
        CompletedLoops = loops;
        IsComplete = true;
        Run(onStepComplete);
        Run(onComplete);
    }

    // Every other loop of a yoyo plays backwards.
    void Apply(int loop, float local)
    {
        float t = LoopType == LoopType.Yoyo && loop % 2 == 1 ? 1 - local : local;
        try { apply(Easing.Evaluate(Ease, t)); }
        catch (Exception e) { killed = true; world.ReportException(e, null); }
    }

    void Capture()
    {
        try { capture?.Invoke(); }
        catch (Exception e) { killed = true; world.ReportException(e, null); }
    }

    void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { world.ReportException(e, null); }
    }
}
