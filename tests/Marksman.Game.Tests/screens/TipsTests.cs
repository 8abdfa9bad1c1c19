/*
 * Checks that tips and pop-up messages appear with their text, keep to their place and go after
 * their time. The Tips helper builds a game with the tips panel and runs one frame, and Shown
 * reads the texts of the tip views found in the world. A test asks for a tip, steps a frame so
 * that it appears, then runs time and reads again. The helper hands over a live game, so each
 * caller takes it into a using variable to dispose it.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Screens;

public class TipsTests
{
    static (TestGame game, TipsViewController tips) Tips()
    {
        var game = new TestGame();
        var canvas = MenuUi.Canvas(game.World, "Tips", 0);
        var tips = MenuPanels.Tips(canvas);
        game.Step();
        return (game, tips);
    }

    static List<string> Shown(TestGame game) =>
        game.World.FindObjectsOfType<TipsView>().Select(t => t.tipsLable!.Text).ToList();

    [Fact]
    public void Two_tips_asked_for_in_one_frame_are_both_shown()
    {
        var (game, tips) = Tips();
        using var _ = game;

        Assert.Same(tips, TipsViewController.Instance);
        TipsViewController.Instance!.ShowTips("No money", 2);
        TipsViewController.Instance.ShowTips("Successful", 2);
        game.Step();

        Assert.Equal(["No money", "Successful"], Shown(game));
    }

    [Fact]
    public void Tips_run_down_their_lane_without_covering_each_other_and_the_oldest_makes_room()
    {
        var (game, tips) = Tips();
        using var _ = game;
        var lane = tips.uiRoot!.CanvasRect;
        Assert.Equal(2, tips.Capacity);

        tips.ShowTips("first", 1);
        tips.ShowTips("second", 5);
        game.Step();
        var rects = tips.Shown.Select(t => t.RectTransform!.CanvasRect).ToList();
        Assert.Equal(2, rects.Count);
        Assert.True(rects[0].YMax <= rects[1].Y, "the second tip sits below the first");
        // Canvas Y grows downwards here, so a tip's Y is its top edge and YMax its bottom. The
        // 0.01 absorbs float rounding.
        Assert.All(rects, r => Assert.True(r.Y >= lane.Y - 0.01f && r.YMax <= lane.YMax + 0.01f && r.X >= lane.X - 0.01f && r.XMax <= lane.XMax + 0.01f, "inside the lane"));

        // The first runs its time: the second moves up into its slot.
        game.World.RunFor(1.2f);
        Assert.Equal(["second"], Shown(game));
        // The survivor must take exactly the rectangle recorded for the first tip, not merely move
        // up.
        Assert.Equal(rects[0], tips.Shown[0].RectTransform!.CanvasRect);

        // A full lane drops its oldest tip for the newest.
        tips.ShowTips("third", 5);
        // With the second tip still showing, the third fills the lane to its capacity of two, and
        // this one pushes the second out although its time has not run out.
        tips.ShowTips("fourth", 5);
        game.Step();
        Assert.Equal(["third", "fourth"], Shown(game));
    }

    [Fact]
    public void A_short_tip_goes_within_a_few_frames_and_a_long_one_stays_its_time_of_running_game()
    {
        var (game, tips) = Tips();
        using var _ = game;

        // At 60 frames a second 0.1 seconds is 6 frames, so the 10 frames below outlast it.
        tips.ShowTips("short", 0.1f);
        tips.ShowTips("long", 5);
        game.Step(10);
        Assert.Equal(["long"], Shown(game));

        // Twenty seconds at scale 0 would use up the 5 second tip four times over if its time were
        // not taken from the scaled clock.
        game.World.Time.TimeScale = 0;
        game.World.RunFor(20);
        Assert.Equal(["long"], Shown(game));

        game.World.Time.TimeScale = 1;
        // The 10 frames before the pause count about 0.17 seconds, so this reaches 4.87 of the
        // tip's 5 seconds and the further 0.3 passes the end.
        game.World.RunFor(4.7f);
        Assert.Equal(["long"], Shown(game));
        game.World.RunFor(0.3f);
        Assert.Empty(Shown(game));
    }

    [Fact]
    public void The_mission_reaches_the_tips_of_its_scene_through_the_tips_view()
    {
        var (game, _) = Tips();
        using var __ = game;

        // Looked up by interface, as a caller that knows nothing of the controller would do it.
        game.World.FindObjectOfType<ITipsView>()!.ShowTips("No bullet", 1);
        game.Step();

        Assert.Equal(["No bullet"], Shown(game));
    }

    [Fact]
    public void A_pop_up_message_with_no_time_stays_and_one_with_a_time_fades_out_and_goes()
    {
        using var game = new TestGame();
        var message = new GameObject("Messages", true, game.World).AddComponent<Message>();
        message.popupMessage = new Template("Popup", w =>
        {
            var popup = new GameObject("Popup", true, w);
            var text = new GameObject("Text", true, w);
            text.Transform.SetParent(popup.Transform, false);
            text.AddComponent<UiText>();
            return popup;
        });
        var second = new GameObject("Messages again", true, game.World).AddComponent<Message>();
        game.Step();
        // The first Message stays in charge; a later one destroys itself in its first frame.
        Assert.True(second.IsDestroyed);

        Message.PopupMessage("stays", 0);
        Message.PopupMessage("fades", 1);
        game.Step();
        var groups = message.GetComponentsInChildren<CanvasGroup>();
        // The template adds no CanvasGroup, so the single one found belongs to the message that
        // fades; the one with time 0 gets none.
        Assert.Single(groups);
        game.World.RunFor(0.5f);
        Assert.InRange(groups[0].Alpha, 0.05f, 0.95f);
        // This brings the total to 1.1 seconds, just past the fading message's time of 1.
        game.World.RunFor(0.6f);

        var left = message.GetComponentsInChildren<UiText>().Select(t => t.Text).ToList();
        Assert.Equal(["stays"], left);
    }
}
