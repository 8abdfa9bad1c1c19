/*
 * Checks the test tools themselves: that a fault inside a component fails the test that caused it,
 * and that a timed-out wait names what it waited for. A Throwing component raises the faults, and
 * TestGame reports them at the step and once more at dispose.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Core;

public class TestHarnessTests
{
    sealed class Throwing : Component
    {
        /// <summary>
        /// A field, so a test can change the fault between two frames.
        /// </summary>
        public string message = "boom";
        protected override void OnUpdate() => throw new InvalidOperationException(message);
    }

    [Fact]
    public void A_component_that_throws_fails_the_step_where_it_threw_and_again_at_dispose()
    {
        // There is no using here, because Dispose is itself expected to throw and is called inside
        // the last assertion.
        var game = new TestGame();
        new GameObject("Faulty", game.World).AddComponent<Throwing>();

        var step = Assert.Throws<InvalidOperationException>(() => game.Step());
        Assert.Contains("InvalidOperationException: boom", step.Message);
        Assert.IsType<InvalidOperationException>(step.InnerException);
        Assert.Throws<InvalidOperationException>(game.Dispose);
    }

    [Fact]
    public void An_expected_fault_passes_and_is_kept_but_another_one_still_fails()
    {
        var game = new TestGame();
        var faulty = new GameObject("Faulty", game.World).AddComponent<Throwing>();
        game.Faults.Expect<InvalidOperationException>("boom");

        game.Step(3);
        Assert.Equal(3, game.Faults.Expected.Count);

        faulty.message = "something else";
        Assert.Throws<InvalidOperationException>(() => game.Step());
        faulty.GameObject.SetActive(false);
        // The unexpected fault is still owed at dispose.
        Assert.Throws<InvalidOperationException>(game.Dispose);
    }

    [Fact]
    public void A_wait_that_times_out_fails_by_its_name()
    {
        using var game = new TestGame();

        // Half a second at 60 frames per second is a limit of 30 frames.
        var e = Assert.Throws<TimeoutException>(() => game.WaitFor("the impossible", () => false, seconds: 0.5f));

        Assert.Contains("the impossible", e.Message);
        Assert.Contains("0.5 s", e.Message);
        game.WaitFor("the third frame", () => game.World.Time.FrameCount >= 3, seconds: 1);
    }
}
