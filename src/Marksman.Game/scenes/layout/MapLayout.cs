using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A map laid out in the world, before any scene object exists: the ground, every part of every
/// structure and prop, the player's post and eye, the spawn spots, pickups and tanks. The scene is
/// built from it, and the level checks ask it what can be seen and what stands in the way.
/// </summary>
public sealed class MapLayout
{
    public const float EyeHeight = 1.6f;
    /// <summary>Heights above the feet of a standing soldier's hip and head centre.</summary>
    public const float HipHeight = 0.85f, HeadHeight = 1.62f;
    /// <summary>How far above the ground a multi-mode point's node sits, so that the spawner's downward ray finds the ground.</summary>
    public const float MultiLift = 0.3f;

    readonly List<Part> staticParts = [];
    readonly List<Part> playerParts = [];
    readonly List<(PropData Prop, List<Part> Parts)> rangeProps = [];
    readonly List<(Part Part, Matrix4x4 Inverse, Vector3 Min, Vector3 Max)> blockers = [];
    readonly List<(Part Part, Matrix4x4 Inverse, Vector3 Min, Vector3 Max)> walkables = [];

    public MapLayout(MapData map)
    {
        Map = map;
        Style = RegionStyles.Of(map.Region);
        Terrain = new MapTerrain(map.Terrain);

        var list = new PartList();
        for (int i = 0; i < map.Structures.Count; i++) StructureKit.Build(map.Structures[i], i, Terrain, Style, list);
        staticParts.AddRange(list.Parts);
        for (int i = 0; i < map.Props.Count; i++)
        {
            list.Clear();
            PropKit.Build(map.Props[i], i, Terrain, Style, list);
            if (map.Props[i].Range) rangeProps.Add((map.Props[i], [.. list.Parts]));
            else staticParts.AddRange(list.Parts);
        }
        foreach (var p in staticParts) Index(p);
        foreach (var (_, parts) in rangeProps) foreach (var p in parts) Index(p);

        list.Clear();
        PlayerFeet = PlayerPost.Build(map.Player, Terrain, Style, list);
        playerParts.AddRange(list.Parts);
        // The post's own walls and railings stand in the player's view like anything else.
        foreach (var p in playerParts) Index(p);
        Eye = PlayerFeet + new Vector3(0, EyeHeight, 0);

        foreach (var s in map.SpawnPoints) SpawnSpots.Add(Place(s));
        foreach (var h in map.HealthPickups) Pickups.Add(OnSurface(h));
        foreach (var t in map.OilTanks) Tanks.Add(OnSurface(t));
    }

    void Index(Part p)
    {
        if (!Matrix4x4.Invert(p.ToWorld, out var inv)) return;
        var (min, max) = p.Bounds();
        if (p.BlocksSight) blockers.Add((p, inv, min, max));
        if ((p.Role & PartRole.Walkable) != 0) walkables.Add((p, inv, min, max));
    }

    public MapData Map { get; }
    public RegionStyle Style { get; }
    public MapTerrain Terrain { get; }
    /// <summary>Structures and props that are always there (merged into few meshes by the scene).</summary>
    public IReadOnlyList<Part> StaticParts => staticParts;
    /// <summary>The player's tower or nest.</summary>
    public IReadOnlyList<Part> PlayerParts => playerParts;
    /// <summary>Props that may be removed at random, each its own object.</summary>
    public IReadOnlyList<(PropData Prop, List<Part> Parts)> RangeProps => rangeProps;
    public Vector3 PlayerFeet { get; }
    public Vector3 Eye { get; }
    public List<SpawnSpot> SpawnSpots { get; } = [];
    public List<Vector3> Pickups { get; } = [];
    public List<Vector3> Tanks { get; } = [];

    Vector3 OnSurface(SpotData s) => new(s.Position[0], Surface(s.Position[0], s.Position[1]) + s.Lift, s.Position[1]);

    SpawnSpot Place(SpawnPointData s)
    {
        float x = s.Position[0], z = s.Position[1];
        if (!s.IsMuti)
        {
            var f = new Vector3(x, Surface(x, z), z);
            return new SpawnSpot(s, f, [f]);
        }
        // The spawner's offsets: whole units in [-trunc(size/2), trunc(size/2)).
        int hx = (int)(s.Scale![0] / 2), hz = (int)(s.Scale[1] / 2);
        var feet = new List<Vector3>();
        float top = float.MinValue;
        for (int dx = -hx; dx < Math.Max(hx, -hx + 1); dx++)
            for (int dz = -hz; dz < Math.Max(hz, -hz + 1); dz++)
            {
                var f = new Vector3(x + dx, Surface(x + dx, z + dz), z + dz);
                feet.Add(f);
                top = MathF.Max(top, f.Y);
            }
        return new SpawnSpot(s, new Vector3(x, top + MultiLift, z), feet);
    }

    /// <summary>The top surface below a spot: the ground, or a roof, platform or container standing there.</summary>
    public float Surface(float x, float z, float from = 1000f)
    {
        float best = Terrain.Height(x, z);
        var a = new Vector3(x, from, z);
        var b = new Vector3(x, -200, z);
        foreach (var (part, inv, min, max) in walkables)
        {
            if (x < min.X || x > max.X || z < min.Z || z > max.Z || min.Y > from) continue;
            if (part.Entry(a, b) is { } t)
            {
                float y = a.Y + (b.Y - a.Y) * t;
                if (y > best) best = y;
            }
        }
        return best;
    }

    /// <summary>
    /// True when something stands between two points: the ground, or a part that stops bullets
    /// (<paramref name="bulletsOnly"/>) or anything that hides the view. Props that may be removed
    /// count as there unless <paramref name="withRangeProps"/> is false.
    /// </summary>
    public bool Blocked(Vector3 a, Vector3 b, bool bulletsOnly = false, bool withRangeProps = true)
    {
        if (TerrainBlocks(a, b)) return true;
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        var rangeSet = withRangeProps ? null : RangePartSet();
        foreach (var (part, _, pmin, pmax) in blockers)
        {
            if (pmax.X < min.X || pmin.X > max.X || pmax.Y < min.Y || pmin.Y > max.Y || pmax.Z < min.Z || pmin.Z > max.Z) continue;
            if (bulletsOnly && !part.IsSolid) continue;
            if (rangeSet != null && rangeSet.Contains(part)) continue;
            if (part.Intersects(a, b)) return true;
        }
        return false;
    }

    HashSet<Part>? rangeParts;
    HashSet<Part> RangePartSet() => rangeParts ??= [.. rangeProps.SelectMany(r => r.Parts)];

    /// <summary>True when the ground rises above the segment anywhere away from its ends.</summary>
    public bool TerrainBlocks(Vector3 a, Vector3 b)
    {
        float len = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int steps = Math.Max(2, (int)(len / 0.75f));
        for (int k = 1; k < steps; k++)
        {
            float t = k / (float)steps;
            var p = Vector3.Lerp(a, b, t);
            // Near the ends the points sit right on the ground they stand on.
            if (t * len < 0.6f || (1 - t) * len < 0.6f) continue;
            if (Terrain.Height(p.X, p.Z) > p.Y + 0.02f) return true;
        }
        return false;
    }

    /// <summary>True when the point is inside any solid part (a spot where nothing can stand).</summary>
    public bool InsideSolid(Vector3 p)
    {
        foreach (var (part, _, min, max) in blockers)
        {
            if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y || p.Z < min.Z || p.Z > max.Z) continue;
            if (part.IsSolid && part.Contains(p)) return true;
        }
        return false;
    }

    /// <summary>Solid parts crossed by the vertical line from <paramref name="topY"/> down to a spot's feet (what a downward ray would meet first).</summary>
    public bool SolidAbove(Vector3 feet, float topY)
    {
        var a = new Vector3(feet.X, topY, feet.Z);
        var b = feet + new Vector3(0, 0.02f, 0);
        foreach (var (part, _, min, max) in blockers)
        {
            if (feet.X < min.X || feet.X > max.X || feet.Z < min.Z || feet.Z > max.Z) continue;
            if (part.IsSolid && part.Intersects(a, b)) return true;
        }
        return false;
    }

    /// <summary>The head of a soldier standing at <paramref name="feet"/> can be seen from the player's eye.</summary>
    public bool HeadVisible(Vector3 feet) => !Blocked(Eye, feet + new Vector3(0, HeadHeight, 0));

    /// <summary>Bullets from the player cannot reach the hip of a soldier standing there, so cover (or the ground) protects the body.</summary>
    public bool InCover(Vector3 feet) => Blocked(Eye, feet + new Vector3(0, HipHeight, 0), bulletsOnly: true, withRangeProps: false);

    public float DistanceFromEye(Vector3 p) => Vector3.Distance(Eye, p);
}
