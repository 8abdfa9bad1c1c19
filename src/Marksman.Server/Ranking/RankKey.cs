namespace Marksman.Server;

/// <summary>
/// The order of a leaderboard as one unsigned 64-bit key: the higher value first, and among equal
/// values the older account first (its player number). Smaller key = better place. Counting
/// nodes over the key's bytes (<see cref="Levels"/> levels of 256 children) turn "how many are
/// ahead of me" into a few short index ranges instead of a scan of everyone ahead.
/// </summary>
public static class RankKey
{
    public const int Levels = 7;
    public const int Bits = 8;
    public const int Fanout = 1 << Bits;

    public static ulong Order(int value, long playerNo)
    {
        if (playerNo is < 0 or > uint.MaxValue) throw new ArgumentOutOfRangeException(nameof(playerNo));
        var ascending = (uint)value ^ 0x8000_0000u;
        return ((ulong)~ascending << 32) | (uint)playerNo;
    }

    public static int Value(ulong order) => (int)(~(uint)(order >> 32) ^ 0x8000_0000u);

    public static long PlayerNo(ulong order) => (long)(uint)order;

    /// <summary>Databases keep signed integers: flipping the top bit keeps the order.</summary>
    public static long Stored(ulong order) => (long)(order ^ 0x8000_0000_0000_0000UL);

    public static ulong FromStored(long stored) => (ulong)stored ^ 0x8000_0000_0000_0000UL;

    /// <summary>The node of level 1..7 that holds the key; level 7 has at most 256 nodes.</summary>
    public static long Node(ulong order, int level) => (long)(order >> (Bits * level));

    /// <summary>
    /// The node changes that moving an entry from one key to another makes, as (level, node, delta).
    /// Levels where both keys share a node cancel out and are left alone, which keeps writes off
    /// the few hot nodes near the top when a value only grows a little.
    /// </summary>
    public static IEnumerable<(int Level, long Node, int Delta)> Changes(ulong? from, ulong? to)
    {
        for (var level = 1; level <= Levels; level++)
        {
            long? a = from is { } f ? Node(f, level) : null;
            long? b = to is { } t ? Node(t, level) : null;
            if (a == b) continue;
            if (a is { } x) yield return (level, x, -1);
            if (b is { } y) yield return (level, y, +1);
        }
    }
}
