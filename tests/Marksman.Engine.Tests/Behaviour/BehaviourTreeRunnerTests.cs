/*
 * Checks how a BehaviourTreeRunner drives a tree from the world's frames: pausing, tick rate,
 * switching off and on, completion, and recovery from an exception. Most tests assign a tree to a
 * runner on a GameObject, run the world for a set time, and compare what the tree's actions
 * recorded. The enemy tests share one tree that reads its settings from the world's globals, so
 * changing a global or the time scale between runs steers it.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Behaviour;

public class BehaviourTreeRunnerTests
{
    const float Frame = 1f / 60f;

    sealed class Shooter
    {
        public readonly List<(float Spread, float Damage)> Shots = [];
        /// <summary>
        /// The values arrive in the order the arguments were given to CallMethod: spread first,
        /// then damage.
        /// </summary>
        public void Fire(object?[] values) => Shots.Add((Convert.ToSingle(values[0]), Convert.ToSingle(values[1])));
    }

    /// <summary>
    /// Reactive makes the sequence check InGame again while the wait is running. Without it,
    /// clearing InGame would go unnoticed until the next run of the tree.
    /// </summary>
    static BehaviourTree EnemyTree(Shooter shooter) => new(
        new Sequence(
            new CompareVariable("InGame"),
            new Wait(BehaviourValue.Global("EnemyThinkTime")),
            new CallMethod(shooter.Fire, BehaviourValue.Global("AttackSpread"), BehaviourValue.Global("Attack")))
        { Reactive = true },
        "Enemy");

    /// <summary>
    /// The world is handed over undisposed. The caller owns it and ties it to a using variable.
    /// </summary>
    static (World world, BehaviourTreeRunner runner, Shooter shooter) Enemy()
    {
        var world = TestWorld.New();
        var g = world.Behaviour.Globals;
        g.Set("InGame", true);
        g.Set("EnemyThinkTime", 1f);
        g.Set("AttackSpread", 0.97f);
        g.Set("Attack", 5.03f);
        var shooter = new Shooter();
        var enemy = new GameObject("Enemy", world);
        var runner = enemy.AddComponent<BehaviourTreeRunner>();
        runner.Tree = EnemyTree(shooter);
        return (world, runner, shooter);
    }

    [Fact]
    public void An_enemy_tree_thinks_then_fires_with_the_global_values_and_starts_over()
    {
        var (world, _, shooter) = Enemy();
        using var _w = world;

        // With one second of thinking per run, shots come just after 1, 2 and 3 seconds. The spare
        // half second absorbs frames spent starting over, yet is too short for a fourth shot.
        world.RunFor(3.5f, Frame);

        Assert.Equal(3, shooter.Shots.Count);
        Assert.All(shooter.Shots, s => Assert.Equal((0.97f, 5.03f), s));
    }

    [Fact]
    public void A_paused_world_holds_the_trees_waits()
    {
        var (world, _, shooter) = Enemy();
        using var _w = world;
        world.RunFor(0.5f, Frame);

        // Half of the one-second wait has passed. Five seconds at scale 0 add nothing to it, and
        // the later 0.6 s bring it to about 1.1 s: enough for one shot, too little for two.
        world.Time.TimeScale = 0;
        world.RunFor(5f, Frame);
        Assert.Empty(shooter.Shots);

        world.Time.TimeScale = 1;
        world.RunFor(0.6f, Frame);
        Assert.Single(shooter.Shots);
    }

    [Fact]
    public void Leaving_the_game_stops_the_enemy_mid_thought()
    {
        var (world, runner, shooter) = Enemy();
        using var _w = world;
        world.RunFor(0.5f, Frame);

        // The wait is half done when the condition turns false. The 3 s that follow would be
        // enough for shots if the wait went on or the tree passed its condition again.
        world.Behaviour.Globals.Set("InGame", false);
        world.RunFor(3f, Frame);

        Assert.Empty(shooter.Shots);
        Assert.Equal(NodeStatus.Failure, runner.LastStatus);
    }

    [Fact]
    public void A_tree_ticked_at_a_rate_ticks_that_often_with_the_time_between()
    {
        using var world = TestWorld.New();
        var deltas = new List<float>();
        var runner = new GameObject("Enemy", world).AddComponent<BehaviourTreeRunner>();
        runner.TickInterval = 0.25f;
        // The first tick has no earlier tick to measure from and reports 0. Later ones report the
        // time since the previous tick, 0.25 s, and not the 0.05 s frame.
        runner.Tree = new BehaviourTree(new ActionNode(c => deltas.Add(c.DeltaTime)));

        world.RunFor(1f, 0.05f);

        Assert.Equal(4, deltas.Count); // frames of 0.05 s: ticks at 0.05, 0.30, 0.55 and 0.80
        Assert.Equal(0f, deltas[0]);
        Assert.All(deltas.Skip(1), d => Assert.Equal(0.25f, d, 3));
    }

    sealed class Patrol : Node
    {
        public readonly List<string> Calls = [];
        protected override void OnEnter(BehaviourContext context) => Calls.Add("enter");
        /// <summary>
        /// Never ends by itself, so an exit in the list can only come from the node being stopped.
        /// </summary>
        protected override NodeStatus OnTick(BehaviourContext context) => NodeStatus.Running;
        protected override void OnExit(BehaviourContext context, NodeStatus status) => Calls.Add("exit " + status);
        protected override void OnAbort(BehaviourContext context) => Calls.Add("abort");
    }

    [Fact]
    public void Switching_the_runner_off_aborts_the_running_action_and_on_again_starts_afresh()
    {
        using var world = TestWorld.New();
        var patrol = new Patrol();
        var enemy = new GameObject("Enemy", world);
        var runner = enemy.AddComponent<BehaviourTreeRunner>();
        runner.Tree = new BehaviourTree(patrol);
        world.RunFor(0.1f, Frame);

        enemy.SetActive(false);
        // No frame runs between SetActive and this check, so the abort happens inside the call. An
        // aborted node also gets its exit, with Failure as the status.
        Assert.Equal(["enter", "abort", "exit Failure"], patrol.Calls);

        enemy.SetActive(true);
        world.Step(Frame);
        Assert.Equal(["enter", "abort", "exit Failure", "enter"], patrol.Calls);
    }

    [Fact]
    public void A_tree_that_does_not_restart_stays_complete()
    {
        using var world = TestWorld.New();
        int runs = 0;
        var runner = new GameObject("Once", world).AddComponent<BehaviourTreeRunner>();
        // Half a second is about 30 frames, so a tree that restarted would push the count far
        // above one.
        var tree = new BehaviourTree(new ActionNode(_ => runs++)) { RestartWhenComplete = false };
        runner.Tree = tree;

        world.RunFor(0.5f, Frame);

        Assert.Equal(1, runs);
        Assert.True(tree.IsComplete);
        tree.Restart(runner.Context);
        world.Step(Frame);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_throwing_action_is_reported_and_the_tree_runs_again_next_frame()
    {
        using var world = TestWorld.New();
        Faults.Expect<InvalidOperationException>("no gun");
        int ticks = 0;
        var runner = new GameObject("Enemy", world).AddComponent<BehaviourTreeRunner>();
        // The counter goes up before the throw, so the failed tick counts too. The three frames
        // give a throw, then Running twice.
        var action = new ActionNode(_ => { if (++ticks == 1) throw new InvalidOperationException("no gun"); return NodeStatus.Running; });
        // A wait of zero succeeds at once, so a run that starts from the top reaches the action in
        // the same frame.
        runner.Tree = new BehaviourTree(new Sequence(new Wait(0f), action));

        using (Log.Capture()) world.RunFor(3 * Frame, Frame);

        Assert.Single(Faults.Expected);
        Assert.Equal(3, ticks);
        Assert.True(action.IsRunning);
    }

    [Fact]
    public void A_tree_finds_its_nodes_by_name()
    {
        var wait = new Wait(1f) { Name = "Think" };
        var tree = new BehaviourTree(new Selector(new Sequence(new CompareVariable("InGame"), wait), new Wait(2f)));

        Assert.Same(wait, tree.Find("Think"));
        // The five are the selector, the sequence, its condition, the named wait and the
        // two-second wait. The root counts as a node, and nested levels are included.
        Assert.Equal(5, tree.Nodes().Count());
        Assert.Null(tree.Find("Nothing"));
    }
}
