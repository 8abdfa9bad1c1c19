/*
 * Covers the label that counts towards the player's balance and the handler that pays for kills
 * and shows a popup over the enemy. The Display and Handler helpers each build a game, run one
 * frame so that the components have started, and hand the game to the caller to dispose. The
 * balance lives in Player.CurrentUser and begins at 500 in these tests. UseMoney takes an amount
 * to spend, so a negative argument adds coins.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Shop;

public class MoneyTests
{
    static (TestGame game, MoneyDisplay display, UiText label) Display()
    {
        var game = new TestGame();
        _ = Player.CurrentUser;
        var canvas = MenuUi.Canvas(game.World, "Canvas", 0);
        var label = MenuUi.Text(MenuUi.Node("Coins", canvas, 0, 0, 200, 40), "", 30);
        var display = label.GameObject.AddComponent<MoneyDisplay>();
        game.Step();
        return (game, display, label);
    }

    static List<string> Frames(TestGame game, UiText label, int count)
    {
        var seen = new List<string>();
        // The text is read before the step, so entry 0 is the label as it stood on entry and entry
        // i follows i frames.
        for (int i = 0; i < count; i++) { seen.Add(label.Text); game.Step(); }
        return seen;
    }

    [Fact]
    public void The_label_counts_a_thousand_coins_up_in_a_hundred_steps_of_ten()
    {
        var (game, display, label) = Display();
        using var _ = game;
        Assert.Equal("500", label.Text);

        Player.CurrentUser.UseMoney(-1000);
        var shown = Frames(game, label, 101).Select(int.Parse).ToList();

        // The first step is made within UseMoney itself, before a frame has run. From 510, 99 more
        // steps of 10 reach 1500 at index 99.
        Assert.Equal(510, shown[0]);
        // The 101 samples give 100 pairs; the last is left out because the count has stopped by
        // then and its difference is no longer 10.
        Assert.All(shown.Zip(shown.Skip(1)).Take(99), pair => Assert.Equal(10, pair.Second - pair.First));
        Assert.Equal(1500, shown[99]);
        Assert.Equal(1500, display.currentDisplay);
    }

    /// <summary>
    /// Rounding goes towards positive infinity, not away from zero: a gain of 250 gives 2.5 and so
    /// 3, a spend of 250 gives -2.5 and so -2.
    /// </summary>
    [Theory]
    [InlineData(-250, 3)]
    [InlineData(250, -2)]
    public void A_step_is_the_change_over_a_hundred_rounded_up(int spent, int step)
    {
        var (game, _, label) = Display();
        using var __ = game;

        Player.CurrentUser.UseMoney(spent);

        Assert.Equal(500 + step, int.Parse(label.Text));
    }

    [Fact]
    public void A_small_spend_shows_the_new_total_at_once()
    {
        var (game, display, label) = Display();
        using var _ = game;

        // By the step rule a spend of 50 gives -0.5, which rounds up to 0. Such a step could not
        // move the label, so the total has to be shown directly.
        Player.CurrentUser.UseMoney(50);
        game.Step();

        Assert.Equal("450", label.Text);
        Assert.Equal(450, display.currentDisplay);
    }

    [Fact]
    public void Changes_in_quick_succession_end_on_the_final_total()
    {
        var (game, _, label) = Display();
        using var __ = game;

        // A long count up, then a spend that the first count would overshoot if it ran on.
        Player.CurrentUser.UseMoney(-1000);
        game.Step(3);
        Player.CurrentUser.UseMoney(50);
        // Longer than the hundred or so steps a count takes, so the label is read at rest.
        game.Step(200);

        Assert.Equal("1450", label.Text);
        Assert.Equal(1450, Player.CurrentUser.Money);
    }

    [Fact]
    public void A_profile_refresh_from_the_backend_recounts_the_label()
    {
        var (game, _, label) = Display();
        using var __ = game;

        Player.CurrentUser.Money = 800;
        EventDispatcher.GetInstance().GetEventManagerInstance.TriggerEvent(EventStringEnum.OnSelfInfoChanged);
        // From 500 to 800 is 3 a step and so about 100 frames; 120 leaves some to spare.
        game.Step(120);

        Assert.Equal("800", label.Text);
    }

    static (TestGame game, MoneyHandler handler, GameObject canvas) Handler(bool withTemplate = true)
    {
        var game = new TestGame();
        _ = Player.CurrentUser;
        // Placing the popup over an enemy means projecting a world position to the screen, which
        // takes a main camera found by this tag.
        var eye = new GameObject("Camera", game.World) { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        var canvas = MenuUi.Canvas(game.World, "Hud", 0);
        var handler = new GameObject("Money", game.World).AddComponent<MoneyHandler>();
        // Popups are put under this canvas, which is where the tests search for them.
        handler.parentTran = canvas.RectTransform;
        if (withTemplate)
            handler.money = new Template("Popup", w =>
            {
                var popup = new GameObject("Popup", true, w);
                var text = new GameObject("Text", true, w);
                text.Transform.SetParent(popup.Transform, false);
                text.AddComponent<UiText>();
                popup.AddComponent<MoneyBounsMove>().distance = 40;
                return popup;
            });
        game.Step();
        return (game, handler, canvas);
    }

    static void Kill(TestGame game, int score, bool head)
    {
        var enemy = new GameObject("Enemy", game.World);
        // Straight ahead of the camera, which keeps its default pose, so the popup lands on the
        // screen's vertical centre line.
        enemy.Transform.Position = new Vector3(0, 0, 20);
        GameEventBus.Dispatch(Events.ENEMYDIE, new EnemyDeadInfo { score = score, headShot = head, transform = enemy.Transform });
    }

    /// <summary>
    /// 25 for a headshot is 37.5 and pays 38; cutting off the fraction would pay 37.
    /// </summary>
    [Theory]
    [InlineData(10, true, 15)]
    [InlineData(10, false, 10)]
    [InlineData(25, true, 38)]
    public void A_kill_pays_its_score_half_again_for_a_headshot_and_shows_it_over_the_enemy(int score, bool head, int paid)
    {
        var (game, _, canvas) = Handler();
        using var __ = game;

        Kill(game, score, head);

        // No frame is stepped after the kill, so payment and popup must both happen during the
        // dispatch.
        Assert.Equal(500 + paid, Player.CurrentUser.Money);
        var popup = Assert.Single(canvas.GetComponentsInChildren<MoneyBounsMove>());
        Assert.Equal($"+ {paid}", popup.Transform.Find("Text")!.GameObject.GetComponent<UiText>()!.Text);
        // Two units above the enemy, in the middle of the screen: above the canvas's centre line.
        Assert.True(game.World.Ui.TryGetCanvasRect(popup.GameObject.RectTransform!, out var at));
        // The canvas is 1280 by 720 with Y growing downwards, so 640 is the middle and a Y below
        // 360 is the upper half.
        Assert.Equal(640, at.Center.X, 1);
        Assert.True(at.Center.Y < 360);
    }

    [Fact]
    public void A_popup_rises_and_goes_after_its_time()
    {
        var (game, _, canvas) = Handler();
        using var __ = game;
        Kill(game, 10, false);
        var popup = canvas.GetComponentsInChildren<MoneyBounsMove>()[0].GameObject;
        game.World.Ui.TryGetCanvasRect(popup.RectTransform!, out var before);

        game.World.RunFor(0.5f);
        game.World.Ui.TryGetCanvasRect(popup.RectTransform!, out var half);
        Assert.True(half.Y < before.Y);
        // Makes 1.1 seconds in total, by which time the popup must have destroyed itself.
        game.World.RunFor(0.6f);

        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Without_the_popup_template_a_kill_pays_nothing()
    {
        var (game, _, _) = Handler(withTemplate: false);
        using var __ = game;

        Kill(game, 10, true);
        // The event can carry any object; a payload that is not an EnemyDeadInfo must leave the
        // balance alone too.
        GameEventBus.Dispatch(Events.ENEMYDIE, "not a kill");

        Assert.Equal(500, Player.CurrentUser.Money);
    }
}
