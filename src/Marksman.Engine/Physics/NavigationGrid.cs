using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A walkable grid baked from the colliders of a world: each cell has a ground height (the first
/// surface a ray down meets) and is walkable when that ground is not too steep and an agent-sized
/// capsule fits above it. Neighbouring cells connect when their heights differ by no more than a
/// step. Paths are found with A* over the 8-neighbourhood and pulled tight by line of sight.
/// Moving bodies, character controllers and navigation agents are not baked in.
/// </summary>
public sealed class NavigationGrid
{
    readonly float[] heights;
    readonly bool[] walkable;
    readonly float climb, climbDiagonal;

    NavigationGrid(Vector3 origin, float cellSize, int countX, int countZ, NavigationBakeSettings settings)
    {
        Origin = origin;
        CellSize = cellSize;
        CountX = countX;
        CountZ = countZ;
        Settings = settings;
        heights = new float[countX * countZ];
        walkable = new bool[countX * countZ];
        float slope = MathF.Tan(Math.Clamp(settings.MaxSlope, 0f, 89f) * MathUtil.Deg2Rad);
        climb = settings.StepHeight + cellSize * slope;
        climbDiagonal = settings.StepHeight + cellSize * MathF.Sqrt(2f) * slope;
    }

    /// <summary>The corner of cell (0, 0) at its lowest X and Z.</summary>
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public NavigationBakeSettings Settings { get; }
    public int WalkableCellCount => walkable.Count(static w => w);

    /// <summary>Bakes the ground and obstacles found inside <paramref name="area"/>.</summary>
    public static NavigationGrid Bake(PhysicsWorld physics, Bounds area, NavigationBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(physics);
        settings ??= new NavigationBakeSettings();
        float cell = MathF.Max(settings.CellSize, 0.05f);
        int maxSide = Math.Max(settings.MaxCellsPerSide, 2);
        float longest = MathF.Max(area.Size.X, area.Size.Z);
        if (longest / cell > maxSide) cell = longest / maxSide;
        int nx = Math.Max(1, (int)MathF.Ceiling(area.Size.X / cell));
        int nz = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cell));
        var grid = new NavigationGrid(new Vector3(area.Min.X, area.Min.Y, area.Min.Z), cell, nx, nz, settings);

        physics.SyncTransforms();
        var ignored = new HashSet<Collider>();
        foreach (var c in physics.Colliders)
            if (c.IsTrigger || c is CharacterController || c.body is { IsKinematic: false } || c.GetComponentInParent<NavigationAgent>() != null)
                ignored.Add(c);

        float top = area.Max.Y + 0.5f, depth = area.Size.Y + 1f;
        float cosSlope = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * MathUtil.Deg2Rad) - 1e-4f;
        float r = settings.AgentRadius;
        var hits = new List<RaycastHit>();
        Collider? ground = null;
        bool Skip(Collider c) => c == ground || ignored.Contains(c);
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = x + z * nx;
                var c = grid.CellCenter(x, z, top);
                physics.RaycastAll(c, -Vector3.UnitY, hits, depth, settings.LayerMask, QueryTriggers.Ignore);
                ground = null;
                foreach (var h in hits)
                    if (!ignored.Contains(h.Collider)) { ground = h.Collider; grid.heights[i] = h.Point.Y; if (h.Normal.Y >= cosSlope) grid.walkable[i] = true; break; }
                if (!grid.walkable[i]) continue;
                float h0 = grid.heights[i];
                var bottom = new Vector3(c.X, h0 + settings.StepHeight + r, c.Z);
                var upper = new Vector3(c.X, MathF.Max(h0 + settings.AgentHeight - r, bottom.Y), c.Z);
                if (physics.Any(ShapeData.Capsule(bottom, upper, r), settings.LayerMask, QueryTriggers.Ignore, Skip))
                    grid.walkable[i] = false;
            }
        return grid;
    }

    Vector3 CellCenter(int x, int z, float y) => new(Origin.X + (x + 0.5f) * CellSize, y, Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>Centre of a cell on its ground.</summary>
    public Vector3 CellPosition(int x, int z) => CellCenter(x, z, heights[x + z * CountX]);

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
        return walkable[x + z * CountX];
    }

    public bool IsWalkable(int x, int z) => (uint)x < CountX && (uint)z < CountZ && walkable[x + z * CountX];

    /// <summary>Ground height of the cell under a point, when it is walkable.</summary>
    public bool TryGetHeight(Vector3 p, out float height)
    {
        height = 0;
        if (!Contains(p)) return false;
        CellOf(p, out int x, out int z);
        height = heights[x + z * CountX];
        return walkable[x + z * CountX];
    }

    bool Connected(int a, int b, bool diagonal) =>
        walkable[a] && walkable[b] && MathF.Abs(heights[a] - heights[b]) <= (diagonal ? climbDiagonal : climb);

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

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points from <paramref name="from"/> toward
    /// <paramref name="to"/> (ground heights included; the first is the start).
    /// </summary>
    public NavigationPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        CellOf(from, out int sx, out int sz);
        CellOf(to, out int gx, out int gz);
        int start = NearestWalkable(sx, sz, 4);
        if (start < 0) return NavigationPathStatus.Invalid;
        int goal = gx + gz * CountX;

        int n = CountX * CountZ;
        var cost = new float[n];
        var came = new int[n];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(came, -1);
        var open = new PriorityQueue<int, float>();
        cost[start] = 0;
        open.Enqueue(start, Heuristic(start, goal));
        int best = start;
        float bestH = Heuristic(start, goal);
        var closed = new bool[n];
        while (open.Count > 0)
        {
            int cur = open.Dequeue();
            if (closed[cur]) continue;
            closed[cur] = true;
            float h = Heuristic(cur, goal);
            if (h < bestH) { bestH = h; best = cur; }
            if (cur == goal) break;
            int cx = cur % CountX, cz = cur / CountX;
            foreach (var (dx, dz) in Neighbours)
            {
                int nx = cx + dx, nz = cz + dz;
                if ((uint)nx >= CountX || (uint)nz >= CountZ) continue;
                int next = nx + nz * CountX;
                if (closed[next]) continue;
                bool diagonal = dx != 0 && dz != 0;
                if (!Connected(cur, next, diagonal)) continue;
                // No cutting corners past a blocked cell.
                if (diagonal && (!Connected(cur, nx + cz * CountX, false) || !Connected(cur, cx + nz * CountX, false))) continue;
                float c = cost[cur] + (diagonal ? 1.41421356f : 1f);
                if (c >= cost[next]) continue;
                cost[next] = c;
                came[next] = cur;
                open.Enqueue(next, c + Heuristic(next, goal));
            }
        }

        bool complete = best == goal;
        var cells = new List<int>();
        for (int c = best; c >= 0; c = came[c]) cells.Add(c);
        cells.Reverse();

        corners.Add(from);
        int anchor = 0;
        for (int i = 1; i < cells.Count; i++)
        {
            if (LineWalkable(cells[anchor], cells[i])) continue;
            anchor = i - 1;
            corners.Add(CellPosition(cells[anchor] % CountX, cells[anchor] / CountX));
        }
        if (complete)
        {
            float y = heights[goal];
            corners.Add(new Vector3(to.X, y, to.Z));
        }
        else if (cells.Count > 1 || corners.Count == 1)
        {
            corners.Add(CellPosition(best % CountX, best / CountX));
        }
        return complete ? NavigationPathStatus.Complete : NavigationPathStatus.Partial;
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
