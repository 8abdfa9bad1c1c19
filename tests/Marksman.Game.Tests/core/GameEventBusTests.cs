/*
 * Checks GameEventBus, which keeps a small row of listener slots for each event and calls them in
 * slot order. Unlike EventManager, it walks the live slots, so a change made during a dispatch can
 * affect the same pass. Most checks use Listener objects that write their names into a shared
 * list, whose content then shows who ran and when. The table belongs to the current world, so a
 * TestGame must exist before a listener is added.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Core;

public class GameEventBusTests
{
    /// <summary>
    /// The list is shared by the listeners of a test, while each object is its own receiver: two
    /// with the same name are still different listeners to the bus.
    /// </summary>
    sealed class Listener(string name, List<string> calls)
    {
        public readonly string Name = name;
        public void On(GameEvent e) => calls.Add(Name);
    }

    [Fact]
    public void Listeners_run_in_slot_order_and_a_new_one_fills_the_gap_a_removal_left()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        var c = new Listener("C", calls);

        GameEventBus.AddListener(Events.GAMEPAUSE, a.On);
        GameEventBus.AddListener(Events.GAMEPAUSE, b.On);
        GameEventBus.Dispatch(Events.GAMEPAUSE);
        Assert.Equal(["A", "B"], calls);

        // Removal works with a freshly built delegate of the same receiver and method.
        Assert.True(GameEventBus.RemoveListener(Events.GAMEPAUSE, new Action<GameEvent>(a.On)));
        // A's removal left slot 0 empty and B in slot 1. C takes slot 0, so it runs before B
        // although it was added later.
        GameEventBus.AddListener(Events.GAMEPAUSE, c.On);
        calls.Clear();
        GameEventBus.Dispatch(Events.GAMEPAUSE);
        Assert.Equal(["C", "B"], calls);
    }

    [Fact]
    public void A_listener_registered_twice_is_called_once_and_removing_an_unknown_one_is_false()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        var a = new Listener("A", calls);

        GameEventBus.AddListener(Events.TIMEUP, a.On);
        // The second add is ignored, whereas EventManager would call the listener twice.
        GameEventBus.AddListener(Events.TIMEUP, a.On);
        GameEventBus.Dispatch(Events.TIMEUP);

        Assert.Equal(["A"], calls);
        // This listener has another receiver, so it matches nothing; in the next line the receiver
        // is known, but only under TIMEUP.
        Assert.False(GameEventBus.RemoveListener(Events.TIMEUP, new Listener("B", calls).On));
        Assert.False(GameEventBus.RemoveListener(Events.GAMECONTINUE, a.On));
    }

    [Fact]
    public void During_a_dispatch_a_listener_can_remove_itself_and_add_one_that_is_called_in_the_same_pass()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        var late = new Listener("late", calls);
        var removedEarly = new Listener("removed", calls);
        // Needs a value before the lambda is built, because the lambda refers to this variable to
        // remove itself.
        Action<GameEvent>? self = null;
        self = e =>
        {
            calls.Add("self");
            // The order matters. Slot 1 is freed, late takes it, and only then is slot 0 given up.
            // If this listener left first, late would land in slot 0, which the pass has already
            // gone by, and would not run until the next dispatch.
            GameEventBus.RemoveListener(Events.GAMECONTINUE, removedEarly.On);
            GameEventBus.AddListener(Events.GAMECONTINUE, late.On); // takes slot 1, after this one
            GameEventBus.RemoveListener(Events.GAMECONTINUE, self!);
        };
        GameEventBus.AddListener(Events.GAMECONTINUE, self);
        GameEventBus.AddListener(Events.GAMECONTINUE, removedEarly.On);

        GameEventBus.Dispatch(Events.GAMECONTINUE);
        Assert.Equal(["self", "late"], calls);

        calls.Clear();
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void Every_listener_gets_its_own_event_with_the_same_payload()
    {
        using var game = new TestGame();
        var seen = new List<GameEvent>();
        var payload = new object();
        // Two separate lambdas count as two listeners although their code is the same; one
        // delegate added twice would be kept once.
        GameEventBus.AddListener(Events.ENEMYDIE, e => seen.Add(e));
        GameEventBus.AddListener(Events.ENEMYDIE, e => seen.Add(e));

        GameEventBus.Dispatch(Events.ENEMYDIE, payload);

        Assert.Equal(2, seen.Count);
        // The event objects differ, but the payload is the same reference, so a change inside the
        // payload would be visible to both listeners.
        Assert.NotSame(seen[0], seen[1]);
        Assert.All(seen, e => { Assert.Equal((int)Events.ENEMYDIE, e.id); Assert.Same(payload, e.data); });
    }

    [Fact]
    public void A_ninth_listener_is_dropped_with_an_error_line_and_the_others_still_run()
    {
        using var game = new TestGame();
        using var log = Log.Capture();
        var calls = new List<string>();
        // Nine listeners meet eight slots: L1 to L8 are kept, and L9 is refused with one error
        // line and no exception.
        var listeners = Enumerable.Range(1, 9).Select(i => new Listener("L" + i, calls)).ToList();
        foreach (var l in listeners) GameEventBus.AddListener(Events.USEMEDIKIT, l.On);

        GameEventBus.Dispatch(Events.USEMEDIKIT);

        Assert.Equal(listeners.Take(8).Select(l => l.Name), calls);
        Assert.Single(log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_failing_listener_stops_the_pass_and_reaches_the_caller()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        // Sits in the first slot. The bus does not catch the exception, so the listener in the
        // next slot is not reached.
        GameEventBus.AddListener(Events.GAMESTART, _ => throw new InvalidOperationException("boom"));
        GameEventBus.AddListener(Events.GAMESTART, new Listener("after", calls).On);

        Assert.Throws<InvalidOperationException>(() => GameEventBus.Dispatch(Events.GAMESTART));
        Assert.Empty(calls);
    }

    [Fact]
    public void Each_world_has_its_own_table()
    {
        // Outlives both worlds, so a call that leaked from the first world's listener into the
        // second dispatch would show up here.
        var calls = new List<string>();
        using (var first = new TestGame())
            GameEventBus.AddListener(Events.MAINMENU, new Listener("old", calls).On);

        using var second = new TestGame();
        GameEventBus.Dispatch(Events.MAINMENU);
        Assert.Empty(calls);
    }
}
