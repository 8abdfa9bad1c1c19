using System.Collections;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The demo from launch to a chosen level: the start screen, the menu, the level map turned
/// through all four pages by dragging and by the arrows (and back), level 1 of the first map,
/// then play and the loading overlay. It checks each step and fails loudly when one goes wrong.
/// </summary>
public class MenuAutopilot : Autopilot
{
    protected override IEnumerator Script()
    {
        yield return Until(() => World.Scenes.ActiveSceneName == MenuScenes.Start, "the start scene");
        yield return new WaitRealSeconds(0.25f);
        yield return Checkpoint("start");

        yield return Until(() => MenuManager.instance != null, "the menu");
        var menu = MenuManager.instance!;
        yield return Wait(1.5f);
        yield return Checkpoint("menu");

        // The first press of play opens the map.
        yield return Press(menu.ButtonPlay?.GameObject, "the play button");
        var levels = World.FindObjectOfType<Levels>() ?? throw new InvalidOperationException("The menu has no level map.");
        yield return Wait(1f);
        Expect(levels, 0);
        yield return Checkpoint("level-map-1");

        var view = levels.regionPo ?? throw new InvalidOperationException("The level map has no page view.");
        yield return Swipe(view, toNext: true);
        Expect(levels, 1);
        yield return Checkpoint("level-map-2");

        yield return Press(levels.nexBtn?.GameObject, "the next-page arrow");
        yield return Wait(0.8f);
        Expect(levels, 2);
        yield return Checkpoint("level-map-3");

        yield return Swipe(view, toNext: true);
        Expect(levels, 3);
        yield return Checkpoint("level-map-4");

        // And back to the first map: one arrow, one drag, one arrow.
        yield return Press(levels.preBtn?.GameObject, "the previous-page arrow");
        yield return Wait(0.8f);
        Expect(levels, 2);
        yield return Swipe(view, toNext: false);
        Expect(levels, 1);
        yield return Press(levels.preBtn?.GameObject, "the previous-page arrow");
        yield return Wait(0.8f);
        Expect(levels, 0);

        yield return Press(LevelButton(levels, page: 0, level: 1), "level 1 of the first map");
        if (GameValue.mapId != 1 || GameValue.level != 1)
            throw new InvalidOperationException($"Choosing level 1 of map 1 gave map {GameValue.mapId}, level {GameValue.level}.");

        yield return Press(menu.ButtonPlay?.GameObject, "the play button");
        yield return Wait(0.6f);
        if (menu.loading == null || !menu.loading.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException("Play did not show the loading overlay.");
        yield return Checkpoint("loading");

        // Either the mission takes over, or (until it exists) the overlay gives way to the menu.
        float waited = 0;
        while (waited < 10 && MenuManager.instance == menu && menu.loading.GameObject.ActiveInHierarchy)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>Waits until <paramref name="done"/> holds, or <paramref name="seconds"/> have gone by: then it goes on all the same.</summary>
    protected IEnumerator AtMost(float seconds, Func<bool> done)
    {
        float waited = 0;
        while (!done() && waited < seconds)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    protected IEnumerator Until(Func<bool> condition, string what, float seconds = 10)
    {
        float waited = 0;
        while (!condition())
        {
            if (waited > seconds) throw new InvalidOperationException($"The demo waited {seconds} s for {what}.");
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>Taps a button where a player would: the middle of its rectangle on the canvas.</summary>
    protected IEnumerator Press(GameObject? target, string what)
    {
        DismissRecommendedPopup();
        if (target == null || target.RectTransform == null || !World.Ui.TryGetCanvasRect(target.RectTransform, out var rect))
            throw new InvalidOperationException($"The demo cannot find {what} on screen.");
        yield return Click(rect.Center);
        yield return null;
    }

    /// <summary>The automatic recommended-game popup covers the menu when it opens; the demo closes it as a player would.</summary>
    protected void DismissRecommendedPopup()
    {
        foreach (var popup in World.FindObjectsOfType<AdHighlyRecommented>())
            if (!popup._noCount && popup.IsShowing && popup._closeBtn is { } close && World.Ui.Click(close.GameObject))
                Log.Info("Demo: closed the recommended-game popup");
    }

    /// <summary>Waits (a few seconds at most) for the menu's automatic popup to have made up its mind, and closes it when it opened.</summary>
    protected IEnumerator SettleRecommendedPopup()
    {
        yield return AtMost(3, () => !World.FindObjectsOfType<AdHighlyRecommented>().Any(p => !p._noCount && !p.IsChecked));
        DismissRecommendedPopup();
        yield return null;
    }

    /// <summary>Drags across the page view, right to left for the next page, and waits for the flip to end.</summary>
    IEnumerator Swipe(RectTransform view, bool toNext)
    {
        if (!World.Ui.TryGetCanvasRect(view, out var rect)) throw new InvalidOperationException("The page view is not on screen.");
        var middle = rect.Center;
        var reach = new Vector2(rect.Width * 0.3f, 0);
        yield return toNext ? Drag(middle + reach, middle - reach, 0.35f) : Drag(middle - reach, middle + reach, 0.35f);
        yield return Wait(0.9f);
    }

    static GameObject LevelButton(Levels levels, int page, int level)
    {
        var pages = levels.theParent ?? throw new InvalidOperationException("The level map has no pages.");
        if (page >= pages.ChildCount) throw new InvalidOperationException($"The level map has no page {page + 1}.");
        var grid = pages.GetChild(page).Find(Levels.GridPath) ?? throw new InvalidOperationException("A page has no level grid.");
        if (level > grid.ChildCount) throw new InvalidOperationException($"The page has no level {level}.");
        return grid.GetChild(level - 1).GameObject;
    }

    static void Expect(Levels levels, int page)
    {
        if (levels.currentMapIndex != page || GameValue.mapId != page + 1)
            throw new InvalidOperationException($"The level map shows page {levels.currentMapIndex + 1} (map {GameValue.mapId}), not page {page + 1}.");
    }
}
