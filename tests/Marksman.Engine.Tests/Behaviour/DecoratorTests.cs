/*
 * Checks the nodes that wrap one child and change its result, repeat it, or limit when and how
 * long it runs. A scripted probe is the child, and its log and tick count show whether the
 * decorator let a tick through. Time moves only through context.Advance, so the cooldown and time
 * limit tests place their ticks exactly before and on a boundary. Tests that tick repeatedly must
 * pass the same context, because it holds the clock.
 */
using Marksman.Engine;
using static Marksman.Engine.Tests.Behaviour.BehaviourTestKit;

namespace Marksman.Engine.Tests.Behaviour;

public class DecoratorTests
{
    [Theory]
    [InlineData('S', 'F', 'S')]
    [InlineData('F', 'S', 'S')]
    [InlineData('R', 'R', 'R')]
    public void Inverter_and_always_succeed_change_the_result_but_not_running(char child, char inverted, char succeeded)
    {
        var log = new List<string>();

        // Each decorator gets a probe of its own, so neither sees a child that has already been
        // ticked.
        Assert.Equal(Status(inverted), new Inverter(new Probe("x", log, Status(child))).Tick(Context()));
        Assert.Equal(Status(succeeded), new AlwaysSucceed(new Probe("y", log, Status(child))).Tick(Context()));
    }

    [Fact]
    public void A_repeater_runs_its_child_the_given_number_of_times_one_per_tick()
    {
        var log = new List<string>();
        var child = new Probe("fire", log, NodeStatus.Success);
        var repeater = new Repeater(child, 3);
        var context = Context();

        // The first two successes are reported as Running because runs remain, and the third ends
        // the count. Three enters show that the child starts afresh each time.
        Assert.Equal(NodeStatus.Running, repeater.Tick(context));
        Assert.Equal(NodeStatus.Running, repeater.Tick(context));
        Assert.Equal(NodeStatus.Success, repeater.Tick(context));
        Assert.Equal(3, log.Count(l => l == "fire.enter"));
    }

    [Fact]
    public void A_repeater_without_a_count_never_ends_and_one_that_ends_on_failure_stops()
    {
        var log = new List<string>();
        var forever = new Repeater(new Probe("a", log, NodeStatus.Failure));
        // Five runs are allowed, but the child's second result is a failure, so the repeater stops
        // there.
        var strict = new Repeater(new Probe("b", log, NodeStatus.Success, NodeStatus.Failure), 5) { EndOnFailure = true };
        var context = Context();

        for (int i = 0; i < 100; i++) Assert.Equal(NodeStatus.Running, forever.Tick(context));
        Assert.Equal(NodeStatus.Running, strict.Tick(context));
        Assert.Equal(NodeStatus.Failure, strict.Tick(context));
        // A count of zero succeeds on the first tick, unlike a missing count, which means no end.
        Assert.Equal(NodeStatus.Success, new Repeater(new Probe("c", log), 0).Tick(context));
    }

    [Fact]
    public void Until_fail_and_until_success_repeat_until_their_result_comes()
    {
        var log = new List<string>();
        var context = Context();
        // Success and Running both keep this one going. The child's Failure is the awaited result
        // and is reported as Success.
        var untilFail = new UntilFail(new Probe("a", log, NodeStatus.Success, NodeStatus.Running, NodeStatus.Failure));
        var untilSuccess = new UntilSuccess(new Probe("b", log, NodeStatus.Failure, NodeStatus.Success));

        Assert.Equal(NodeStatus.Running, untilFail.Tick(context));
        Assert.Equal(NodeStatus.Running, untilFail.Tick(context));
        Assert.Equal(NodeStatus.Success, untilFail.Tick(context));
        Assert.Equal(NodeStatus.Running, untilSuccess.Tick(context));
        Assert.Equal(NodeStatus.Success, untilSuccess.Tick(context));
    }

    [Fact]
    public void A_cooldown_fails_without_running_its_child_until_the_time_is_up()
    {
        var log = new List<string>();
        var fire = new Probe("fire", log, NodeStatus.Success);
        var cooldown = new Cooldown(fire, 2f);
        var context = Context();

        Assert.Equal(NodeStatus.Success, cooldown.Tick(context));
        // At 1.5 of the 2 seconds the tick is refused. Another 0.5 reaches exactly 2, which
        // already counts as ready.
        context.Advance(1.5f);
        Assert.Equal(NodeStatus.Failure, cooldown.Tick(context));
        context.Advance(0.5f);
        Assert.Equal(NodeStatus.Success, cooldown.Tick(context));
        // Three ticks of the cooldown reached the child only twice, so the refused one never
        // touched it.
        Assert.Equal(2, fire.Ticks);
    }

    [Fact]
    public void A_cooldown_lets_a_running_child_finish()
    {
        var log = new List<string>();
        var aim = new Probe("aim", log, NodeStatus.Running, NodeStatus.Running, NodeStatus.Success);
        var cooldown = new Cooldown(aim, 1f);
        var context = Context();

        // The cooldown does not block a child that is already under way, not even at 1.0 s, when
        // the child finishes.
        Assert.Equal(NodeStatus.Running, cooldown.Tick(context));
        context.Advance(0.5f);
        Assert.Equal(NodeStatus.Running, cooldown.Tick(context));
        context.Advance(0.5f);
        Assert.Equal(NodeStatus.Success, cooldown.Tick(context));
        context.Advance(0.5f);
        // This is 1.5 s after the child started but only 0.5 s after it finished. Not being ready
        // shows that the one second counts from the finish.
        Assert.False(cooldown.IsReady(context));
    }

    [Fact]
    public void A_time_limit_aborts_a_child_that_runs_too_long()
    {
        var log = new List<string>();
        var aim = new Probe("aim", log, NodeStatus.Running);
        var limited = new TimeLimit(aim, BehaviourValue.Global("AimTime"));
        var context = Context();
        context.Globals.Set("AimTime", 1f);

        Assert.Equal(NodeStatus.Running, limited.Tick(context));
        // At 0.9 s the child may go on. The next 0.1 reaches the limit of 1 exactly, and that is
        // enough to fail.
        context.Advance(0.9f);
        Assert.Equal(NodeStatus.Running, limited.Tick(context));
        context.Advance(0.1f);
        Assert.Equal(NodeStatus.Failure, limited.Tick(context));
        // Only two Running entries for three ticks: at the limit the child is aborted without
        // another tick.
        Assert.Equal(["aim.enter", "aim.Running", "aim.Running", "aim.abort", "aim.exit"], log);
    }
}
