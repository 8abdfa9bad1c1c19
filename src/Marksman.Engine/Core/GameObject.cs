/*
 * Ties a transform, a list of components and an on/off flag into one scene node owned by a World.
 * Construction registers the node as a root, and parenting is done later through the Transform,
 * which calls back into OnParentChanged here. Effective activity is worked out from the parent
 * chain on demand, so SetActive and OnParentChanged compare it before and after a change and tell
 * the World when it flips. Component searches walk the same Transform tree and skip components
 * marked destroyed.
 */
namespace Marksman.Engine;

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;
    int layer;

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    /// <summary>The scene this object lives and dies with; null when it survives scene loads.</summary>
    public string? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Layer 0 to 31; physics masks and camera culling use it.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            layer = value;
        }
    }

    public GameObject(string name = "GameObject", World? world = null) : this(name, false, world) { }

    public GameObject(string name, bool rectTransform, World? world = null)
    {
        World = world ?? World.Current ?? throw new InvalidOperationException("No world is current; create objects through a World.");
        Name = name;
        // The transform kind is fixed here for the object's lifetime, so RectTransform stays null
        // on an object built without the flag.
        Transform = rectTransform ? new RectTransform(this) : new Transform(this);
        Scene = World.Scenes.SceneForNewObjects;
        World.AddRoot(this);
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this node to the root on each read, so one switched-off ancestor is
            // enough to give false and the cost grows with depth.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Must be read before the flag changes. Switching a child off under an inactive parent
        // gives false before and after, so the World hears nothing.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.Ui.TreeChanged(this);
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) World.OnActiveInHierarchyChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (handy for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.gameObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        // The owner is set before the World is called, because a component's World, Transform and
        // Name throw while it is unattached.
        component.gameObject = this;
        components.Add(component);
        World.Ui.ComponentsChanged(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Attach order decides which match wins, and T may be an interface since the test is a
        // type pattern.
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Own components come first, then each child's subtree in turn. An inactive node cuts off
        // its whole subtree.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Like <see cref="GetComponentsInChildren{T}(bool)"/>, into a list the caller keeps (emptied first): nothing allocated per frame.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.Children;
        // Indexing avoids the enumerator that foreach would allocate through the IReadOnlyList
        // interface.
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores whether the nodes are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    internal void OnParentChanged(Transform? oldParent)
    {
        // An object moved to the root keeps the scene it had.
        if (Transform.Parent != null) Scene = Transform.Parent.GameObject.Scene;
        // SetParent has already switched the parent, so the earlier state is rebuilt from
        // oldParent. Moving a switched-on object from an active parent to an inactive one gives
        // true, then false, and the World is told before the components are.
        bool wasActive = oldParent == null ? activeSelf : activeSelf && oldParent.GameObject.ActiveInHierarchy;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) World.OnActiveInHierarchyChanged(this, nowActive);
        foreach (var c in components) if (!c.IsDestroyed) c.OnParentChanged();
    }

    public override string ToString() => $"GameObject({Name})";
}
