using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A walkable grid over an area of a world: each cell has a ground height (the first surface a ray
/// down meets) and is walkable when that ground is not too steep and an agent-sized capsule fits
/// above it. Neighbouring cells connect when their heights differ by no more than a step. Paths
/// are found with A* over the 8-neighbourhood and pulled tight by line of sight.
/// <see cref="Bake"/> samples every cell at once and labels the regions a walker can cross, so a
/// search for a point out of reach heads for the nearest reachable cell at once instead of flooding
/// everything; a lazy grid samples each cell the first time a search reaches it, so it costs only
/// what the paths explore. Agents' searches run a bounded amount of work each frame (see
/// <see cref="Request"/>). A cell reflects the scene as it was
/// when sampled. Moving bodies, character controllers and navigation agents are never obstacles.
/// </summary>
public sealed partial class NavigationGrid
{
    const byte Unknown = 0, Open = 1, Closed = 2;

    readonly PhysicsWorld physics;
    readonly float[] heights;
    readonly byte[] state;
    readonly float climb, climbDiagonal, cosSlope;
    readonly Dictionary<Collider, bool> ignoredCache = [];
    readonly Func<Collider, bool> skipForClearance, skipIgnored;
    Collider? groundOfCell;


    NavigationGrid(PhysicsWorld physics, Vector3 origin, float cellSize, int countX, int countZ, float top, float depth, NavigationBakeSettings settings)
    {
        this.physics = physics;
        Origin = origin;
        CellSize = cellSize;
        CountX = countX;
        CountZ = countZ;
        Settings = settings;
        Top = top;
        Depth = depth;
        heights = new float[countX * countZ];
        state = new byte[countX * countZ];
        float slope = MathF.Tan(Math.Clamp(settings.MaxSlope, 0f, 89f) * MathUtil.Deg2Rad);
        climb = settings.StepHeight + cellSize * slope;
        climbDiagonal = settings.StepHeight + cellSize * MathF.Sqrt(2f) * slope;
        cosSlope = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * MathUtil.Deg2Rad) - 1e-4f;
        skipForClearance = c => c == groundOfCell || Ignored(c);
        skipIgnored = Ignored;
    }

    /// <summary>The corner of cell (0, 0) at its lowest X and Z.</summary>
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public NavigationBakeSettings Settings { get; }
    float Top { get; }
    float Depth { get; }

    /// <summary>The area the grid covers (its heights: where rays down start and end).</summary>
    public Bounds Area => Bounds.FromMinMax(Origin, new Vector3(Origin.X + CountX * CellSize, Top - 0.5f, Origin.Z + CountZ * CellSize));

    /// <summary>Walkable cells among those sampled so far.</summary>
    public int WalkableCellCount => state.Count(static s => s == Open);
    public int SampledCellCount => state.Count(static s => s != Unknown);

    /// <summary>Samples every cell of <paramref name="area"/> now.</summary>
    public static NavigationGrid Bake(PhysicsWorld physics, Bounds area, NavigationBakeSettings? settings = null)
    {
        var grid = CreateLazy(physics, area, settings);
        for (int i = 0; i < grid.state.Length; i++) grid.Sample(i);
        grid.WorkDone = 0;
        grid.credit = 0;
        grid.LabelRegions();
        return grid;
    }

    /// <summary>A grid over <paramref name="area"/> whose cells are sampled when first needed.</summary>
    public static NavigationGrid CreateLazy(PhysicsWorld physics, Bounds area, NavigationBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(physics);
        settings ??= new NavigationBakeSettings();
        float cell = MathF.Max(settings.CellSize, 0.05f);
        int maxSide = Math.Max(settings.MaxCellsPerSide, 2);
        float longest = MathF.Max(area.Size.X, area.Size.Z);
        if (longest / cell > maxSide) cell = longest / maxSide;
        int nx = Math.Max(1, (int)MathF.Ceiling(area.Size.X / cell));
        int nz = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cell));
        return new NavigationGrid(physics, area.Min, cell, nx, nz, area.Max.Y + 0.5f, area.Size.Y + 1f, settings);
    }

    bool Ignored(Collider c)
    {
        if (!ignoredCache.TryGetValue(c, out bool ignored))
        {
            ignored = c.IsTrigger || c is CharacterController || c.body is { IsKinematic: false } || c.GetComponentInParent<NavigationAgent>() != null;
            ignoredCache[c] = ignored;
        }
        return ignored;
    }

    void Sample(int i)
    {
        if (state[i] != Unknown) return;
        state[i] = Closed;
        credit -= SampleWork;
        WorkDone += SampleWork;
        var s = Settings;
        var c = CellCenter(i % CountX, i / CountX, Top);
        groundOfCell = null;
        // The ground: the first surface below that is not a mover.
        if (!physics.RaycastExcluding(c, -Vector3.UnitY, out var h, Depth, s.LayerMask, QueryTriggers.Ignore, null, skipIgnored)) return;
        groundOfCell = h.Collider;
        heights[i] = h.Point.Y;
        if (h.Normal.Y < cosSlope) return;
        // Room for the agent above the ground (the ground itself does not count).
        float r = s.AgentRadius, h0 = heights[i];
        var bottom = new Vector3(c.X, h0 + s.StepHeight + r, c.Z);
        var upper = new Vector3(c.X, MathF.Max(h0 + s.AgentHeight - r, bottom.Y), c.Z);
        if (!physics.Any(ShapeData.Capsule(bottom, upper, r), s.LayerMask, QueryTriggers.Ignore, skipForClearance))
            state[i] = Open;
    }

    bool Walkable(int i)
    {
        if (state[i] == Unknown) Sample(i);
        return state[i] == Open;
    }

    Vector3 CellCenter(int x, int z, float y) => new(Origin.X + (x + 0.5f) * CellSize, y, Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>Centre of a cell on its ground.</summary>
    public Vector3 CellPosition(int x, int z)
    {
        int i = x + z * CountX;
        Walkable(i);
        return CellCenter(x, z, heights[i]);
    }

    public bool Contains(Vector3 p) =>
        p.X >= Origin.X && p.Z >= Origin.Z && p.X <= Origin.X + CountX * CellSize && p.Z <= Origin.Z + CountZ * CellSize;

    void CellOf(Vector3 p, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, CountX - 1);
        z = Math.Clamp((int)MathF.Floor((p.Z - Origin.Z) / CellSize), 0, CountZ - 1);
    }

    public bool IsWalkable(Vector3 p)
    {
        if (!Contains(p)) return false;
        CellOf(p, out int x, out int z);
        return Walkable(x + z * CountX);
    }

    public bool IsWalkable(int x, int z) => (uint)x < CountX && (uint)z < CountZ && Walkable(x + z * CountX);

    /// <summary>Ground height of the cell under a point, when it is walkable.</summary>
    public bool TryGetHeight(Vector3 p, out float height)
    {
        height = 0;
        if (!Contains(p)) return false;
        CellOf(p, out int x, out int z);
        int i = x + z * CountX;
        bool ok = Walkable(i);
        height = heights[i];
        return ok;
    }

    bool Connected(int a, int b, bool diagonal) =>
        Walkable(a) && Walkable(b) && MathF.Abs(heights[a] - heights[b]) <= (diagonal ? climbDiagonal : climb);

    static readonly (int dx, int dz)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    int NearestWalkable(int x, int z, int radius)
    {
        if (IsWalkable(x, z)) return x + z * CountX;
        for (int r = 1; r <= radius; r++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !IsWalkable(x + dx, z + dz)) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bestD) { bestD = d; best = x + dx + (z + dz) * CountX; }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % CountX - b % CountX), dz = Math.Abs(a / CountX - b / CountX);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>Whether a straight walk between two cell centres stays on connected walkable cells.</summary>
    bool LineWalkable(int a, int b)
    {
        int x0 = a % CountX, z0 = a / CountX, x1 = b % CountX, z1 = b / CountX;
        int dx = Math.Abs(x1 - x0), dz = Math.Abs(z1 - z0);
        int stepX = Math.Sign(x1 - x0), stepZ = Math.Sign(z1 - z0);
        int x = x0, z = z0, prev = a;
        // Walk every cell the segment touches; at an exact corner crossing, both side cells must be open.
        float tMaxX = dx == 0 ? float.PositiveInfinity : 0.5f / dx, tMaxZ = dz == 0 ? float.PositiveInfinity : 0.5f / dz;
        float tDeltaX = dx == 0 ? float.PositiveInfinity : 1f / dx, tDeltaZ = dz == 0 ? float.PositiveInfinity : 1f / dz;
        while (x != x1 || z != z1)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                int side1 = x + stepX + z * CountX, side2 = x + (z + stepZ) * CountX;
                if (!Connected(prev, side1, false) || !Connected(prev, side2, false)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                int next = x + z * CountX;
                if (!Connected(prev, next, true)) return false;
                prev = next;
                continue;
            }
            if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            int cell = x + z * CountX;
            if (!Connected(prev, cell, false)) return false;
            prev = cell;
        }
        return true;
    }
}
