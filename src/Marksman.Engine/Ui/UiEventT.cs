namespace Marksman.Engine;

/// <summary>A list of actions that take the control's new value (a slider's value, a field's text).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> actions = [];

    public int Count => actions.Count;
    public void AddListener(Action<T> action) { ArgumentNullException.ThrowIfNull(action); actions.Add(action); }
    public void RemoveListener(Action<T> action) => actions.RemoveAll(a => a.Equals(action));
    public void RemoveAllListeners() => actions.Clear();

    public void Invoke(T value)
    {
        if (actions.Count == 0) return;
        foreach (var a in actions.ToArray())
        {
            try { a(value); }
            catch (Exception e) when (World.Current is { } w) { w.ReportException(e, null); }
        }
    }
}
