using System.Collections;

namespace Marksman.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the lifecycle methods in a fixed order:
/// <see cref="OnCreate"/> once (when the object is first active), <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it is switched on and off, <see cref="OnStart"/> before its first
/// frame, then <see cref="OnFixedStep"/>, <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/>,
/// and <see cref="OnDestroy"/> at the end. Only methods a type overrides are ever scheduled.
/// </summary>
public abstract class Component
{
    internal GameObject? gameObject;
    bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => GameObject.Transform;
    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' has no rect transform.");
    public World World => GameObject.World;
    public Clock Time => GameObject.World.Time;
    public InputState Input => GameObject.World.Input;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Disabled components get no frame calls; their tasks keep running, as on phones.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null && !IsDestroyed)
            {
                World.Ui.TreeChanged(gameObject);
                World.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called when this object's parent changed.</summary>
    protected internal virtual void OnParentChanged() { }
    /// <summary>Physics: another collider started overlapping a trigger on this object (or this object entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Physics: a collider of this object (or of its rigid body) started touching another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // Timed tasks and delayed calls.
    public TaskHandle StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);
    public void StopTask(TaskHandle? handle) { if (handle != null) World.Tasks.Stop(handle); }
    public void StopAllTasks() => World.Tasks.StopAll(this);
    public void Invoke(Action action, float delaySeconds) => World.Tasks.Invoke(this, action, delaySeconds, -1);
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        World.Tasks.Invoke(this, action, delaySeconds, repeatSeconds);
    public void CancelInvoke() => World.Tasks.CancelInvokes(this, null);
    public void CancelInvoke(Action action) => World.Tasks.CancelInvokes(this, action);
    public bool IsInvoking() => World.Tasks.IsInvoking(this, null);
    public bool IsInvoking(Action action) => World.Tasks.IsInvoking(this, action);

    // Short forms used everywhere in game code.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public void Destroy(GameObject target, float delaySeconds = 0) => World.Destroy(target, delaySeconds);
    public void Destroy(Component target) => World.Destroy(target);

    public override string ToString() => $"{GetType().Name}({gameObject?.Name})";
}
