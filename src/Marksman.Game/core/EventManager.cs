/*
 * Maps each code to a list of delegates and calls them synchronously, inside the trigger's own
 * call. The typed Add and Remove overloads funnel into one untyped path, where the first delegate
 * in a list fixes the signature for the rest. TriggerEvent walks a snapshot of that list and
 * checks each delegate's exact type before calling it. A code without listeners is triggered
 * silently, with no signature check.
 */
namespace Marksman.Game;

/// <summary>
/// The string-keyed event bus. Every listener of one code has the same signature (no argument, or
/// one to three typed arguments); a listener or trigger of another signature is refused with an
/// error to the caller. Listeners run in the order they were added, on a copy of the list.
/// </summary>
public sealed class EventManager
{
    Dictionary<string, List<Delegate>> eventDict = new(StringComparer.Ordinal);

    public Dictionary<string, List<Delegate>> EventDict
    {
        get => eventDict;
        // The given dictionary is kept by reference along with its own key comparer; null becomes
        // a new empty table.
        set => eventDict = value ?? new Dictionary<string, List<Delegate>>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Stays true after a code's last listener is removed, because the emptied list keeps its
    /// entry.
    /// </summary>
    public bool IsContainsEvent(string code) => eventDict.ContainsKey(code);

    public void Clear() => eventDict.Clear();

    // ----- Add -----

    public void AddEventListener(string code, Action listener) => Add(code, listener);
    public void AddEventListener<T>(string code, Action<T> listener) => Add(code, listener);
    public void AddEventListener<T, U>(string code, Action<T, U> listener) => Add(code, listener);
    public void AddEventListener<T, U, K>(string code, Action<T, U, K> listener) => Add(code, listener);

    void Add(string code, Delegate listener)
    {
        // Checked first, so a null listener neither creates an entry nor reaches GetType below.
        ArgumentNullException.ThrowIfNull(listener);
        CheckAnd_AddNewListener(code, listener);
        // Duplicates are kept: a listener added twice runs twice per trigger and needs two
        // removals.
        eventDict[code].Add(listener);
    }

    /// <summary>
    /// Guarantees a list exists for the code, which Add relies on when it indexes the table; it
    /// does not add the listener itself.
    /// </summary>
    public void CheckAnd_AddNewListener(string code, Delegate listener)
    {
        if (!eventDict.TryGetValue(code, out var list))
            eventDict[code] = list = [];
        // Types must be identical: with an Action<int> first in the list, an Action<float> throws.
        // An emptied list accepts any signature again.
        if (list.Count > 0 && list[0].GetType() != listener.GetType())
            throw new EventSignatureException(string.Format(
                "trying to add incorrect eventCode Is {0}  need Listener eventCode Is {1} , given listener eventCode Is {2}.",
                code, Signature(list[0].GetType()), Signature(listener.GetType())));
    }

    // ----- Remove -----

    public void RemoveEventListener(string code, Action listener) => Remove(code, listener);
    public void RemoveEventListener<T>(string code, Action<T> listener) => Remove(code, listener);
    public void RemoveEventListener<T, U>(string code, Action<T, U> listener) => Remove(code, listener);
    public void RemoveEventListener<T, U, K>(string code, Action<T, U, K> listener) => Remove(code, listener);

    void Remove(string code, Delegate listener)
    {
        // A null listener or unknown code is ignored, but a wrong signature throws from the check.
        if (listener == null || !CheckIsCanRemoveListener(code, listener)) return;
        var list = eventDict[code];
        // Delegates compare by target and method, so a freshly built one matches; of duplicates,
        // the latest added goes first.
        int at = list.LastIndexOf(listener);
        if (at >= 0) list.RemoveAt(at);
    }

    public bool CheckIsCanRemoveListener(string code, Delegate listener)
    {
        if (!eventDict.TryGetValue(code, out var list)) return false;
        if (list.Count > 0 && list[0].GetType() != listener.GetType())
            throw new EventSignatureException(string.Format(
                "trying to remove incorrect eventCode Is {0}  need Listener eventCode Is {1} , given listener eventCode Is {2}.",
                code, Signature(list[0].GetType()), Signature(listener.GetType())));
        // True means only that the signature fits or the list is empty, not that this listener is
        // registered.
        return true;
    }

    // ----- Trigger -----

    public void TriggerEvent(string code)
    {
        // An exception from a listener ends the pass, so the listeners after it are not called.
        foreach (var d in Snapshot(code))
        {
            if (d is not Action call || d.GetType() != typeof(Action))
                throw new EventSignatureException(string.Format(
                    "triggerEvnet {0} error : eventCode of parameters are not match.", code));
            call();
        }
    }

    public void TriggerEvent<T>(string code, T p1)
    {
        foreach (var d in Snapshot(code))
        {
            // T is the compile-time type of the argument: an int passed through an object variable
            // looks for Action<object> and is refused by Action<int> listeners. Variance does not
            // help either, since an Action<object> listener refuses a string trigger.
            if (d.GetType() != typeof(Action<T>))
                throw new EventSignatureException(string.Format(
                    "triggerEvnet {0} error : eventCode of parameters are not match. Needed type {1}, given p1 type {2}.",
                    code, Signature(d.GetType()), typeof(T)));
            ((Action<T>)d)(p1);
        }
    }

    public void TriggerEvent<T, U>(string code, T p1, U p2)
    {
        foreach (var d in Snapshot(code))
        {
            // Argument order counts: Action<int, string> listeners refuse a trigger with (string,
            // int).
            if (d.GetType() != typeof(Action<T, U>))
                throw new EventSignatureException(string.Format(
                    "triggerEvnet {0} error : eventCode of parameters are not match. Needed type{1}, given p1 p2 type [{2}], [type{3}].",
                    code, Signature(d.GetType()), typeof(T), typeof(U)));
            ((Action<T, U>)d)(p1, p2);
        }
    }

    public void TriggerEvent<T, U, K>(string code, T p1, U p2, K p3)
    {
        foreach (var d in Snapshot(code))
        {
            // The test precedes the cast, so a mismatch surfaces as EventSignatureException rather
            // than InvalidCastException.
            if (d.GetType() != typeof(Action<T, U, K>))
                throw new EventSignatureException(string.Format(
                    "triggerEvnet {0} error : eventCode of parameters are not match. Needed type{1}, given p1 p2 p3 type [{2}], [type{3}],[4].",
                    code, Signature(d.GetType()), typeof(T), typeof(U)));
            ((Action<T, U, K>)d)(p1, p2, p3);
        }
    }

    // Listeners added or removed by a listener do not change the pass in progress.
    Delegate[] Snapshot(string code) =>
        eventDict.TryGetValue(code, out var list) && list.Count > 0 ? list.ToArray() : [];

    /// <summary>How a listener signature reads in error messages, e.g. "System.Action`1[System.Int32]".</summary>
    static string Signature(Type delegateType) => delegateType.ToString();
}
