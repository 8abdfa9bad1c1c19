namespace Marksman.Game;

/// <summary>
/// Evaluates a map's spawn rules level by level: a single-mode point adds one enemy from its
/// begin level on, a multi-mode point adds each group from the group's level on, somewhere in its box.
/// </summary>
public sealed class LevelPlan
{
    /// <summary>Enemies within this many units of the eye count as near.</summary>
    public const float NearDistance = 100f;

    readonly List<(SpawnSpot Spot, float Distance, float Cover, float NearOpen)> spots = [];

    public LevelPlan(MapLayout layout)
    {
        Layout = layout;
        foreach (var s in layout.SpawnSpots)
        {
            float dist = 0, cover = 0, nearOpen = 0;
            foreach (var f in s.Feet)
            {
                float d = layout.DistanceFromEye(f);
                bool covered = layout.InCover(f);
                dist += d;
                if (covered) cover++;
                else if (d <= NearDistance) nearOpen++;
            }
            int n = s.Feet.Count;
            spots.Add((s, dist / n, cover / n, nearOpen / n));
        }
    }

    public MapLayout Layout { get; }

    public LevelStats At(int level)
    {
        int count = 0;
        float dist = 0, cover = 0, nearOpen = 0;
        foreach (var (spot, d, c, o) in spots)
        {
            int n = spot.EnemiesAt(level);
            if (n == 0) continue;
            count += n;
            dist += n * d;
            cover += n * c;
            nearOpen += n * o;
        }
        return new LevelStats(level, count, count == 0 ? 0 : dist / count, cover, nearOpen);
    }

    public IEnumerable<LevelStats> AllLevels()
    {
        for (int l = 1; l <= MapLoader.LevelCount; l++) yield return At(l);
    }
}
