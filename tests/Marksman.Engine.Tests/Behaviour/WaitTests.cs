/*
 * Checks how long a Wait runs and where it gets its seconds. The clock moves only through
 * context.Advance, and the tick after it is what notices the passed time, so the tests alternate
 * the two on one context.
 */
using Marksman.Engine;
using static Marksman.Engine.Tests.Behaviour.BehaviourTestKit;

namespace Marksman.Engine.Tests.Behaviour;

public class WaitTests
{
    [Fact]
    public void A_wait_runs_for_its_seconds()
    {
        // The first tick starts the clock. At 1.4 s the wait still runs, and at 1.5 s it has
        // reached its length and succeeds.
        var wait = new Wait(1.5f);
        var context = Context();

        Assert.Equal(NodeStatus.Running, wait.Tick(context));
        context.Advance(1.4f);
        Assert.Equal(NodeStatus.Running, wait.Tick(context));
        context.Advance(0.1f);
        Assert.Equal(NodeStatus.Success, wait.Tick(context));
    }

    [Fact]
    public void A_wait_reads_its_seconds_from_a_global_when_it_starts()
    {
        var context = Context();
        context.Globals.Set("EnemyThinkTime", 2f);
        var wait = new Wait(BehaviourValue.Global("EnemyThinkTime"));

        // This tick starts the wait and fixes its length at 2 s. The 0.1 written afterwards would
        // otherwise have ended it by the next tick.
        wait.Tick(context);
        context.Globals.Set("EnemyThinkTime", 0.1f);
        context.Advance(1f);

        Assert.Equal(NodeStatus.Running, wait.Tick(context));
        Assert.Equal(2f, wait.Duration);
        context.Advance(1f);
        Assert.Equal(NodeStatus.Success, wait.Tick(context));
        // The next run takes the new value.
        wait.Tick(context);
        Assert.Equal(0.1f, wait.Duration);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_wait_of_no_time_ends_at_once(float seconds)
    {
        // One tick is enough: zero, negative and NaN lengths never report Running.
        Assert.Equal(NodeStatus.Success, new Wait(seconds).Tick(Context()));
    }

    [Fact]
    public void A_wait_on_a_missing_or_non_numeric_variable_ends_at_once()
    {
        var context = Context();
        // Text gives no number of seconds, so this wait behaves like the one on a variable that
        // does not exist.
        context.Globals.Set("Label", "soon");

        Assert.Equal(NodeStatus.Success, new Wait(BehaviourValue.Global("Missing")).Tick(context));
        Assert.Equal(NodeStatus.Success, new Wait(BehaviourValue.Global("Label")).Tick(context));
    }
}
