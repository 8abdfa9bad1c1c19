/*
 * Exercises navigation agents and the grids they path on, from a request through a pending search
 * to arrival. An agent takes a destination, the world is stepped until its path is ready, and
 * further steps walk it along the corners. Agents use the grid set on the physics world when there
 * is one, and otherwise a shared grid that grows with the distances asked for. Grids are also
 * queried directly, to compare baking with sampling on demand. Scenes come from the PhysicsScene
 * builders, and colliders must be in place before a grid is baked.
 */
using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

public class NavigationTests
{
    /// <summary>
    /// Shorter than the 1/50 s physics step that NewWorld sets, so frames and fixed steps do not
    /// line up one to one here.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Places the agent with its origin at the feet. The capsule sits on a child one unit up and is
    /// 1.8 tall, so it spans y 0.1 to 1.9 above them.
    /// </summary>
    static NavigationAgent Agent(World world, Vector3 feet)
    {
        var go = new GameObject("Soldier", world);
        go.Transform.Position = feet;
        // Its own hit zone must neither block its path nor be stood on.
        var body = new GameObject("Body", world);
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var zone = body.AddComponent<CapsuleCollider>();
        zone.Radius = 0.3f;
        zone.Height = 1.8f;
        var agent = go.AddComponent<NavigationAgent>();
        agent.Radius = 0.4f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_round_a_wall_to_its_destination_reporting_pending_then_arrived()
    {
        using var world = NewWorld();
        Floor(world);
        var wall = Box(world, "wall", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 0.5f));
        var agent = Agent(world, new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 5);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        // While the search is pending the distance is infinite, so a bare "remaining <= stopping"
        // test cannot mistake a waiting agent for an arrived one.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        // The search runs a bounded share a frame: a few frames on a grid sampled as it goes.
        Assert.True(world.RunUntil(() => !agent.PathPending, maxFrames: 30, frameSeconds: Frame));
        Assert.True(agent.HasPath);
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        // Round either end of the wall: at least from (0, -5) to (5.x, 0) to (0, 5).
        Assert.True(agent.RemainingDistance > 14f, $"path of {agent.RemainingDistance}");

        // The wall's box is widened by 0.3, a little less than the agent's 0.4 radius, which
        // leaves some slack for walking close to the corners. The point tested is one unit above
        // the feet, well inside the wall's height of 0 to 3.
        var blocked = wall.Bounds;
        blocked.Extents += new Vector3(0.3f, 0, 0.3f);
        bool arrived = world.RunUntil(() =>
        {
            var feet = agent.Transform.Position;
            // Runs inside the stop condition, so the whole walk is watched and not just where it
            // ends.
            Assert.False(blocked.Contains(feet + Vector3.UnitY), $"walked into the wall at {feet}");
            return !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance + 0.001f;
        }, maxFrames: 60 * 20, frameSeconds: Frame);

        Assert.True(arrived);
        AssertNear(goal, agent.Transform.Position, 0.05f);
        world.Step(Frame); // the arriving frame still moved; from the next one on the agent stands
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Facing the way it last walked, roughly toward +z.
        Assert.True(agent.Transform.Forward.Z > 0.5f);
    }

    [Fact]
    public void An_agent_keeps_its_feet_on_the_ground_and_stops_at_its_stopping_distance()
    {
        using var world = NewWorld();
        // The height function gets local z, which is world z + 10: the ground is at 0.8 where the
        // agent starts (z = -6) and at 3.2 under the destination (z = 6). The destination is given
        // with y = 0, so the agent has to find the ground height itself.
        var ground = Terrain(world, new Vector3(-10, 0, -10), (x, z) => z * 0.2f);
        var agent = Agent(world, new Vector3(0, ground.SampleHeight(new Vector3(0, 0, -6)), -6));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(0, 0, 6));

        float worst = 0;
        Assert.True(world.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // Keeps the largest gap seen between feet and ground, so one bad frame on the way
            // fails the test even if the agent ends well.
            worst = MathF.Max(worst, MathF.Abs(p.Y - ground.SampleHeight(p)));
            return !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance;
        }, 60 * 10, Frame));
        // Half a second more shows that it stays where it stopped. With a stopping distance of 2
        // before z = 6 that is near z = 4.
        Run(world, 0.5f);

        Assert.True(worst < 0.02f, $"feet were {worst} off the ground");
        AssertNear(4f, agent.Transform.Position.Z, 0.1f);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_point()
    {
        using var world = NewWorld();
        Floor(world);
        // A closed pen around the destination.
        Box(world, "north", new Vector3(6, 1.5f, 9), new Vector3(6, 3, 0.5f));
        Box(world, "south", new Vector3(6, 1.5f, 3), new Vector3(6, 3, 0.5f));
        Box(world, "east", new Vector3(9, 1.5f, 6), new Vector3(0.5f, 3, 6));
        Box(world, "west", new Vector3(3, 1.5f, 6), new Vector3(0.5f, 3, 6));
        var agent = Agent(world, new Vector3(-6, 0, 0));

        agent.SetDestination(new Vector3(6, 0, 6));
        // Long enough to reach the pen and then push against it, if the agent were going to.
        Run(world, 8f);

        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        var p = agent.Transform.Position;
        Assert.False(p.X > 3 && p.X < 9 && p.Z > 3 && p.Z < 9, $"got into the pen at {p}");
        // The pen's sides are 3 from the destination, so 5 leaves about 2 for wall thickness,
        // agent radius and grid cells.
        Assert.True(Vector3.Distance(p, new Vector3(6, 0, 6)) < 5f, $"stopped far away at {p}");
    }

    [Fact]
    public void A_stopped_agent_holds_its_place_and_goes_on_when_released()
    {
        using var world = NewWorld();
        Floor(world);
        var agent = Agent(world, Vector3.Zero);
        agent.SetDestination(new Vector3(8, 0, 0));
        Run(world, 0.5f);
        agent.IsStopped = true;
        // Compared exactly afterwards: a stopped agent may not drift at all during the second that
        // follows.
        var held = agent.Transform.Position;
        Run(world, 1f);
        Assert.Equal(held, agent.Transform.Position);
        agent.IsStopped = false;
        // No new destination is given, so the path must have survived the stop.
        Assert.True(world.RunUntil(() => agent.RemainingDistance <= agent.StoppingDistance + 0.001f, 60 * 10, Frame));
        AssertNear(new Vector3(8, 0, 0), agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void A_baked_grid_marks_walls_and_steep_ground_unwalkable_and_steps_walkable()
    {
        using var world = NewWorld();
        Floor(world);
        Box(world, "wall", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 0.5f));
        Box(world, "kerb", new Vector3(0, 0.1f, 6), new Vector3(6, 0.2f, 2));
        Box(world, "steep bank", new Vector3(-6, 0, -6), new Vector3(4, 1, 4), MathUtil.FromEuler(60, 0, 0));
        // Baked after the boxes are placed, because a bake records only the colliders present at
        // that moment.
        var grid = NavigationGrid.Bake(world.Physics, Bounds.FromMinMax(new Vector3(-10, -1, -10), new Vector3(10, 5, 10)));

        // The floor under the wall is flat, so it is the wall standing on it that rules this spot
        // out.
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0.6f)));   // within an agent radius of the wall
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 1.5f)));
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 6)));
        // The kerb is 0.2 tall and centred at y 0.1, so its top is at 0.2. The height has to come
        // from there and not from the floor at 0.
        Assert.True(grid.TryGetHeight(new Vector3(0, 0, 6), out float kerb));
        AssertNear(0.2f, kerb, 1e-3f);
        Assert.False(grid.IsWalkable(new Vector3(-6, 0, -6)));
        // Level floor at the bank's mirrored position, which shows that the slope made the other
        // spot unwalkable.
        Assert.True(grid.IsWalkable(new Vector3(6, 0, -6)));

        var corners = new List<Vector3>();
        Assert.Equal(NavigationPathStatus.Complete, grid.FindPath(new Vector3(0, 0, -3), new Vector3(0, 0, 3), corners));
        // The straight line is blocked, so there is at least one turn between start and end.
        Assert.True(corners.Count >= 3);
        // A corner may lie beyond the wall's ends (|x| over 3) or clear of its face (|z| over
        // 0.6); one that does neither would be inside the wall or too close to it.
        Assert.All(corners, c => Assert.True(MathF.Abs(c.X) > 3f || MathF.Abs(c.Z) > 0.6f, $"corner {c} cuts through the wall"));
    }

    [Fact]
    public void Agents_path_on_the_scene_grid_when_there_is_one()
    {
        using var world = NewWorld();
        Floor(world);
        var grid = NavigationGrid.Bake(world.Physics, Bounds.FromMinMax(new Vector3(-10, -1, -10), new Vector3(10, 5, 10)));
        // A wall added after baking is not in the grid: the agent follows the grid it was given.
        Box(world, "late wall", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 0.5f));
        world.Physics.Navigation = grid;
        var agent = Agent(world, new Vector3(0, 0, -5));
        agent.SetDestination(new Vector3(0, 0, 5));
        world.Step(Frame);
        // 10 is the straight line through the late wall. A path that knew of the wall would be
        // over 14 long, as its ends are at x = -5 and 5.
        AssertNear(10f, agent.RemainingDistance, 0.01f);
    }

    [Fact]
    public void A_lazy_grid_samples_only_what_its_searches_reach_and_finds_the_baked_path()
    {
        using var world = NewWorld();
        Floor(world);
        Box(world, "wall", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 0.5f));
        var area = Bounds.FromMinMax(new Vector3(-20, -1, -20), new Vector3(20, 5, 20));
        var baked = NavigationGrid.Bake(world.Physics, area);
        var lazy = NavigationGrid.CreateLazy(world.Physics, area);
        var from = new Vector3(0, 0, -5);
        var to = new Vector3(0, 0, 5);

        var bakedPath = new List<Vector3>();
        var lazyPath = new List<Vector3>();
        Assert.Equal(NavigationPathStatus.Complete, baked.FindPath(from, to, bakedPath));
        Assert.Equal(NavigationPathStatus.Complete, lazy.FindPath(from, to, lazyPath));

        // Compared corner by corner: sampling on demand may change the cost of a search but not
        // its result.
        Assert.Equal(bakedPath, lazyPath);
        // Baking samples the full grid up front. The lazy count below is read after its search, so
        // it includes what that search touched.
        Assert.Equal(baked.CountX * baked.CountZ, baked.SampledCellCount);
        Assert.True(lazy.SampledCellCount < baked.SampledCellCount / 2, $"sampled {lazy.SampledCellCount} of {baked.SampledCellCount}");
    }

    [Fact]
    public void Agents_without_a_scene_grid_share_one_that_grows_to_reach_far_destinations()
    {
        using var world = NewWorld();
        Floor(world);
        var a = Agent(world, new Vector3(-5, 0, 0));
        var b = Agent(world, new Vector3(5, 0, 0));
        a.SetDestination(new Vector3(-5, 0, 10));
        b.SetDestination(new Vector3(5, 0, 10));
        world.Step(Frame);
        // Passing the origin for both points asks for no new reach, so this returns the grid the
        // agents are already using.
        var shared = world.Physics.SharedNavigation(Vector3.Zero, Vector3.Zero);
        Assert.True(shared.Contains(new Vector3(-5, 0, 10)) && shared.Contains(new Vector3(5, 0, 10)));

        a.SetDestination(new Vector3(150, 0, 0)); // off the floor: the grid grows, the path ends at the floor's edge
        Assert.True(world.RunUntil(() => !a.PathPending, maxFrames: 120, frameSeconds: Frame));
        var grown = world.Physics.SharedNavigation(Vector3.Zero, Vector3.Zero);
        // Growing replaces the grid object, so a reference kept from before goes stale. The new
        // one still covers the earlier destinations.
        Assert.NotSame(shared, grown);
        Assert.True(grown.Contains(new Vector3(150, 0, 0)) && grown.Contains(new Vector3(-5, 0, 10)));
        Assert.Equal(NavigationPathStatus.Partial, a.PathStatus);
        // The floor ends at x = 20, and the path has to stop just short of that edge.
        Assert.InRange(a.PathCorners[^1].X, 18f, 20f);
    }
}
