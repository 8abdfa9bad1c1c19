/*
 * Builds the overlays that lie over the menu, as node trees made with MenuUi, and hands back the
 * object or component the scene controls them by. The dialogs start from MenuUi.Modal: its shade
 * covers the canvas and holds the panel, so switching the shade on or off shows or hides the whole
 * dialog. ModalPanels.Mark then ties the shade to the action that dismisses it. The loading
 * overlay and the tip lane are laid out by hand, and tips are made later from a template.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The menu's overlays: settings, leave-game, rate-us, the loading overlay and the tips.</summary>
internal static class MenuPanels
{
    static readonly Color Danger = new(0.78f, 0.27f, 0.22f);
    static readonly Color Calm = new(0.3f, 0.36f, 0.46f);

    /// <summary>
    /// Setting is added after the widgets it refers to but before the listeners, because they bind
    /// to that instance. It sits on the shade, so its GameObject is the whole dialog; it is
    /// returned hidden and the caller activates it.
    /// </summary>
    public static Setting Settings(GameObject canvas)
    {
        var (shade, panel) = MenuUi.Modal(canvas, "SettingsPanel", 520, 460);
        MenuUi.Label("Title", panel, 0, 18, 520, 50, "Settings", 38, TextAlign.MiddleCenter, MenuArt.Amber, "SettingsTitle");
        MenuUi.Label("SoundLabel", panel, 60, 100, 260, 72, "Sound", 30, TextAlign.MiddleLeft, MenuArt.Paper, "Sound");

        var sound = MenuUi.Node("SoundSwitch", panel, 360, 100, 100, 72);
        MenuUi.Panel(sound, Color.White, radius: 14, border: 2);
        var soundButton = sound.AddComponent<UiButton>();
        MenuUi.Tint(soundButton, Calm);
        var pictures = new List<GameObject>();
        // Both pictures share the centre of the switch. The list keeps the array's order, index 0
        // for On and index 1 for Off, and the line after the loop depends on it.
        foreach (var (child, on) in new[] { ("On", true), ("Off", false) })
        {
            var picture = MenuUi.Centered(child, sound, 56, 56);
            MenuUi.Image(picture, Color.White, MenuArt.Speaker(on)).PreserveAspect = true;
            pictures.Add(picture);
        }
        // Right after a press both pictures are up; the waves must not show through the muted one.
        pictures[0].AddComponent<HiddenUnder>().over = pictures[1];

        var options = OptionsPanel.Build(canvas);
        MenuUi.Button("Button_Options", panel, 110, 196, 300, 60, "Options", "Options", MenuArt.Steel, 26, () => options.GameObject.SetActive(true));
        MenuUi.Button("Button_MoreGame", panel, 110, 270, 300, 60, "More games", "MoreGames", MenuArt.Steel, 26);
        MenuUi.Button("Button_QuitGame", panel, 110, 344, 300, 60, "Quit game", "QuitGame", Danger, 26);
        var close = MenuUi.Button("Button_Close", panel, 456, 14, 48, 48, "X", null, Calm, 24);

        var setting = shade.AddComponent<Setting>();
        setting._setSound = sound;
        setting._btnClose = close;
        soundButton.OnClick.AddListener(setting.SetSound);
        close.OnClick.AddListener(setting.OnClickCloseBtn);
        // Dismissing the dialog runs the same method as the X button, so both ways out do the same
        // work.
        ModalPanels.Mark(shade, setting.OnClickCloseBtn);
        shade.SetActive(false);
        return setting;
    }

    public static GameObject LeaveGame(GameObject canvas, MenuManager menu)
    {
        var (shade, panel) = MenuUi.Modal(canvas, "LeaveGamePanel", 540, 280);
        MenuUi.Label("Title", panel, 0, 24, 540, 54, "Leave the game?", 36, TextAlign.MiddleCenter, MenuArt.Amber, "LeaveTitle");
        MenuUi.Label("Text", panel, 30, 88, 480, 40, "Your progress is saved.", 24, TextAlign.MiddleCenter, MenuArt.Paper, "LeaveText");
        var yes = MenuUi.Button("Yes", panel, 60, 170, 190, 64, "Yes", "Yes", Danger, 28);
        // Yes has no callback: the component carries the GAMEQUIT event id, so quitting is reached
        // by event and not by a reference held here. No and the dismiss action both go through the
        // menu instead of switching the shade themselves.
        yes.GameObject.AddComponent<ButtonClick>().EventId = Events.GAMEQUIT;
        MenuUi.Button("No", panel, 290, 170, 190, 64, "No", "No", MenuArt.Steel, 28, () => menu.ShowSettingGame(false));
        ModalPanels.Mark(shade, () => menu.ShowSettingGame(false));
        return shade;
    }

    public static GameObject RateUs(GameObject canvas, string bundleId)
    {
        var (shade, panel) = MenuUi.Modal(canvas, "RatePanel", 580, 320);
        MenuUi.Label("Title", panel, 0, 24, 580, 54, "Enjoying Marksman?", 36, TextAlign.MiddleCenter, MenuArt.Amber, "RateTitle");
        var text = MenuUi.Label("Text", panel, 40, 86, 500, 90, "Tell other players what you think: rate us in the store.", 24,
            TextAlign.MiddleCenter, MenuArt.Paper, "RateText");
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        var rate = shade.AddComponent<Rate>();
        rate.bundleId = bundleId;
        // The prompt holds the handlers for both buttons and reaches the store id through the Rate
        // component, so it is linked before they bind. Dismissing the dialog counts as Later.
        var prompt = shade.AddComponent<RateUsPrompt>();
        prompt.rate = rate;
        MenuUi.Button("RateNow", panel, 60, 212, 220, 64, "Rate now", "RateNow", MenuArt.Amber * 0.9f, 28, prompt.OnRateNow);
        MenuUi.Button("Later", panel, 300, 212, 220, 64, "Later", "Later", Calm, 28, prompt.OnLater);
        ModalPanels.Mark(shade, prompt.OnLater);
        shade.SetActive(false);
        return shade;
    }

    public static LoadingGame Loading(GameObject canvas)
    {
        var overlay = MenuUi.Stretch("LoadingOverlay", canvas);
        // The backdrop takes raycasts across the whole canvas, so presses do not reach the menu
        // beneath while a level loads.
        MenuUi.Image(overlay, Color.White, MenuArt.LoadingBackdrop, raycast: true);

        // Two columns below the top of the screen, where the loading banner may show.
        var frame = MenuUi.Centered("Frame", overlay, 472, 316, dx: -262, dy: 96);
        MenuUi.Panel(frame, MenuArt.Paper.WithAlpha(0.9f), radius: 10, raycast: false);
        var picture = MenuUi.Image(MenuUi.Centered("Picture", frame, 460, 302), Color.White);

        // Mirrors the frame's -262. The frame spans -498 to -26 from the middle and the 500 wide
        // texts 12 to 512, which leaves 38 between the columns.
        const float column = 262;
        var title = MenuUi.Text(MenuUi.Centered("Title", overlay, 500, 56, dx: column, dy: 10), "", 38, TextAlign.MiddleCenter, MenuArt.Amber);
        var status = MenuUi.Text(MenuUi.Centered("Status", overlay, 500, 40, dx: column, dy: 62), "Loading", 26, TextAlign.MiddleCenter, MenuArt.Paper);
        var bar = MenuUi.Centered("Bar", overlay, 480, 26, dx: column, dy: 112);
        MenuUi.Panel(bar, new Color(0.18f, 0.2f, 0.25f), radius: 8, raycast: false);
        bar.AddComponent<RectMask>();
        var marker = new GameObject("Marker", true, overlay.World);
        marker.Transform.SetParent(bar.Transform, false);
        // The marker is as wide as the bar and its right edge starts on the bar's left edge, so at
        // x = 0 it lies wholly outside and the RectMask hides it. At x = 240 it covers the left
        // half of the bar, at x = 480 all of it.
        marker.RectTransform!.Place(anchor: new Vector2(0, 0.5f), position: Vector2.Zero, size: new Vector2(480, 22), pivot: new Vector2(1, 0.5f));
        var markerImage = MenuUi.Image(marker, Color.White, MenuArt.BulletMarker);
        var tip = MenuUi.Text(MenuUi.Centered("Tip", overlay, 480, 70, dx: column, dy: 180), "Tip: a headshot pays half as much again.", 22,
            TextAlign.MiddleCenter, MenuArt.Paper.WithAlpha(0.65f), "LoadingTip");
        tip.HorizontalOverflow = HorizontalOverflow.Wrap;

        // A level is on its way: the back key waits for it.
        ModalPanels.Mark(overlay, null);
        var loading = overlay.AddComponent<LoadingGame>();
        loading._image_SliderContent = markerImage;
        // LoadingGame and LoadingOverlayInfo hold the same status text, so a change to how one of
        // them uses it has to allow for the other.
        loading.statusText = status;
        var info = overlay.AddComponent<LoadingOverlayInfo>();
        info.picture = picture;
        info.title = title;
        info.status = status;
        info.pictures = [MenuArt.Region(1), MenuArt.Region(2), MenuArt.Region(3), MenuArt.Region(4)];
        info.regionNames = MenuLevelMap.RegionNames();
        overlay.SetActive(false);
        return loading;
    }

    public static TipsViewController Tips(GameObject canvas)
    {
        var tips = canvas.AddComponent<TipsViewController>();
        // The lane sits low between the hint line and PLAY, where no other text is: two tips fit.
        var lane = MenuUi.Node("TipLane", canvas, 0, 0, 528, 96);
        // Anchored at the bottom centre, then moved 100 right and 8 up. Two tips of 44 take 88 of
        // the 96 units.
        lane.RectTransform!.Place(anchor: new Vector2(0.5f, 1), position: new Vector2(100, -8), size: new Vector2(528, 96), pivot: new Vector2(0.5f, 1));
        tips.uiRoot = lane.RectTransform;
        tips.tipHeight = 44;
        // The factory builds a tip in the world it is given. The tip leaves here without a parent
        // or position and with an empty label, for the template's user to fill in.
        tips.tipsViewGb = new Template("Tip", world =>
        {
            var tip = new GameObject("Tip", true, world);
            MenuUi.Panel(tip, MenuArt.Ink.WithAlpha(0.92f), radius: 14, raycast: false, border: 2);
            var view = tip.AddComponent<TipsView>();
            view.tipsLable = MenuUi.Text(MenuUi.Stretch("Text", tip), "", 26, TextAlign.MiddleCenter, MenuArt.Paper);
            return tip;
        });
        return tips;
    }
}
