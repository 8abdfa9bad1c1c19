namespace Marksman.Engine;

/// <summary>
/// A list of actions a control calls (a button's click). Removing an action removes every equal
/// one, so remove-then-add binds an action exactly once. A throwing action is reported and the
/// others still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> actions = [];

    public int Count => actions.Count;
    public void AddListener(Action action) { ArgumentNullException.ThrowIfNull(action); actions.Add(action); }
    public void RemoveListener(Action action) => actions.RemoveAll(a => a.Equals(action));
    public void RemoveAllListeners() => actions.Clear();

    public void Invoke()
    {
        if (actions.Count == 0) return;
        foreach (var a in actions.ToArray())
        {
            try { a(); }
            catch (Exception e) when (World.Current is { } w) { w.ReportException(e, null); }
        }
    }
}
