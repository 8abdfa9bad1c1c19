using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A path asked of a <see cref="NavigationGrid"/>: done once the grid's searches have reached it
/// (see <see cref="NavigationGrid.Advance"/>). Agents asking for the same start and goal cells
/// share one request and one search.
/// </summary>
public sealed class NavigationPathRequest
{
    internal NavigationPathRequest(NavigationGrid grid, int fromCell, int toCell, Vector3 from, Vector3 to)
    {
        Grid = grid;
        FromCell = fromCell;
        ToCell = toCell;
        From = from;
        To = to;
    }

    public NavigationGrid Grid { get; }
    internal int FromCell { get; }
    internal int ToCell { get; }
    internal Vector3 From { get; }
    internal Vector3 To { get; }
    internal int Users { get; set; } = 1;
    internal readonly List<Vector3> middle = [];
    internal bool complete, anyStep;
    internal float goalHeight;
    internal Vector3 end;

    public bool IsDone { get; internal set; }
    public NavigationPathStatus Status { get; internal set; } = NavigationPathStatus.Invalid;

    /// <summary>
    /// The turning points of the found path from <paramref name="from"/> toward <paramref name="to"/>
    /// (points in the request's start and goal cells; the first corner is the start).
    /// </summary>
    public void WriteCorners(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!IsDone || Status == NavigationPathStatus.Invalid) return;
        corners.Add(from);
        corners.AddRange(middle);
        if (complete) corners.Add(new Vector3(to.X, goalHeight, to.Z));
        else if (anyStep || middle.Count == 0) corners.Add(end);
    }
}

public sealed partial class NavigationGrid
{
    /// <summary>Cells an A* search may expand before it settles for the best partial path.</summary>
    public const int MaxExpansions = 20_000;
    /// <summary>Work of sampling one cell of a lazy grid, in expansions (a ray cast and a capsule test).</summary>
    const int SampleWork = 8;

    /// <summary>
    /// Work (cell expansions; a cell sampled counts <see cref="SampleWork"/>) the agents' searches on
    /// this grid may do in one frame; a search that needs more goes on next frame where it stopped.
    /// </summary>
    public int WorkPerFrame { get; set; } = 3000;
    /// <summary>All the search work this grid has done (for benches and tests).</summary>
    public long WorkDone { get; private set; }

    // Search scratch, reused between searches; a stamp tells this search's entries from old ones.
    int[]? stamp, came;
    float[]? cost;
    bool[]? done;
    int search;
    readonly PriorityQueue<int, float> open = new();
    readonly List<int> cells = [];
    // Connected walkable areas of a baked grid (-1: not walkable); null on a lazy grid.
    int[]? regions;

    readonly List<NavigationPathRequest> waiting = [];
    NavigationPathRequest? active;
    int start, goal, asked, best, expansions;
    float bestH;
    long budgetFrame = long.MinValue;
    int credit;

    /// <summary>Asks for a path; an identical request still waiting or running is shared.</summary>
    public NavigationPathRequest Request(Vector3 from, Vector3 to)
    {
        CellOf(from, out int sx, out int sz);
        CellOf(to, out int gx, out int gz);
        int fromCell = sx + sz * CountX, toCell = gx + gz * CountX;
        if (active is { } a && a.FromCell == fromCell && a.ToCell == toCell) { a.Users++; return a; }
        foreach (var w in waiting)
            if (w.FromCell == fromCell && w.ToCell == toCell) { w.Users++; return w; }
        var request = new NavigationPathRequest(this, fromCell, toCell, from, to);
        waiting.Add(request);
        return request;
    }

    /// <summary>Gives up a request; its search stops once no one waits for it.</summary>
    public void Cancel(NavigationPathRequest request)
    {
        if (request.IsDone || --request.Users > 0) return;
        if (request == active) active = null;
        else waiting.Remove(request);
    }

    /// <summary>
    /// Runs this frame's share of the waiting searches, oldest first: at most <see cref="WorkPerFrame"/>
    /// a frame, however many agents call it. A frame that overran (the last steps of a search are
    /// done in one go) leaves less for the next.
    /// </summary>
    public void Advance(long frame)
    {
        if (frame != budgetFrame)
        {
            budgetFrame = frame;
            credit = Math.Min(credit + WorkPerFrame, WorkPerFrame);
        }
        Work();
    }

    /// <summary>Fills <paramref name="corners"/> with a path found now, however much work it takes (waiting searches finish first).</summary>
    public NavigationPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var request = Request(from, to);
        while (!request.IsDone)
        {
            credit = int.MaxValue / 2;
            Work();
        }
        credit = 0;
        request.WriteCorners(from, to, corners);
        return request.Status;
    }

    void Work()
    {
        while (credit > 0)
        {
            if (active == null)
            {
                if (waiting.Count == 0) return;
                active = waiting[0];
                waiting.RemoveAt(0);
                Begin(active);
                continue;
            }
            Expand(active);
        }
    }

    void Begin(NavigationPathRequest r)
    {
        int sx = r.FromCell % CountX, sz = r.FromCell / CountX, gx = r.ToCell % CountX, gz = r.ToCell / CountX;
        start = NearestWalkable(sx, sz, 4);
        if (start < 0) { Finish(r, NavigationPathStatus.Invalid); return; }
        // A destination inside an obstacle moves to the nearest open cell, so the search is not
        // left to flood everything reachable looking for it.
        asked = r.ToCell;
        goal = Walkable(asked) ? asked : NearestWalkable(gx, gz, 8);
        if (goal < 0) goal = asked;
        // Out of the start's reach: head for the reachable cell nearest to it.
        if (regions != null && RegionOf(goal) != regions[start])
        {
            int nearest = NearestInRegion(gx, gz, regions[start]);
            if (nearest >= 0) goal = nearest;
        }

        int n = CountX * CountZ;
        if (stamp == null)
        {
            stamp = new int[n];
            came = new int[n];
            cost = new float[n];
            done = new bool[n];
        }
        if (++search == int.MaxValue) { Array.Clear(stamp); search = 1; }
        open.Clear();
        Set(start, 0, -1);
        open.Enqueue(start, Heuristic(start, goal));
        best = start;
        bestH = Heuristic(start, goal);
        expansions = 0;
    }

    float Cost(int i) => stamp![i] == search ? cost![i] : float.PositiveInfinity;

    void Set(int i, float c, int from)
    {
        if (stamp![i] != search) { stamp[i] = search; done![i] = false; }
        cost![i] = c;
        came![i] = from;
    }

    void Expand(NavigationPathRequest r)
    {
        if (open.Count == 0 || expansions >= MaxExpansions) { Finish(r, Outcome()); return; }
        int cur = open.Dequeue();
        if (done![cur]) return;
        done[cur] = true;
        expansions++;
        credit--;
        WorkDone++;
        float h = Heuristic(cur, goal);
        if (h < bestH) { bestH = h; best = cur; }
        if (cur == goal) { Finish(r, Outcome()); return; }
        foreach (var (dx, dz) in Neighbours)
        {
            if (!Step(cur, dx, dz, out int next) || (stamp![next] == search && done[next])) continue;
            float c = Cost(cur) + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
            if (c >= Cost(next)) continue;
            Set(next, c, cur);
            open.Enqueue(next, c + Heuristic(next, goal));
        }
    }

    /// <summary>Whether a walker may step from a cell to its neighbour (dx, dz), and that neighbour.</summary>
    bool Step(int cur, int dx, int dz, out int next)
    {
        int cx = cur % CountX, cz = cur / CountX, nx = cx + dx, nz = cz + dz;
        next = nx + nz * CountX;
        if ((uint)nx >= CountX || (uint)nz >= CountZ) return false;
        bool diagonal = dx != 0 && dz != 0;
        if (!Connected(cur, next, diagonal)) return false;
        // No cutting corners past a blocked cell.
        return !diagonal || (Connected(cur, nx + cz * CountX, false) && Connected(cur, cx + nz * CountX, false));
    }

    NavigationPathStatus Outcome() => best == goal && goal == asked ? NavigationPathStatus.Complete : NavigationPathStatus.Partial;

    void Finish(NavigationPathRequest r, NavigationPathStatus status)
    {
        active = null;
        r.IsDone = true;
        r.Status = status;
        if (status == NavigationPathStatus.Invalid) return;
        cells.Clear();
        for (int c = best; c >= 0; c = came![c]) cells.Add(c);
        cells.Reverse();
        // Pull the path tight: a corner only where the straight walk from the last one is blocked.
        int anchor = 0;
        for (int i = 1; i < cells.Count; i++)
        {
            if (LineWalkable(cells[anchor], cells[i])) continue;
            anchor = i - 1;
            r.middle.Add(CellPosition(cells[anchor] % CountX, cells[anchor] / CountX));
        }
        credit -= cells.Count;
        WorkDone += cells.Count;
        r.complete = status == NavigationPathStatus.Complete;
        r.goalHeight = heights[goal];
        r.anyStep = cells.Count > 1;
        r.end = CellPosition(best % CountX, best / CountX);
    }

    int RegionOf(int cell) => state[cell] == Open ? regions![cell] : -1;

    /// <summary>The cell of a region nearest to (x, z) (by the search's own distance), or -1.</summary>
    int NearestInRegion(int x, int z, int region)
    {
        int found = -1;
        float bestD = float.MaxValue;
        int origin = x + z * CountX;
        int reach = Math.Max(CountX, CountZ);
        for (int r = 0; r <= reach && r <= bestD; r++)
            for (int dz = -r; dz <= r; dz++)
            {
                int zz = z + dz;
                if ((uint)zz >= CountZ) continue;
                // Only the ring's edge: every other cell of the row was seen in a smaller ring.
                int step = Math.Abs(dz) == r ? 1 : Math.Max(1, 2 * r);
                for (int dx = -r; dx <= r; dx += step)
                {
                    int xx = x + dx;
                    if ((uint)xx >= CountX) continue;
                    int cell = xx + zz * CountX;
                    if (RegionOf(cell) != region) continue;
                    float d = Heuristic(cell, origin);
                    if (d < bestD) { bestD = d; found = cell; }
                }
            }
        return found;
    }

    /// <summary>Labels each walkable cell with the connected area it belongs to (the moves a search may make).</summary>
    void LabelRegions()
    {
        int n = CountX * CountZ;
        var label = new int[n];
        Array.Fill(label, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (label[seed] >= 0 || state[seed] != Open) continue;
            int id = next++;
            label[seed] = id;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int cur = stack.Pop();
                foreach (var (dx, dz) in Neighbours)
                {
                    if (!Step(cur, dx, dz, out int cell) || label[cell] >= 0) continue;
                    label[cell] = id;
                    stack.Push(cell);
                }
            }
        }
        regions = label;
    }
}
