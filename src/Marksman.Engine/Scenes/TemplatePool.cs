using System.Numerics;

namespace Marksman.Engine;

/// <summary>A component of a pooled object that has state of its own to put back when the object is used again.</summary>
public interface IPooled
{
    /// <summary>
    /// Called when the object is taken again, placed but still inactive: put every field a use changes
    /// back as the template made it. Its enable and first-frame calls follow, as for a new object.
    /// </summary>
    void OnReuse();
}

/// <summary>
/// Objects made from templates and kept for another use instead of destroyed: short-lived, often made
/// things (bullets, tracers, impact effects). <see cref="Take"/> gives a free one of the template (or a
/// new one), <see cref="Release"/> puts one back, now or after a delay; an object that was not taken from
/// the pool is destroyed instead, so callers need not know where it came from. A taken object goes through
/// the calls of a new one: <see cref="IPooled.OnReuse"/>, then its enable calls, then its first-frame calls
/// on the next frame. The world's scene switch empties the pool.
/// </summary>
public sealed class TemplatePool(World world)
{
    sealed class Entry(Template template, Vector3 scale, Component[] components, IPooled[] resets)
    {
        public readonly Template Template = template;
        public readonly Vector3 Scale = scale;
        public readonly Component[] Components = components;
        public readonly IPooled[] Resets = resets;
        // Changes on every take and release, so a release scheduled for an earlier use is ignored.
        public int Lease;
        public bool Free;
    }

    readonly Dictionary<Template, Stack<GameObject>> free = [];
    readonly Dictionary<GameObject, Entry> entries = [];
    readonly List<(GameObject Go, Entry Entry, int Lease, double Due)> due = [];

    /// <summary>Free objects waiting for a template's next use.</summary>
    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A free object of the template placed at a point, or a new one.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (free.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (go.IsDestroyed || !entries.TryGetValue(go, out var entry)) { entries.Remove(go); continue; }
                entry.Free = false;
                entry.Lease++;
                var t = go.Transform;
                if (parent != null) t.SetParent(parent, false);
                t.LocalScale = entry.Scale;
                t.Position = position;
                t.Rotation = rotation;
                foreach (var r in entry.Resets) r.OnReuse();
                go.SetActive(true);
                return go;
            }
        var made = template.Instantiate(world, position, rotation, parent);
        var components = made.GetComponentsInChildren<Component>(true).ToArray();
        entries[made] = new Entry(template, made.Transform.LocalScale, components, [.. components.OfType<IPooled>()]);
        return made;
    }

    /// <summary>Puts an object back for its template's next use, after <paramref name="delaySeconds"/> of scaled time; one not taken from the pool is destroyed.</summary>
    public void Release(GameObject go, float delaySeconds = 0)
    {
        if (go.IsDestroyed) return;
        if (!entries.TryGetValue(go, out var entry)) { world.Destroy(go, delaySeconds); return; }
        if (entry.Free) return;
        if (delaySeconds > 0) { due.Add((go, entry, entry.Lease, world.Time.Time + delaySeconds)); return; }
        entry.Free = true;
        entry.Lease++;
        go.SetActive(false);
        if (go.Transform.Parent != null) go.Transform.SetParent(null, false);
        // Its first-frame calls run again on its next use, as a new object's would.
        foreach (var c in entry.Components)
        {
            c.started = false;
            if (c is Rigidbody body) body.Rest();
        }
        if (!free.TryGetValue(entry.Template, out var stack)) free[entry.Template] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    /// <summary>Releases what is due (the world calls it each frame with its frame calls).</summary>
    internal void ReleaseDue()
    {
        if (due.Count == 0) return;
        double now = world.Time.Time + 1e-9;
        for (int i = due.Count - 1; i >= 0; i--)
        {
            // The entry rides along: an object keeps its entry until it is destroyed (or the pool
            // is cleared, with its due list), so no lookup is needed for each waiting object.
            var (go, entry, lease, at) = due[i];
            bool stale = go.IsDestroyed || entry.Lease != lease;
            if (!stale && now < at) continue;
            due[i] = due[^1];
            due.RemoveAt(due.Count - 1);
            if (!stale) Release(go);
        }
    }

    /// <summary>Forgets every object (the scene that held them is going).</summary>
    internal void Clear()
    {
        free.Clear();
        entries.Clear();
        due.Clear();
    }
}
