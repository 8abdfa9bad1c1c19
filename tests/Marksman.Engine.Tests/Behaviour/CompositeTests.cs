/*
 * Checks the nodes that have several children: sequence, selector, parallel and random selector.
 * Probes with scripted results stand in as children and write their callbacks to a shared log, so
 * a test can compare the composite's status, the number of children reached and the exact order of
 * enter, tick, abort and exit. Nodes are ticked directly with a context and need no world. Tests
 * that tick more than once keep the same context, since its globals carry state from one tick to
 * the next.
 */
using Marksman.Engine;
using static Marksman.Engine.Tests.Behaviour.BehaviourTestKit;

namespace Marksman.Engine.Tests.Behaviour;

public class CompositeTests
{
    // Each letter is one child's result on its first tick: S success, F failure, R running.
    [Theory]
    [InlineData("SSS", 'S', 3)]
    [InlineData("SFS", 'F', 2)]
    [InlineData("FSS", 'F', 1)]
    [InlineData("SRS", 'R', 2)]
    [InlineData("", 'S', 0)]
    public void A_sequence_runs_children_until_one_does_not_succeed(string results, char expected, int ticked)
    {
        var log = new List<string>();
        // Each probe gets the one result its letter stands for. For "SRS" the second child stops
        // the sequence, the third keeps zero ticks, and the count is 2.
        var probes = results.Select((c, i) => new Probe("c" + i, log, Status(c))).ToArray();
        var sequence = new Sequence(probes);

        Assert.Equal(Status(expected), sequence.Tick(Context()));
        Assert.Equal(ticked, probes.Count(p => p.Ticks > 0));
    }

    /// <summary>
    /// The mirror image of the sequence: success or running stops the search, and only failure
    /// moves on. With no children nothing can succeed, so the empty selector fails where the empty
    /// sequence succeeds.
    /// </summary>
    [Theory]
    [InlineData("FFF", 'F', 3)]
    [InlineData("FSF", 'S', 2)]
    [InlineData("SFF", 'S', 1)]
    [InlineData("FRS", 'R', 2)]
    [InlineData("", 'F', 0)]
    public void A_selector_tries_children_until_one_does_not_fail(string results, char expected, int ticked)
    {
        var log = new List<string>();
        var probes = results.Select((c, i) => new Probe("c" + i, log, Status(c))).ToArray();
        var selector = new Selector(probes);

        Assert.Equal(Status(expected), selector.Tick(Context()));
        Assert.Equal(ticked, probes.Count(p => p.Ticks > 0));
    }

    [Fact]
    public void A_sequence_resumes_at_its_running_child_on_the_next_tick()
    {
        var log = new List<string>();
        var first = new Probe("first", log, NodeStatus.Success);
        // Keeps the sequence busy for three ticks, which gives it two chances to go back to the
        // first child.
        var second = new Probe("second", log, NodeStatus.Running, NodeStatus.Running, NodeStatus.Success);
        var sequence = new Sequence(first, second);
        var context = Context();

        Assert.Equal(NodeStatus.Running, sequence.Tick(context));
        Assert.Equal(NodeStatus.Running, sequence.Tick(context));
        Assert.Equal(NodeStatus.Success, sequence.Tick(context));

        // One tick in three shows that the sequence remembers its place and does not run finished
        // children again.
        Assert.Equal(1, first.Ticks);
        Assert.Equal(["first.enter", "first.Success", "first.exit", "second.enter", "second.Running", "second.Running", "second.Success", "second.exit"], log);
    }

    [Fact]
    public void A_reactive_sequence_gives_up_its_running_action_when_a_condition_stops_holding()
    {
        var log = new List<string>();
        var context = Context();
        context.Globals.Set("InGame", true);
        var patrol = new Probe("patrol", log, NodeStatus.Running);
        // A reactive sequence starts from its first child on every tick, so the condition is read
        // before the patrol gets its turn.
        var sequence = new Sequence(new CompareVariable("InGame"), patrol) { Reactive = true };

        Assert.Equal(NodeStatus.Running, sequence.Tick(context));
        Assert.Equal(NodeStatus.Running, sequence.Tick(context));
        context.Globals.Set("InGame", false);

        Assert.Equal(NodeStatus.Failure, sequence.Tick(context));
        // There is no third "patrol.Running": the failed condition ends the patrol before it is
        // ticked again. The abort is logged before the exit.
        Assert.Equal(["patrol.enter", "patrol.Running", "patrol.Running", "patrol.abort", "patrol.exit"], log);
        Assert.False(patrol.IsRunning);
    }

    [Fact]
    public void A_plain_sequence_does_not_look_back_at_its_conditions()
    {
        var log = new List<string>();
        var context = Context();
        context.Globals.Set("InGame", true);
        // Without Reactive the sequence goes straight back to the running patrol, so the cleared
        // global is not read again during this run.
        var sequence = new Sequence(new CompareVariable("InGame"), new Probe("patrol", log, NodeStatus.Running));
        sequence.Tick(context);

        context.Globals.Set("InGame", false);

        Assert.Equal(NodeStatus.Running, sequence.Tick(context));
    }

    [Fact]
    public void A_reactive_selector_switches_to_a_higher_branch_whose_guard_starts_to_pass()
    {
        var log = new List<string>();
        var context = Context();
        context.Globals.Set("PlayerFired", false);
        var takeCover = new Probe("cover", log, NodeStatus.Running);
        var wander = new Probe("wander", log, NodeStatus.Running);
        // The guarded branch comes first and so has priority. While PlayerFired is false its
        // sequence fails and the selector falls through to wander.
        var selector = new Selector(new Sequence(new CompareVariable("PlayerFired"), takeCover), wander) { Reactive = true };

        selector.Tick(context);
        selector.Tick(context);
        context.Globals.Set("PlayerFired", true);
        selector.Tick(context);

        // The old branch is aborted and has exited before the new one enters, so the two actions
        // never overlap.
        Assert.Equal(["wander.enter", "wander.Running", "wander.Running", "wander.abort", "wander.exit", "cover.enter", "cover.Running"], log);
    }

    /// <summary>
    /// The first policy rules success and the second failure. With RequireAll for success, "SR"
    /// must wait for its second child, while "SF" fails at once because a single failure is enough.
    /// With the policies swapped, "RS" succeeds on one success and "FR" waits, since one failure
    /// does not yet decide.
    /// </summary>
    [Theory]
    [InlineData(ParallelPolicy.RequireAll, ParallelPolicy.RequireOne, "SS", 'S')]
    [InlineData(ParallelPolicy.RequireAll, ParallelPolicy.RequireOne, "SF", 'F')]
    [InlineData(ParallelPolicy.RequireAll, ParallelPolicy.RequireOne, "SR", 'R')]
    [InlineData(ParallelPolicy.RequireOne, ParallelPolicy.RequireAll, "RS", 'S')]
    [InlineData(ParallelPolicy.RequireOne, ParallelPolicy.RequireAll, "FR", 'R')]
    [InlineData(ParallelPolicy.RequireOne, ParallelPolicy.RequireAll, "FF", 'F')]
    [InlineData(ParallelPolicy.RequireAll, ParallelPolicy.RequireAll, "SF", 'F')] // all ended, neither rule met
    public void A_parallel_ends_by_its_policies(ParallelPolicy success, ParallelPolicy failure, string results, char expected)
    {
        var log = new List<string>();
        var probes = results.Select((c, i) => new Probe("c" + i, log, Status(c))).ToArray();
        var parallel = new Parallel(success, failure, probes);

        Assert.Equal(Status(expected), parallel.Tick(Context()));
        // Every child gets its tick, even when an earlier one has already settled the result, as
        // the first F does in "FF" only together with the second.
        Assert.All(probes, p => Assert.Equal(1, p.Ticks));
        // Once the parallel has ended, a child that was still running, such as the R in "RS", must
        // have been stopped.
        if (expected != 'R') Assert.All(probes, p => Assert.False(p.IsRunning));
    }

    [Fact]
    public void A_parallel_ticks_its_running_children_together_and_aborts_the_rest_when_it_ends()
    {
        var log = new List<string>();
        var aim = new Probe("aim", log, NodeStatus.Running);
        var count = new Probe("count", log, NodeStatus.Running, NodeStatus.Failure);
        // Without explicit policies, one failing child is enough to fail the whole.
        var parallel = new Parallel(aim, count);
        var context = Context();

        Assert.Equal(NodeStatus.Running, parallel.Tick(context));
        Assert.Equal(NodeStatus.Failure, parallel.Tick(context));

        // The aim is ticked in the second round as well, and is aborted only when the count's
        // failure ends the parallel.
        Assert.Equal(2, aim.Ticks);
        Assert.Contains("aim.abort", log);
    }

    [Fact]
    public void A_random_selector_tries_its_children_in_a_seeded_random_order()
    {
        // All three children succeed at once, so each tick completes a run and the next one draws
        // a new order. Clearing the log before the tick makes its first entry the enter of the
        // child tried first.
        List<string> FirstTried(int seed)
        {
            var log = new List<string>();
            var selector = new RandomSelector(new Probe("a", log, NodeStatus.Success), new Probe("b", log, NodeStatus.Success), new Probe("c", log, NodeStatus.Success));
            var context = Context(seed);
            var first = new List<string>();
            for (int i = 0; i < 300; i++)
            {
                log.Clear();
                selector.Tick(context);
                first.Add(log[0]);
            }
            return first;
        }

        var run = FirstTried(7);

        // Each call builds its own selector and context, so equal lists can only come from the
        // equal seed.
        Assert.Equal(run, FirstTried(7));
        // An even spread over 300 ticks is 100 per child. The range leaves 30 either way for
        // chance, and the fixed seed keeps the outcome the same on every run.
        foreach (var name in new[] { "a", "b", "c" })
            Assert.InRange(run.Count(x => x == name + ".enter"), 70, 130);
    }

    [Fact]
    public void A_random_selector_still_tries_every_child_before_failing()
    {
        var log = new List<string>();
        var selector = new RandomSelector(new Probe("a", log, NodeStatus.Failure), new Probe("b", log, NodeStatus.Failure), new Probe("c", log, NodeStatus.Failure));

        Assert.Equal(NodeStatus.Failure, selector.Tick(Context()));
        // Three failures in a single tick show that the random order skips no child.
        Assert.Equal(3, log.Count(l => l.EndsWith(".Failure")));
    }
}
