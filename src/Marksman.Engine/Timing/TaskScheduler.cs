using System.Collections;

namespace Marksman.Engine;

/// <summary>
/// Runs timed tasks (iterators that yield waits) and delayed calls for components. A task starts
/// at once and runs to its first yield; it is resumed after the frame calls; it ends with its
/// component, and when the component's object goes inactive. A task yields: null (next frame),
/// a nested iterator, <see cref="WaitEndOfFrame"/>, <see cref="WaitFixedStep"/>,
/// <see cref="WaitSeconds"/> (scaled), <see cref="WaitRealSeconds"/>, any other <see cref="IWait"/>
/// (a <see cref="TaskHandle"/>, a scene load, <see cref="WaitUntil"/>). Timed waits yielded one
/// after another keep their own schedule: each starts where the previous one ended, not at the
/// frame that noticed it. A repeating call likewise makes every call its interval owes, several
/// in one frame when the interval is shorter than the frame.
/// </summary>
public sealed class TaskScheduler
{
    readonly World world;
    readonly List<TaskHandle> tasks = [];
    readonly List<DelayedCall> calls = [];

    internal TaskScheduler(World world) => this.world = world;

    /// <summary>Most calls a repeating call catches up in one frame; the rest of a long stall is dropped.</summary>
    public const int MaxCatchUpCalls = 1000;

    sealed class DelayedCall
    {
        public required Component Owner;
        public required Action Action;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    public int RunningCount => tasks.Count(t => t.IsRunning);

    public TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"A task cannot start on '{owner.GameObject.Name}': the object is inactive or destroyed.");
        var handle = new TaskHandle(owner, routine);
        tasks.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(TaskHandle handle) => handle.IsRunning = false;

    public void StopAll(Component owner)
    {
        foreach (var t in tasks) if (t.Owner == owner) t.IsRunning = false;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var t in tasks) if (t.Owner.gameObject == go) t.IsRunning = false;
    }

    internal void Invoke(Component owner, Action action, float delay, float repeat)
    {
        calls.Add(new DelayedCall { Owner = owner, Action = action, Due = world.Time.Time + Math.Max(0, delay), Repeat = repeat });
    }

    internal void CancelInvokes(Component owner, Action? action)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (action == null || c.Action.Equals(action))) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, Action? action) =>
        calls.Any(c => !c.Cancelled && c.Owner == owner && (action == null || c.Action.Equals(action)));

    internal void OnComponentDestroyed(Component c)
    {
        StopAll(c);
        CancelInvokes(c, null);
    }

    /// <summary>Resumes tasks whose waits are over (frame phase).</summary>
    internal void ResumeFrame()
    {
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (!t.IsRunning || t.endOfFrame || t.fixedStep) continue;
            if (t.waitingOn is IWait w && w.KeepWaiting(world)) continue;
            if (t.waitingOn is WaitSeconds done) t.scaledDue = done.Due;
            else if (t.waitingOn is WaitRealSeconds doneReal) t.realDue = doneReal.Due;
            Advance(t);
        }
        RunDelayedCalls();
        tasks.RemoveAll(t => !t.IsRunning);
    }

    internal void ResumeEndOfFrame() => ResumeFlagged(endOfFrame: true);
    internal void ResumeFixedStep() => ResumeFlagged(endOfFrame: false);

    void ResumeFlagged(bool endOfFrame)
    {
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (!t.IsRunning) continue;
            if (endOfFrame ? !t.endOfFrame : !t.fixedStep) continue;
            t.endOfFrame = t.fixedStep = false;
            Advance(t);
        }
    }

    void RunDelayedCalls()
    {
        if (calls.Count == 0) return;
        var now = world.Time.Time;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            for (int made = 0; !c.Cancelled && now + 1e-9 >= c.Due; made++)
            {
                if (made == MaxCatchUpCalls) { c.Due = now + c.Repeat; break; }
                if (c.Repeat > 0) c.Due += c.Repeat; else c.Cancelled = true;
                try { c.Action(); }
                catch (Exception e) { world.ReportException(e, c.Owner); }
                if (c.Owner.IsDestroyed) c.Cancelled = true;
            }
        }
        calls.RemoveAll(c => c.Cancelled);
    }

    void Advance(TaskHandle t)
    {
        t.waitingOn = null;
        double? scaledDue = t.scaledDue, realDue = t.realDue;
        t.scaledDue = t.realDue = null;
        while (t.IsRunning)
        {
            if (t.Owner.IsDestroyed || !t.Owner.GameObject.ActiveInHierarchy) { t.IsRunning = false; return; }
            var top = t.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                t.IsRunning = false;
                world.ReportException(e, t.Owner);
                return;
            }
            if (!more)
            {
                t.stack.Pop();
                if (t.stack.Count == 0) { t.IsRunning = false; return; }
                continue; // the parent resumes in the same frame
            }
            switch (top.Current)
            {
                case null: return;
                case IEnumerator nested: t.stack.Push(nested); continue;
                case WaitEndOfFrame: t.endOfFrame = true; return;
                case WaitFixedStep: t.fixedStep = true; return;
                case WaitSeconds ws: ws.Begin(world, scaledDue); t.waitingOn = ws; return;
                case WaitRealSeconds wr: wr.Begin(world, realDue); t.waitingOn = wr; return;
                case IWait w:
                    if (!w.KeepWaiting(world)) return; // done already: resume next frame, as with null
                    t.waitingOn = w; return;
                default: return; // any other value waits one frame
            }
        }
    }
}
