/*
 * Checks the event manager that maps string codes to listeners and is reached through
 * EventDispatcher. The listeners registered on a code fix its delegate type; adding, removing or
 * triggering with another signature throws EventSignatureException until the code is empty again.
 * Each test creates a TestGame before it touches Bus, because the manager belongs to the current
 * world. Receivers write their calls into a list, which shows who ran, in what order and with what
 * value.
 */
namespace Marksman.Game.Tests.Core;

public class EventManagerTests
{
    /// <summary>
    /// Its handlers are named methods, so writing r.OnFlag twice builds two delegates that compare
    /// equal. The tests for double registration and removal depend on that.
    /// </summary>
    sealed class Receiver
    {
        public readonly List<string> Calls = [];
        public void OnGun(int index) => Calls.Add("gun " + index);
        public void OnPlain() => Calls.Add("plain");
        public void OnFlag(bool on) => Calls.Add("flag " + on);
    }

    /// <summary>
    /// Looks the manager up on every use and does not keep it, so it follows the world of the
    /// running test.
    /// </summary>
    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    [Fact]
    public void A_one_integer_listener_is_called_with_the_value_and_a_bool_trigger_is_refused_with_the_exact_message()
    {
        using var game = new TestGame();
        var r = new Receiver();
        Bus.AddEventListener<int>(EventStringEnum.OnSwitchGun, r.OnGun);

        Bus.TriggerEvent(EventStringEnum.OnSwitchGun, 3);
        Assert.Equal(["gun 3"], r.Calls);

        var error = Assert.Throws<EventSignatureException>(() => Bus.TriggerEvent(EventStringEnum.OnSwitchGun, true));
        Assert.Equal("triggerEvnet On_OnSwitchGun error : eventCode of parameters are not match. Needed type System.Action`1[System.Int32], given p1 type System.Boolean.", error.Message);
        // The refused trigger threw before any listener ran, so the list still holds only the
        // first call.
        Assert.Equal(["gun 3"], r.Calls);
    }

    /// <summary>
    /// Each row acts on a code that the test below has registered with an Action&lt;int&gt;, which
    /// is why that type appears as the needed one. The texts are compared in full, spelling and
    /// spacing included, so a change of wording in the manager must be repeated here.
    /// </summary>
    public static TheoryData<Action<EventManager>, string> Mismatches => new()
    {
        { m => m.AddEventListener("code", () => { }),
          "trying to add incorrect eventCode Is code  need Listener eventCode Is System.Action`1[System.Int32] , given listener eventCode Is System.Action." },
        { m => m.RemoveEventListener<string>("code", _ => { }),
          "trying to remove incorrect eventCode Is code  need Listener eventCode Is System.Action`1[System.Int32] , given listener eventCode Is System.Action`1[System.String]." },
        { m => m.TriggerEvent("code"),
          "triggerEvnet code error : eventCode of parameters are not match." },
        { m => m.TriggerEvent("code", "id", 2),
          "triggerEvnet code error : eventCode of parameters are not match. Needed typeSystem.Action`1[System.Int32], given p1 p2 type [System.String], [typeSystem.Int32]." },
        { m => m.TriggerEvent("code", 1, 2f, true),
          "triggerEvnet code error : eventCode of parameters are not match. Needed typeSystem.Action`1[System.Int32], given p1 p2 p3 type [System.Int32], [typeSystem.Single],[4]." },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_signature_mismatch_raises_its_exact_message_and_changes_nothing(Action<EventManager> act, string message)
    {
        using var game = new TestGame();
        var r = new Receiver();
        Bus.AddEventListener<int>("code", r.OnGun);

        var error = Assert.Throws<EventSignatureException>(() => act(Bus));

        Assert.Equal(message, error.Message);
        // A refused add must not append its listener, and a refused removal must not take out the
        // one that is there.
        Assert.Single(Bus.EventDict["code"]);
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void Once_a_code_has_no_listeners_another_signature_may_take_it()
    {
        using var game = new TestGame();
        var r = new Receiver();
        Bus.AddEventListener<int>("code", r.OnGun);
        // Removing the last listener frees the signature. Without this line the next add would
        // throw, as the first row of Mismatches shows.
        Bus.RemoveEventListener<int>("code", r.OnGun);

        Bus.AddEventListener("code", r.OnPlain);
        Bus.TriggerEvent("code");

        Assert.Equal(["plain"], r.Calls);
    }

    [Fact]
    public void An_equal_listener_added_twice_runs_twice_and_one_removal_takes_out_one()
    {
        using var game = new TestGame();
        var r = new Receiver();
        Bus.AddEventListener<bool>(EventStringEnum.OnGunZoom, r.OnFlag);
        Bus.AddEventListener<bool>(EventStringEnum.OnGunZoom, r.OnFlag);

        Bus.TriggerEvent(EventStringEnum.OnGunZoom, true);
        // A newly built delegate still matches, since delegates are equal when target and method
        // are. It takes out one of the two entries, so true is heard twice and false once.
        Bus.RemoveEventListener<bool>(EventStringEnum.OnGunZoom, new Action<bool>(r.OnFlag));
        Bus.TriggerEvent(EventStringEnum.OnGunZoom, false);

        Assert.Equal(["flag True", "flag True", "flag False"], r.Calls);
        Assert.True(Bus.IsContainsEvent(EventStringEnum.OnGunZoom));
    }

    [Fact]
    public void Codes_nobody_registered_do_nothing_on_trigger_or_remove()
    {
        using var game = new TestGame();
        var r = new Receiver();

        Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseFailed, "sku");
        Bus.RemoveEventListener(EventStringEnum.OnGooglePlayPurchaseFailed, r.OnPlain);

        // Neither call throws, and neither leaves an empty entry behind for the code.
        Assert.False(Bus.IsContainsEvent(EventStringEnum.OnGooglePlayPurchaseFailed));
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_trigger_do_not_change_that_pass()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        Action added = () => calls.Add("added");
        // Changes the list while the trigger is walking it. The pass keeps to the listeners it
        // began with, so "second" still runs after its removal and "added" does not.
        Bus.AddEventListener("code", () =>
        {
            calls.Add("first");
            Bus.RemoveEventListener("code", second);
            Bus.AddEventListener("code", added);
        });
        Bus.AddEventListener("code", second);

        Bus.TriggerEvent("code");
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void The_dispatcher_is_one_per_world()
    {
        // Declared outside the using block so that the first world's manager can be compared with
        // the second world's after the first is disposed.
        EventManager first;
        using (var game = new TestGame())
        {
            first = Bus;
            Assert.Same(first, EventDispatcher.GetInstance().GetEventManagerInstance);
        }
        using var next = new TestGame();
        Assert.NotSame(first, Bus);
    }
}
