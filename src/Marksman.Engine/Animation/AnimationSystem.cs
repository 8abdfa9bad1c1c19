namespace Marksman.Engine;

/// <summary>
/// Advances every enabled <see cref="Animation"/> once a frame, after the frame calls and timed
/// tasks and before the late calls, so late calls see (and may override) this frame's pose.
/// </summary>
public sealed class AnimationSystem
{
    readonly List<Animation?> active = [];
    int holes;

    public int ActiveCount => active.Count - holes;

    internal void Register(Animation a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = active.Count;
        active.Add(a);
    }

    internal void Unregister(Animation a)
    {
        if (a.systemSlot < 0) return;
        active[a.systemSlot] = null;
        a.systemSlot = -1;
        holes++;
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        // Animations enabled during the pass (by an event) start next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var a = active[i];
            if (a == null) continue;
            try { a.Advance(a.UseUnscaledTime ? unscaledDelta : scaledDelta); }
            catch (Exception e) { a.World.ReportException(e, a); }
        }
        if (holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var a = active[r];
            if (a == null) continue;
            active[w] = a;
            a.systemSlot = w++;
        }
        active.RemoveRange(w, active.Count - w);
        holes = 0;
    }
}
