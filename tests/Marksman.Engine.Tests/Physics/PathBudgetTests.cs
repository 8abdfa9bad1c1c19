/*
 * Checks that path searches spread over frames give the same paths as immediate ones, stay within
 * a work budget, and are shared or dropped when they should be. Tests set WorkPerFrame on a grid,
 * hand that grid to an agent and step the world until the path is no longer pending. The grid's
 * WorkDone counter only means something as a difference between two readings, or on a grid used
 * for one search. Agents here use their own Grid and not the one on the world.
 */
using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

/// <summary>Path searches spread over frames: the same paths, bounded work, shared searches.</summary>
public class PathBudgetTests
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// The same 40 by 40 extent as the floor, so the grid ends where the ground does.
    /// </summary>
    static readonly Bounds Area = Bounds.FromMinMax(new Vector3(-20, -1, -20), new Vector3(20, 5, 20));

    /// <summary>A floor with a zig-zag of walls, so a path has several turns and a long search.</summary>
    static World Maze()
    {
        // The walls leave a gap of 10 at one end and 2 at the other, with the ends swapped for the
        // middle wall: walls 1 and 3 span x -18 to 10, wall 2 spans -10 to 18.
        var world = NewWorld();
        Floor(world);
        Box(world, "wall 1", new Vector3(-4, 1.5f, -8), new Vector3(28, 3, 0.5f));
        Box(world, "wall 2", new Vector3(4, 1.5f, 0), new Vector3(28, 3, 0.5f));
        Box(world, "wall 3", new Vector3(-4, 1.5f, 8), new Vector3(28, 3, 0.5f));
        return world;
    }

    /// <summary>
    /// The walker has no collider of its own, so it cannot show up as an obstacle when a lazy grid
    /// samples the scene around it.
    /// </summary>
    static NavigationAgent Agent(World world, Vector3 feet, NavigationGrid grid)
    {
        var go = new GameObject("Walker", world);
        go.Transform.Position = feet;
        var agent = go.AddComponent<NavigationAgent>();
        agent.Grid = grid;
        return agent;
    }

    static NavigationGrid Grid(World world, bool baked) => baked ? NavigationGrid.Bake(world.Physics, Area) : NavigationGrid.CreateLazy(world.Physics, Area);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_search_spread_over_frames_finds_the_path_found_at_once(bool baked)
    {
        using var world = Maze();
        var from = new Vector3(0, 0, -15);
        var to = new Vector3(0, 0, 15);
        var atOnce = new List<Vector3>();
        Assert.Equal(NavigationPathStatus.Complete, Grid(world, baked).FindPath(from, to, atOnce));

        // A second grid, so the spread search gets no help from cells the immediate search has
        // already sampled.
        var grid = Grid(world, baked);
        grid.WorkPerFrame = 40;
        var agent = Agent(world, from, grid);
        agent.SetDestination(to);
        int frames = 0;
        long before = grid.WorkDone;
        // The frame limit turns a search that never finishes into a failed assertion instead of a
        // hang.
        while (agent.PathPending && frames < 10_000)
        {
            world.Step(Frame);
            frames++;
        }

        Assert.False(agent.PathPending);
        Assert.True(frames > 5, $"found in {frames} frames at {grid.WorkPerFrame} a frame, {grid.WorkDone - before} work");
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        Assert.Equal(atOnce, agent.PathCorners);
        // Start, one turn for each of the three walls, and the goal make five.
        Assert.True(atOnce.Count >= 5, $"{atOnce.Count} corners");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_goal_out_of_reach_costs_bounded_work_a_frame_and_ends_near_it(bool baked)
    {
        using var world = NewWorld();
        Floor(world);
        // A closed pen round the goal.
        Box(world, "north", new Vector3(6, 1.5f, 9), new Vector3(6, 3, 0.5f));
        Box(world, "south", new Vector3(6, 1.5f, 3), new Vector3(6, 3, 0.5f));
        Box(world, "east", new Vector3(9, 1.5f, 6), new Vector3(0.5f, 3, 6));
        Box(world, "west", new Vector3(3, 1.5f, 6), new Vector3(0.5f, 3, 6));
        var grid = Grid(world, baked);
        grid.WorkPerFrame = 500;
        var agent = Agent(world, new Vector3(-12, 0, -12), grid);
        agent.SetDestination(new Vector3(6, 0, 6));

        // total holds the starting reading until the loop is over and then becomes the difference.
        long worstFrame = 0, total = grid.WorkDone;
        int frames = 0;
        while (agent.PathPending && frames < 600)
        {
            long before = grid.WorkDone;
            world.Step(Frame);
            // Measured around a single Step, so this is the dearest frame and not an average.
            worstFrame = Math.Max(worstFrame, grid.WorkDone - before);
            frames++;
        }
        total = grid.WorkDone - total;

        Assert.False(agent.PathPending);
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        Assert.True(Vector3.Distance(agent.PathCorners[^1], new Vector3(6, 0, 6)) < 5f, $"ends at {agent.PathCorners[^1]}");
        // The frame's budget, plus at most the last steps of a search (its path, a few dozen cells).
        Assert.True(worstFrame <= 2 * grid.WorkPerFrame, $"{worstFrame} work in one frame");
        // The long factor makes the product 64-bit, so it cannot overflow int.
        Assert.True(total <= NavigationGrid.MaxExpansions * 9L, $"{total} work in all");
        // A baked grid knows the pen is closed and walks to its wall without searching the floor.
        if (baked) Assert.True(total < grid.CountX * grid.CountZ / 4, $"{total} work for a goal out of reach on {grid.CountX * grid.CountZ} cells");
    }

    [Fact]
    public void A_dropped_request_stops_its_search_and_agents_asking_the_same_way_share_one()
    {
        using var world = Maze();
        var grid = Grid(world, baked: true);
        grid.WorkPerFrame = 40;
        var from = new Vector3(0, 0, -15);
        var to = new Vector3(0, 0, 15);

        var quitter = Agent(world, from, grid);
        quitter.SetDestination(to);
        // One step is enough to start the search but, at 40 work a frame, not to finish it.
        world.Step(Frame);
        quitter.ResetPath();
        // Read after the reset: a full second of frames must then add nothing.
        long left = grid.WorkDone;
        world.RunFor(1f, Frame);
        Assert.Equal(left, grid.WorkDone);

        var bFrom = from + new Vector3(0.1f, 0, 0.1f); // the same cell
        var a = Agent(world, from, grid);
        var b = Agent(world, bFrom, grid);
        a.SetDestination(to);
        b.SetDestination(to + new Vector3(0.1f, 0, 0));
        Assert.True(world.RunUntil(() => !a.PathPending && !b.PathPending, 10_000, Frame));
        // Counts the work for both agents together, leaving out what the dropped request had used.
        long shared = grid.WorkDone - left;

        var alone = Grid(world, baked: true);
        alone.FindPath(from, to, []);
        // Equal to the work of a single search, so the second agent cost nothing extra and the
        // dropped search left nothing to reuse. A whole counter can be compared with a difference
        // because baking itself adds no work.
        Assert.Equal(alone.WorkDone, shared);
        // Each path starts at its own agent's feet and ends at its own destination.
        Assert.Equal(from, a.PathCorners[0]);
        Assert.Equal(bFrom, b.PathCorners[0]);
        Assert.Equal(to.X + 0.1f, b.PathCorners[^1].X, 4);
        // With the two ends taken off, the corners must be identical: they come from the one
        // shared search.
        Assert.Equal(a.PathCorners.Skip(1).SkipLast(1), b.PathCorners.Skip(1).SkipLast(1));
    }
}
