/*
 * Checks chains that run through several systems: the store sheet and the game clock, the medikit
 * button and the store, and the result screen with its trial gun. The purchase tests use a
 * StoreTestGame whose answer is set in advance, start the store, and then step frames until the
 * answer arrives. The trial test builds the mission shop and the finish screen on one object and
 * uses a fake video provider.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;
using Marksman.Game.Tests.Shop;

namespace Marksman.Game.Tests.Economy;

public class WiringTests
{
    /// <summary>
    /// Asked for anew on each use, so no test holds on to an event manager from an earlier one.
    /// </summary>
    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    [Theory]
    [InlineData(StoreAnswer.Succeed)]
    [InlineData(StoreAnswer.Cancel)]
    public void The_store_sheet_holds_the_game_still_until_its_answer_has_been_handled(StoreAnswer answer)
    {
        using var store = new StoreTestGame(s => { s.Answer = answer; s.AutoAnswerSeconds = 0.5f; });
        store.StartStore();
        // No time scale is negative, so a listener that was never called fails the check for 0.
        float scaleSeenByListener = -1;
        Bus.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, _ => scaleSeenByListener = store.World.Time.TimeScale);
        Bus.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseFailed, _ => scaleSeenByListener = store.World.Time.TimeScale);

        store.Gateway.BuyProduct("com.medikit.add");
        store.Step();
        // One frame in, the answer due after 0.5 seconds is still open and the game stands still.
        // The answer arrives all the same, so its delay cannot depend on the scaled time.
        Assert.Equal(0f, store.World.Time.TimeScale);

        store.World.RunFor(1f, TestGame.Frame);

        // The scale is still 0 while listeners run and returns to 1 only after them.
        Assert.Equal(0f, scaleSeenByListener);
        Assert.Equal(1f, store.World.Time.TimeScale);
    }

    static MedikitButton Medikit(World world)
    {
        var go = new GameObject("Medikit", world);
        return go.AddComponent<MedikitButton>();
    }

    [Fact]
    public void The_medikit_button_with_none_left_buys_two_in_the_store()
    {
        using var store = new StoreTestGame(s => s.Answer = StoreAnswer.Succeed);
        store.StartStore();
        // With none left, a click goes to the store instead of using one up.
        Player.CurrentUser.Medikit = 0;
        var button = Medikit(store.World);
        store.Step();

        button.OnClick();
        store.World.RunFor(0.5f, TestGame.Frame);

        Assert.Equal(["com.medikit.add"], store.Successes);
        Assert.Equal(2, Player.CurrentUser.Medikit);
    }

    [Fact]
    public void The_medikit_button_grants_nothing_for_a_purchase_it_did_not_start()
    {
        using var store = new StoreTestGame(s => s.Answer = StoreAnswer.Succeed);
        store.StartStore();
        Player.CurrentUser.Medikit = 0;
        Medikit(store.World);
        store.Step();

        // The product and the success are the same as for a click, but the purchase bypasses the
        // button, so the count must stay at 0.
        store.Gateway.BuyProduct("com.medikit.add");
        store.World.RunFor(0.5f, TestGame.Frame);

        Assert.Single(store.Successes);
        Assert.Equal(0, Player.CurrentUser.Medikit);
    }

    [Fact]
    public void The_result_screen_try_gun_offer_grants_a_trial_through_the_mission_shop()
    {
        using var game = new TestGame();
        var videos = new FakeVideos();
        game.Platform.RewardedVideos = videos;
        // Read only so that the player exists before the shop and the finish screen are built.
        _ = Player.CurrentUser;
        var hud = new GameObject("Hud", game.World);
        MissionShop.Build(hud.Transform, null);
        var finish = hud.AddComponent<GameFinish>();
        game.Step();

        // The end of the mission fills the list of guns to try, so it has to come before TryGun.
        finish.OnGameFinish(new GameEvent((int)Events.GAMEFINISH, null));
        Assert.Equal(7, finish.canTryItemDict.Count);
        finish.TryGun();

        int tried = ArchiveData.GetInstance().GetLocalData("TryGun");
        // The seven guns on offer have ids 2 to 8. Which one is granted is left open, so the id is
        // read back from the saved "TryGun" value.
        Assert.InRange(tried, 2, 8);
        Assert.True(Player.CurrentUser.IsGunActived(tried));
        Assert.Equal(10, Player.CurrentUser.AllBullet);

        // The next mission end takes the trial gun back.
        finish.OnGameFinish(new GameEvent((int)Events.GAMEFINISH, null));
        Assert.False(Player.CurrentUser.IsGunActived(tried));
    }
}
