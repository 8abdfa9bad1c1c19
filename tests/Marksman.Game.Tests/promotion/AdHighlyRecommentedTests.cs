/*
 * Drives the recommended-game popup through a running PromotionGame and checks when it opens, what
 * it picks and where a click leads. Popup builds it hidden, so that a test's own SetActive calls
 * are the enablings being counted. The automatic kind is given game time before it is checked,
 * while the on-demand kind must show at once. Each test removes its data folder in a finally
 * block, so a failed assertion leaves none behind.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Promotion;

/// <summary>The recommended-game popup: the weighted pick and its opening every few opportunities.</summary>
public class AdHighlyRecommentedTests
{
    /// <summary>A popup as the layouts build it, under a canvas that is not shown yet (so nothing has been counted).</summary>
    static AdHighlyRecommented Popup(PromotionGame t, bool noCount)
    {
        var canvas = new GameObject("Canvas", true, t.World);
        canvas.AddComponent<Canvas>();
        canvas.SetActive(false);
        var popup = PromotionPanels.Recommended(canvas, "Popup", noCount);
        // Hidden before the canvas comes back, or showing the canvas would enable the popup and
        // use up the first counted enabling.
        popup.GameObject.SetActive(false);
        canvas.SetActive(true);
        t.Game.Step();
        return popup;
    }

    /// <summary>
    /// With interval 3 the popup opens on enabling 4 and then 3 later, on 7; the start flag adds an
    /// opening on enabling 1. Interval 0 opens it on all seven.
    /// </summary>
    [Theory]
    [InlineData(3, 0, new[] { 4, 7 })]
    [InlineData(3, 1, new[] { 1, 4, 7 })]
    [InlineData(0, 0, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    public void The_automatic_popup_opens_every_few_enablings(int interval, int startRecommended, int[] opens)
    {
        using var t = new PromotionGame();
        try
        {
            PromotionGameManager.Instance.LocalLoadJsonData(true);
            // Both settings are static and outlive a popup, so each case sets the pair itself
            // before building one.
            PlayFabManager.showInterval = interval;
            PlayFabManager.isFirstAppShowHighRecommented = startRecommended > 0;
            var popup = Popup(t, noCount: false);
            var opened = new List<int>();
            for (int enabling = 1; enabling <= 7; enabling++)
            {
                popup.GameObject.SetActive(true);
                t.World.RunFor(1.1f);
                if (popup.IsShowing) opened.Add(enabling);
                // Closed before the next round, so that IsShowing there tells of a new opening.
                popup.HideAdHighlyRecommented();
                popup.GameObject.SetActive(false);
            }
            Assert.Equal(opens, opened);
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }

    [Fact]
    public void An_on_demand_popup_on_an_empty_catalogue_loads_it_first_and_opens_the_store_page_on_a_click()
    {
        using var t = new PromotionGame();
        try
        {
            var popup = Popup(t, noCount: true);
            Assert.Empty(PromotionGameManager.Instance.HighlyPromotionGameInfoList);
            popup.GameObject.SetActive(true);
            Assert.True(popup.IsShowing);
            Assert.NotNull(popup.adhrm);
            Assert.True(t.World.Ui.Click(popup._openBtn!.GameObject));
            Assert.Equal(["https://play.google.com/store/apps/details?id=" + popup.adhrm!.highlyGamePackageId], t.Game.App.OpenedUrls);
            Assert.True(popup.IsShowing);
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }

    [Fact]
    public void The_pick_follows_the_weights_and_fails_to_the_first_entry_when_they_never_reach_the_draw()
    {
        using var t = new PromotionGame();
        try
        {
            var popup = Popup(t, noCount: false);
            static List<HighlyPromotionGameInfo> Games(params int[] weights) =>
                weights.Select((w, i) => new HighlyPromotionGameInfo { gameName = "G" + i, highlyGamePackageId = "com.g" + i, showWeight = w }).ToList();

            var counts = new int[3];
            var weighted = Games(3, 1, 0);
            for (int i = 0; i < 4000; i++) counts[popup.GetShowIndex(weighted)]++;
            // Weights 3 and 1 share a total of 4, so 4000 draws should give about 3000 and 1000.
            // The margin of 200 is some seven standard deviations, wide enough for chance alone
            // not to fail the test.
            Assert.InRange(counts[0], 2800, 3200);
            Assert.InRange(counts[1], 800, 1200);
            Assert.Equal(0, counts[2]);

            Assert.Equal(-1, popup.GetShowIndex(Games(0, 0, 0)));
            // Only the first eight entries are walked.
            Assert.Equal(-1, popup.GetShowIndex(Games(0, 0, 0, 0, 0, 0, 0, 0, 5)));

            var catalogue = PromotionGameManager.Instance;
            // The catalogue holds just these two weightless entries, so GetShowIndex finds nothing
            // and the popup has to fall back to G0.
            catalogue.HighlyPromotionGameInfoList.AddRange(Games(0, 0));
            popup.ShowAdHighlyRecommented();
            Assert.Equal("G0", popup.adhrm?.gameName);
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }
}
