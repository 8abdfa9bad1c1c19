using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The integer-keyed event bus: a table of 40 ids with 8 listener slots each, delivered in slot
/// order inside the caller's call. A new listener takes the lowest free slot, so a removal leaves
/// a gap that the next registration fills. The table belongs to the running world.
/// </summary>
public static class GameEventBus
{
    public const int IdCount = 40;
    public const int SlotsPerId = 8;

    sealed class Table
    {
        public Action<GameEvent>?[][]? rows;
    }

    static Table State => PerWorld<Table>.Current;

    public static void AddListener(Events id, Action<GameEvent> listener) => AddListener((int)id, listener);
    public static bool RemoveListener(Events id, Action<GameEvent> listener) => RemoveListener((int)id, listener);
    public static void Dispatch(Events id) => Dispatch((int)id, null);
    public static void Dispatch(Events id, object? data) => Dispatch((int)id, data);

    public static void AddListener(int id, Action<GameEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        CheckId(id);
        var state = State;
        state.rows ??= CreateRows();
        var row = state.rows[id];
        // Delegates built from the same receiver and method compare equal, which is what makes
        // "remove with a freshly built listener" work.
        foreach (var slot in row)
            if (slot != null && slot.Equals(listener)) return;
        for (int i = 0; i < row.Length; i++)
        {
            if (row[i] != null) continue;
            row[i] = listener;
            return;
        }
        Log.Error($"GameEventBus: all {SlotsPerId} listener slots of event {id} are taken; {Describe(listener)} was not registered.");
    }

    public static bool RemoveListener(int id, Action<GameEvent> listener)
    {
        CheckId(id);
        var rows = State.rows;
        if (rows == null || listener == null) return false;
        var row = rows[id];
        for (int i = 0; i < row.Length; i++)
        {
            if (row[i] == null || !row[i]!.Equals(listener)) continue;
            row[i] = null;
            return true;
        }
        return false;
    }

    public static void Dispatch(int id) => Dispatch(id, null);

    public static void Dispatch(int id, object? data)
    {
        CheckId(id);
        var rows = State.rows;
        if (rows == null) return;
        var row = rows[id];
        // Reads the live row: listeners added to a later slot during this pass are called,
        // ones removed before their slot is reached are not.
        for (int i = 0; i < row.Length; i++)
        {
            var listener = row[i];
            listener?.Invoke(new GameEvent(id, data));
        }
    }

    /// <summary>The listeners of an id by slot (null for an empty slot).</summary>
    internal static Action<GameEvent>?[] SlotsOf(int id)
    {
        CheckId(id);
        return State.rows?[id].ToArray() ?? new Action<GameEvent>?[SlotsPerId];
    }

    static Action<GameEvent>?[][] CreateRows()
    {
        var rows = new Action<GameEvent>?[IdCount][];
        for (int i = 0; i < IdCount; i++) rows[i] = new Action<GameEvent>?[SlotsPerId];
        return rows;
    }

    static void CheckId(int id)
    {
        if ((uint)id >= IdCount)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"Game event ids run from 0 to {IdCount - 1}.");
    }

    static string Describe(Delegate d) => $"{d.Method.DeclaringType?.Name}.{d.Method.Name}";
}
