/*
 * Tests the guard that fails a test when a component's fault was reported, by running a second
 * guard inside the test. UnderOwnGuard starts it, runs the body, then hands its closing step to
 * the caller, which asserts that it throws.
 */
namespace Marksman.Engine.Tests;

public class TestWorldTests
{
    const float Frame = 1f / 60f;

    sealed class Throwing : Component
    {
        public string message = "boom";
        protected internal override void OnUpdate() => throw new InvalidOperationException(message);
    }

    /// <summary>Runs <paramref name="test"/> under a guard of its own, as the assembly runs every test, and ends it the same way.</summary>
    static void UnderOwnGuard(Action test, Action<Action> endOfTest)
    {
        var guard = new FailOnReportedFaultsAttribute();
        // Saved before the inner guard starts and restored in the finally block, so faults
        // provoked here do not count against the surrounding test.
        var outer = Faults.Running.Value;
        guard.Before(null!);
        try
        {
            test();
            endOfTest(() => guard.After(null!));
        }
        finally { Faults.Running.Value = outer; }
    }

    [Fact]
    public void A_fault_a_test_world_reports_fails_the_step_where_it_happened_and_again_when_the_test_ends()
    {
        // Catching the exception from Step does not settle the fault: the end of the test must
        // throw too.
        UnderOwnGuard(() =>
        {
            using var world = TestWorld.New();
            new GameObject("Faulty", world).AddComponent<Throwing>();

            var step = Assert.Throws<InvalidOperationException>(() => world.Step(Frame));
            Assert.Contains("InvalidOperationException: boom", step.Message);
            Assert.IsType<InvalidOperationException>(step.InnerException);
        }, end => Assert.Throws<InvalidOperationException>(end));
    }

    [Fact]
    public void An_expected_fault_passes_and_is_kept_but_another_one_still_fails()
    {
        UnderOwnGuard(() =>
        {
            using var world = TestWorld.New();
            var faulty = new GameObject("Faulty", world).AddComponent<Throwing>();
            Faults.Expect<InvalidOperationException>("boom");

            for (int i = 0; i < 3; i++) world.Step(Frame);
            Assert.Equal(3, Faults.Expected.Count);

            // The exception type still matches, but the expectation also covers the message, so
            // this fault is not excused.
            faulty.message = "something else";
            Assert.Throws<InvalidOperationException>(() => world.Step(Frame));
            faulty.GameObject.SetActive(false);
        }, end => Assert.Throws<InvalidOperationException>(end));
    }
}
