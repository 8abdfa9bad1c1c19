using System.Numerics;

namespace Marksman.Game;

/// <summary>
/// A spawn point placed in the world: where its node goes, and the spots where its enemies can
/// stand (one for a single-mode point; every whole-unit offset of the box for a multi-mode one).
/// </summary>
public sealed class SpawnSpot(SpawnPointData data, Vector3 node, IReadOnlyList<Vector3> feet)
{
    public SpawnPointData Data { get; } = data;
    /// <summary>Where the spawn point's node is (multi-mode points sit a little above the ground, which the spawner finds below).</summary>
    public Vector3 Node { get; } = node;
    /// <summary>Where enemies can stand.</summary>
    public IReadOnlyList<Vector3> Feet { get; } = feet;

    /// <summary>Enemies this point spawns at a level.</summary>
    public int EnemiesAt(int level)
    {
        if (!Data.InSceneAt(level)) return 0;
        if (!Data.IsMuti) return level >= Data.BeginLevel ? 1 : 0;
        int n = 0;
        foreach (var g in Data.ItemConfigs) if (level >= g.Level) n += g.Count;
        return n;
    }
}
