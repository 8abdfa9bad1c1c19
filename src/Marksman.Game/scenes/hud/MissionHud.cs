using System.Numerics;
using Marksman.Engine;
using static Marksman.Game.HudBuilder;

namespace Marksman.Game;

/// <summary>
/// The mission's screen: health, time, enemies left and ammunition; the fire, scope, switch,
/// medikit, add-ammunition and pause buttons; the aim pad under everything; the scope overlay with
/// its reticle and zoom slider; the red flash of a hit; the tips; and the parked panels (pause,
/// ammunition, gun choice, the continue offer and the result) that the mission slides in.
/// </summary>
public sealed class MissionHud
{
    /// <summary>Where panels wait off screen until the mission shows them.</summary>
    public static readonly Vector2 Parked = new(0, 1400);

    public required GameObject Root { get; init; }
    public required UiText EnemyCount { get; init; }
    public required GameObject Result { get; init; }
    public required TimeController Timer { get; init; }
    public required HPSlider Health { get; init; }
    public required GameFinish Finish { get; init; }
    public required UiButton FireButton { get; init; }
    public required GameObject ScopeOverlay { get; init; }
    public required MissionHudState State { get; init; }

    public static MissionHud Build(World w, PlayerRig player)
    {
        var root = new GameObject("Hud", true, w) { Layer = LayerMask.Ui };
        root.AddComponent<Canvas>().SortOrder = 0;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        root.AddComponent<UIAdaptation>();
        var group = root.AddComponent<CanvasGroup>();
        var rt = root.Transform;

        // The aim pad lies under everything: a drag anywhere that is not a button turns the view.
        var pad = Node(w, "AimPad", rt);
        pad.RectTransform!.Stretch();
        var touch = pad.AddComponent<TouchPad>();
        touch.XSensitivity = 1f;
        touch.YSensitivity = 1f;

        var scope = BuildScope(w, rt, player, out var zoomSlider);
        var sniper = Node(w, "SniperScreen", rt);
        sniper.RectTransform!.Stretch();
        var cross = Place(w, "OutCamera", sniper.Transform, new(0.5f, 0.5f), Vector2.Zero, new(34, 34), new(0.5f, 0.5f));
        Image(cross, Color.White, HudArt.Crosshair);
        // The hit marker sits on the reticle, over the scope.
        var marker = Node(w, "HitMarker", rt);
        marker.RectTransform!.Stretch();
        var hitMarker = marker.AddComponent<HitMarker>();
        hitMarker.body = Image(Place(w, "Body", marker.Transform, new(0.5f, 0.5f), Vector2.Zero, new(60, 60), new(0.5f, 0.5f)), Color.White, FeedbackArt.HitMarker);
        hitMarker.head = Image(Place(w, "Head", marker.Transform, new(0.5f, 0.5f), Vector2.Zero, new(88, 88), new(0.5f, 0.5f)), Color.White, FeedbackArt.HeadshotMarker);

        IncomingFireHud.Build(w, rt, player);

        // Health, top left.
        var hpBox = Place(w, "Health", rt, new(0, 0), new(24, 20), new(300, 44), new(0, 0));
        Image(hpBox, PanelColor);
        var hpIcon = Place(w, "Icon", hpBox.Transform, new(0, 0.5f), new(8, 0), new(30, 30), new(0, 0.5f));
        Image(hpIcon, Color.White, HudArt.Medikit);
        var hpSlider = Slider(w, "Bar", hpBox.Transform, new(0, 0.5f), new(46, 0), new(190, 16), 0, 100, 100, Color.FromHex("#52c45a"));
        hpSlider.Interactable = false;
        hpSlider.GetComponent<UiImage>()!.RaycastTarget = false;
        hpSlider.HandleRect!.GameObject.SetActive(false);
        var hpTextNode = Place(w, "Value", hpBox.Transform, new(1, 0.5f), new(-10, 0), new(56, 30), new(1, 0.5f));
        var hpText = Text(w, "Text", hpTextNode.Transform, "100", 22, TextAlign.MiddleRight);
        var health = hpBox.AddComponent<HPSlider>();
        health.hp = hpSlider;
        health.hpText = hpText;
        health.dm = player.Damage;

        // Time and enemies, top centre.
        var top = Place(w, "TopBar", rt, new(0.5f, 0), new(0, 14), new(300, 58), new(0.5f, 0));
        Image(top, PanelColor);
        var clock = Place(w, "Clock", top.Transform, new(0, 0.5f), new(14, 0), new(30, 30), new(0, 0.5f));
        Image(clock, Accent, HudArt.Clock);
        var timeBox = Place(w, "Time", top.Transform, new(0, 0.5f), new(50, 0), new(80, 50), new(0, 0.5f));
        var timeText = Text(w, "Text", timeBox.Transform, "70", 34, TextAlign.MiddleLeft, Accent);
        var tgt = Place(w, "TargetIcon", top.Transform, new(0, 0.5f), new(150, 0), new(30, 30), new(0, 0.5f));
        Image(tgt, new Color(0.95f, 0.35f, 0.3f), HudArt.Target);
        var enemyBox = Place(w, "EnemyNum", top.Transform, new(0, 0.5f), new(186, 0), new(104, 50), new(0, 0.5f));
        var enemyText = Text(w, "Text", enemyBox.Transform, "0/0", 30, TextAlign.MiddleLeft);

        // Pause, top right.
        var pauseBtn = RoundButton(w, "PauseButton", rt, new(1, 0), new(-48, 46), 60, HudArt.Pause, new Color(0.1f, 0.1f, 0.12f));
        pauseBtn.GetComponent<UiButton>()!.Raises((int)Events.GAMEPAUSE);

        // The right hand: fire, scope, switch; ammunition above.
        var fire = RoundButton(w, "FireButton", rt, new(1, 1), new(-120, -130), 150, HudArt.Target, new Color(0.75f, 0.12f, 0.1f), "Fire1");
        var scopeBtn = RoundButton(w, "ScopeButton", rt, new(1, 1), new(-265, -80), 96, HudArt.Scope, new Color(0.12f, 0.14f, 0.16f), "Aim");
        // Left of the zoom slider's track, so its knob stays free at every window shape.
        var switchBtn = RoundButton(w, "SwitchButton", rt, new(1, 1), new(-130, -300), 76, HudArt.Swap, new Color(0.12f, 0.14f, 0.16f), "Switch");
        var ammo = Place(w, "Ammo", rt, new(1, 1), new(-210, -230), new(200, 46), new(1, 0.5f));
        Image(ammo, PanelColor);
        var ammoIcon = Place(w, "Icon", ammo.Transform, new(0, 0.5f), new(10, 0), new(14, 30), new(0, 0.5f));
        Image(ammoIcon, Color.White, HudArt.Bullet);
        var ammoTextNode = Place(w, "Count", ammo.Transform, new(0, 0.5f), new(32, 0), new(120, 40), new(0, 0.5f));
        var ammoText = Text(w, "Text", ammoTextNode.Transform, "", 24, TextAlign.MiddleLeft);
        var addAmmo = RoundButton(w, "AddAmmo", ammo.Transform, new(1, 0.5f), new(-22, 0), 36, HudArt.Plus, new Color(0.2f, 0.5f, 0.25f));
        addAmmo.GetComponent<UiButton>()!.Raises((int)Events.ADDBULLECT);
        // The rifle in hand, named as in the shop, just above its ammunition.
        var gunName = Place(w, "GunName", ammo.Transform, new(1, 0), new(0, -2), new(200, 28), new(1, 1));
        Image(gunName, PanelColor);
        var gunLabel = ammo.AddComponent<GunNameLabel>();
        gunLabel.gunHandle = player.Guns;
        gunLabel.label = Text(w, "Text", gunName.Transform, "", 18, TextAlign.MiddleCenter, Accent);
        var bulletText = ammo.AddComponent<BulletText>();
        bulletText.gunHandle = player.Guns;
        bulletText.bulletText = ammoText;

        // Medikit, bottom left.
        var medi = Place(w, "Medikit", rt, new(0, 1), new(40, -40), new(92, 92), new(0, 1));
        var mediBtn = RoundButton(w, "Button", medi.Transform, new(0.5f, 0.5f), Vector2.Zero, 92, HudArt.Medikit, new Color(0.14f, 0.16f, 0.18f));
        // The count badge sits above the button's corner, clear of what a press hits.
        var count = Place(w, "Count", medi.Transform, new(1, 0), new(4, -2), new(40, 30), new(1, 1));
        Image(count, Accent);
        Text(w, "Text", count.Transform, "0", 20, TextAlign.MiddleCenter, Color.Black);
        var add = Place(w, "Add", medi.Transform, new(1, 0), new(4, -2), new(30, 30), new(1, 1));
        Image(add, new Color(0.2f, 0.5f, 0.25f), HudArt.Disc);
        Image(Place(w, "Plus", add.Transform, new(0.5f, 0.5f), Vector2.Zero, new(18, 18), new(0.5f, 0.5f)), Color.White, HudArt.Plus);
        var noMore = Place(w, "NoMore", medi.Transform, new(0.5f, 0.5f), Vector2.Zero, new(92, 92), new(0.5f, 0.5f));
        Image(noMore, new Color(0, 0, 0, 0.45f), HudArt.Disc);
        var medikit = medi.AddComponent<MedikitButton>();
        medikit.btn = mediBtn.GetComponent<UiButton>();
        medikit.btnNoMore = noMore;
        medikit.hpSlider = hpSlider;
        medikit.theRect = medi.RectTransform;
        // The medikit component binds its own button on start: a second binding here spent two medikits a tap.
        medikit.shopManager = MissionShop.Build(root.Transform, player.Guns);

        // Tips: short lines in the middle of the screen, a little high; coin pop-ups over the enemies.
        var tipsRoot = Place(w, "Tips", rt, new(0.5f, 0.5f), new(0, -128), new(460, 108), new(0.5f, 1));
        var tips = tipsRoot.AddComponent<TipsViewController>();
        tips.uiRoot = tipsRoot.RectTransform;
        tips.tipsViewGb = TipTemplate();
        var popups = Node(w, "MoneyPopups", rt);
        popups.RectTransform!.Stretch();
        var money = popups.AddComponent<MoneyHandler>();
        money.money = CoinPopup();
        money.parentTran = popups.RectTransform;

        var pause = BuildPause(w, rt, player);
        var addBullet = BuildAddBullet(w, rt, player);
        // The button that asks for ammunition also brings its panel up (the panel only slides).
        addAmmo.GetComponent<UiButton>()!.OnClick.AddListener(() => addBullet.SetActive(true));
        var swichGun = BuildSwitchGun(w, rt);
        var (offer, timer) = BuildOffer(w, rt, fire.GetComponent<UiButton>()!, timeText);
        var (result, finish) = BuildResult(w, rt, money);

        var sniperScreen = root.AddComponent<FPSSniperScreen>();
        sniperScreen.gunHandler = player.Guns;
        sniperScreen.InScreen = scope;
        sniperScreen.ScreenSlider = zoomSlider;
        sniperScreen.pauseObject = pause;
        zoomSlider.OnValueChanged.AddListener(v => FPSSniperScreen.Instance?.SliderDelta(v));
        player.Guns.slider = zoomSlider;
        foreach (var g in player.GunList)
        {
            g.CrosshairImg = HudArt.Crosshair;
            g.CrosshairZoom = HudArt.Reticle;
        }

        var state = root.AddComponent<MissionHudState>();
        state.group = group;
        state.guns = player.Guns;
        state.inGameOnly.AddRange([fire, scopeBtn, switchBtn, ammo, medi, sniper, pauseBtn]);

        return new MissionHud
        {
            Root = root, EnemyCount = enemyText, Result = result, Timer = timer, Health = health, Finish = finish,
            FireButton = fire.GetComponent<UiButton>()!, ScopeOverlay = scope, State = state,
        };
    }

    static Template TipTemplate() => new("Tip", w =>
    {
        var tip = new GameObject("Tip", true, w) { Layer = LayerMask.Ui };
        tip.RectTransform!.Stretch();
        Image(tip, PanelColor);
        var view = tip.AddComponent<TipsView>();
        view.tipsLable = Text(w, "Text", tip.Transform, "", 26, TextAlign.MiddleCenter, Accent);
        return tip;
    });

    static Template CoinPopup() => new("CoinPopup", w =>
    {
        var popup = new GameObject("CoinPopup", true, w) { Layer = LayerMask.Ui };
        popup.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new(140, 40), new(0.5f, 0.5f));
        Text(w, "Text", popup.Transform, "", 30, TextAlign.MiddleCenter, Accent);
        popup.AddComponent<MoneyBounsMove>().distance = 70;
        return popup;
    });

    static GameObject BuildScope(World w, Transform rt, PlayerRig player, out UiSlider zoomSlider)
    {
        var scope = Node(w, "Scope", rt);
        scope.RectTransform!.Stretch();
        // A square lens the height of the reference screen; black bars reach from it to every edge,
        // however wide or tall the window is.
        var lens = Place(w, "Lens", scope.Transform, new(0.5f, 0.5f), Vector2.Zero, new(720, 720), new(0.5f, 0.5f));
        Image(lens, Color.White, HudArt.ScopeMask);
        var reticle = Place(w, "Reticle", lens.Transform, new(0.5f, 0.5f), Vector2.Zero, new(720, 720), new(0.5f, 0.5f));
        Image(reticle, Color.White, HudArt.Reticle);
        // Each bar ends 10 units inside the lens square, whose corners the mask paints black.
        (string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 inset)[] bars =
        [
            ("Left", new(0, 0), new(0.5f, 1), new(0, 0.5f), new(-350, 0)),
            ("Right", new(0.5f, 0), new(1, 1), new(1, 0.5f), new(-350, 0)),
            ("Top", new(0, 0), new(1, 0.5f), new(0.5f, 0), new(0, -350)),
            ("Bottom", new(0, 0.5f), new(1, 1), new(0.5f, 1), new(0, -350)),
        ];
        foreach (var (name, min, max, pivot, inset) in bars)
        {
            var bar = Node(w, name, scope.Transform).RectTransform!;
            bar.AnchorMin = min;
            bar.AnchorMax = max;
            bar.Pivot = pivot;
            bar.AnchoredPosition = Vector2.Zero;
            bar.SizeDelta = inset;
            Image(bar.GameObject, Color.Black);
        }
        // The breath left to hold, under the lens.
        var breath = Place(w, "Breath", scope.Transform, new(0.5f, 1), new(0, -30), new(180, 8), new(0.5f, 0.5f));
        Image(breath, new Color(0, 0, 0, 0.5f));
        var breathFill = Image(Place(w, "Fill", breath.Transform, new(0, 0.5f), Vector2.Zero, new(180, 8), new(0, 0.5f)), Color.White);
        breathFill.Type = ImageType.Filled;
        breathFill.FillMethod = ImageFillMethod.Horizontal;
        var breathHint = Text(w, "Hint", Place(w, "Hint", breath.Transform, new(0.5f, 0), new(0, -6), new(320, 26), new(0.5f, 1)).Transform,
            "", 18, TextAlign.MiddleCenter, new Color(0.9f, 0.92f, 0.95f, 0.85f));
        var meter = breath.AddComponent<BreathMeter>();
        meter.fill = breathFill;
        meter.hint = breathHint;
        zoomSlider = Slider(w, "ZoomSlider", rt, new(1, 0.5f), new(-40, -60), new(22, 300), 0, 1, 0, Accent, vertical: true);
        var label = Place(w, "Label", zoomSlider.Transform, new(0.5f, 0), new(0, -8), new(80, 24), new(0.5f, 1));
        Text(w, "Text", label.Transform, "ZOOM", 18, TextAlign.MiddleCenter, Accent);
        scope.SetActive(false);
        zoomSlider.GameObject.SetActive(false);
        return scope;
    }

    static GameObject Panel(World w, string name, Transform rt, Vector2 size, string title)
    {
        var panel = Place(w, name, rt, new(0.5f, 0.5f), Parked, size, new(0.5f, 0.5f));
        Image(panel, new Color(0.07f, 0.08f, 0.09f, 0.93f), null, raycast: true);
        var bar = Place(w, "TitleBar", panel.Transform, new(0.5f, 0), Vector2.Zero, new(size.X, 64), new(0.5f, 0));
        Image(bar, Accent.WithAlpha(0.92f));
        Text(w, "Title", bar.Transform, title, 32, TextAlign.MiddleCenter, new Color(0.08f, 0.08f, 0.08f));
        return panel;
    }

    static GameObject BuildPause(World w, Transform rt, PlayerRig player)
    {
        var panel = Panel(w, "PausePanel", rt, new(1120, 520), "PAUSED");
        var green = Color.FromHex("#3d8b46");
        var grey = new Color(0.25f, 0.27f, 0.3f);
        Button(w, "Resume", panel.Transform, new(0.25f, 0), new(0, 110), new(320, 58), "RESUME", green).Raises((int)Events.GAMECONTINUE);
        Button(w, "Restart", panel.Transform, new(0.25f, 0), new(0, 180), new(320, 52), "RESTART", grey).Raises((int)Events.GAMERESTART_INGAME);
        var menu = Button(w, "Menu", panel.Transform, new(0.25f, 0), new(0, 244), new(320, 52), "MAIN MENU", grey);
        var sensLabel = Place(w, "SensitivityLabel", panel.Transform, new(0.25f, 0), new(-100, 330), new(200, 30), new(0.5f, 0.5f));
        Text(w, "Text", sensLabel.Transform, "SENSITIVITY", 20, TextAlign.MiddleLeft);
        var sens = Slider(w, "Sensitivity", panel.Transform, new(0.25f, 0), new(60, 330), new(200, 18), 0.5f, 5f, 3f, Accent);
        var value = Place(w, "Text", sens.Transform, new(1, 0.5f), new(14, 0), new(60, 30), new(0, 0.5f));
        value.AddComponent<UiText>().Configure(t => { t.Text = "60"; t.FontSize = 20; t.Alignment = TextAlign.MiddleLeft; t.Color = TextColor; t.RaycastTarget = false; });
        player.View.XSlider = sens;
        // The quick shop fills the right half.
        QuickShopGrid.Build(panel.Transform, new(0.72f, 0), new(0, 76), player.Guns);
        sens.OnValueChanged.AddListener(_ => player.View.SliderChange());
        // The pause handler lives on the HUD: on the panel it would stop listening once the panel is hidden.
        var gp = rt.GameObject.AddComponent<GamePause>();
        gp.pause = panel.RectTransform;
        ModalPanels.Mark(panel, () => GameEventBus.Dispatch(Events.GAMECONTINUE));
        // Leaving throws the mission away: it asks first.
        var confirm = BuildLeaveMission(w, rt);
        menu.OnClick.AddListener(() => confirm.SetActive(true));
        return panel;
    }

    static GameObject BuildLeaveMission(World w, Transform rt)
    {
        var shade = Node(w, "LeaveMission", rt);
        shade.RectTransform!.Stretch();
        Image(shade, new Color(0, 0, 0, 0.55f), null, raycast: true);
        var panel = Place(w, "Panel", shade.Transform, new(0.5f, 0.5f), Vector2.Zero, new(560, 270), new(0.5f, 0.5f));
        Image(panel, new Color(0.07f, 0.08f, 0.09f, 0.97f), null, raycast: true);
        var bar = Place(w, "TitleBar", panel.Transform, new(0.5f, 0), Vector2.Zero, new(560, 64), new(0.5f, 0));
        Image(bar, Accent.WithAlpha(0.92f));
        Text(w, "Title", bar.Transform, "LEAVE THE MISSION?", 30, TextAlign.MiddleCenter, new Color(0.08f, 0.08f, 0.08f));
        var info = Place(w, "Info", panel.Transform, new(0.5f, 0), new(0, 86), new(500, 60), new(0.5f, 0));
        var text = Text(w, "Text", info.Transform, "The mission ends here and earns nothing.", 22, TextAlign.MiddleCenter);
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        Button(w, "Leave", panel.Transform, new(0.5f, 1), new(-130, -44), new(220, 58), "LEAVE", new Color(0.72f, 0.24f, 0.2f))
            .Raises((int)Events.MAINMENUE_INGAME);
        Button(w, "Stay", panel.Transform, new(0.5f, 1), new(130, -44), new(220, 58), "STAY", Color.FromHex("#3d8b46"), () => shade.SetActive(false));
        ModalPanels.Mark(shade, () => shade.SetActive(false));
        shade.SetActive(false);
        return shade;
    }

    static GameObject BuildAddBullet(World w, Transform rt, PlayerRig player)
    {
        var panel = Panel(w, "AddBulletPanel", rt, new(560, 300), "AMMUNITION");
        var info = Place(w, "Info", panel.Transform, new(0.5f, 0), new(0, 96), new(500, 90), new(0.5f, 0));
        var t = Text(w, "Text", info.Transform, "Buying rounds mid-mission comes with the quick shop\nin a later update. Reload with what you carry.", 21, TextAlign.UpperCenter);
        t.HorizontalOverflow = HorizontalOverflow.Wrap;
        var buy = Button(w, "Buy", panel.Transform, new(0.5f, 1), new(-120, -40), new(200, 54), "SHOP", new Color(0.25f, 0.27f, 0.3f));
        buy.Interactable = false;
        var close = Button(w, "Close", panel.Transform, new(0.5f, 1), new(120, -40), new(200, 54), "CLOSE", Color.FromHex("#3d8b46"));
        var ab = rt.GameObject.AddComponent<AddBullet>();
        ab.Add = panel.RectTransform;
        ab.gunHanddle = player.Guns;
        ab.button = buy.GameObject;
        ab.thisButton = close.GameObject;
        close.OnClick.AddListener(() => GameEventBus.Dispatch(Events.GAMECONTINUE));
        ModalPanels.Mark(panel, () => GameEventBus.Dispatch(Events.GAMECONTINUE));
        return panel;
    }

    static GameObject BuildSwitchGun(World w, Transform rt)
    {
        var panel = Panel(w, "SwitchGunPanel", rt, new(760, 330), "CHOOSE A GUN");
        for (int i = 0; i < GunCatalogue.All.Count; i++)
        {
            var gunData = GunCatalogue.All[i];
            int index = i;
            var pos = new Vector2(-270 + (i % 4) * 180, 110 + (i / 4) * 80);
            var b = Button(w, $"Gun{gunData.Id}", panel.Transform, new(0.5f, 0), pos, new(164, 62), gunData.Name, new Color(0.22f, 0.24f, 0.27f), fontSize: 22);
            b.OnClick.AddListener(() =>
            {
                if (!Player.CurrentUser.IsGunActived(gunData.Id)) return;
                EventDispatcher.GetInstance().GetEventManagerInstance.TriggerEvent(EventStringEnum.OnSwitchGun, index);
                GameEventBus.Dispatch(Events.GAMECONTINUE);
            });
        }
        var sg = rt.GameObject.AddComponent<SwichGun>();
        sg.Swich = panel.RectTransform;
        ModalPanels.Mark(panel, () => GameEventBus.Dispatch(Events.GAMECONTINUE));
        return panel;
    }

    static (GameObject, TimeController) BuildOffer(World w, Transform rt, UiButton fire, UiText timeLabel)
    {
        var panel = Panel(w, "ContinuePanel", rt, new(520, 330), "CONTINUE?");
        var info = Place(w, "Info", panel.Transform, new(0.5f, 0), new(0, 84), new(480, 40), new(0.5f, 0));
        Text(w, "Text", info.Transform, "Watch a video: +20 seconds and full health", 21, TextAlign.MiddleCenter);
        var ring = Place(w, "Countdown", panel.Transform, new(0.5f, 0), new(0, 190), new(96, 96), new(0.5f, 0.5f));
        Image(ring, new Color(1, 1, 1, 0.15f), HudArt.Disc);
        var fillNode = Place(w, "Fill", ring.Transform, new(0.5f, 0.5f), Vector2.Zero, new(96, 96), new(0.5f, 0.5f));
        var fill = Image(fillNode, Accent, HudArt.Ring);
        fill.Type = ImageType.Filled;
        fill.FillMethod = ImageFillMethod.Radial360;
        fill.FillAmount = 1;
        var count = Text(w, "Text", ring.Transform, "5", 34, TextAlign.MiddleCenter);
        var watch = Button(w, "Watch", panel.Transform, new(0.5f, 1), new(-120, -40), new(210, 56), "WATCH VIDEO", Color.FromHex("#3d8b46"), fontSize: 22);
        var decline = Button(w, "Decline", panel.Transform, new(0.5f, 1), new(120, -40), new(210, 56), "NO THANKS", new Color(0.3f, 0.3f, 0.32f), fontSize: 22);
        // The clock lives on the HUD root: on the offer panel it would stop with the panel when a bonus parks it.
        var timer = rt.GameObject.AddComponent<TimeController>();
        timer.TimeText = timeLabel;
        timer.gameOver = panel;
        timer.shootBtn = fire;
        timer.timeText = count;
        timer.RewordBtn = watch;
        timer.loding = fill;
        decline.OnClick.AddListener(timer.BtnClick);
        // The offer must be answered: the back key and the play behind it wait.
        ModalPanels.Mark(panel, null);
        return (panel, timer);
    }

    /// <summary>The coins the mission earned, under the scores: for kills, for the time left, and the total.</summary>
    static ResultCoins BuildResultCoins(World w, Transform complete, MoneyHandler killPay)
    {
        var box = Place(w, "Coins", complete, new(0.5f, 0), new(0, 280), new(520, 84), new(0.5f, 0));
        Image(box, Accent.WithAlpha(0.1f));
        Image(Place(w, "Icon", box.Transform, new(0, 0.5f), new(14, 0), new(36, 36), new(0, 0.5f)), Color.White, MenuArt.Coin);
        var coins = box.AddComponent<ResultCoins>();
        coins.killPay = killPay;
        (string node, string label, float x)[] cells = [("Kills", "FOR KILLS", 60), ("Time", "FOR TIME", 210), ("Total", "TOTAL", 360)];
        foreach (var (node, label, x) in cells)
        {
            var cell = Place(w, node, box.Transform, new(0, 0), new(x, 0), new(150, 84), new(0, 0));
            var l = Place(w, "Label", cell.Transform, new(0, 0), new(0, 8), new(150, 26), new(0, 0));
            Text(w, "Text", l.Transform, label, 18, TextAlign.MiddleCenter, TextColor.WithAlpha(0.8f));
            var c = Place(w, "Count", cell.Transform, new(0, 0), new(0, 36), new(150, 40), new(0, 0));
            var t = Text(w, "Text", c.Transform, "+0", node == "Total" ? 34 : 28, TextAlign.MiddleCenter, Accent);
            if (node == "Kills") coins.forKills = t;
            else if (node == "Time") coins.forTime = t;
            else coins.total = t;
        }
        return coins;
    }

    static (GameObject, GameFinish) BuildResult(World w, Transform rt, MoneyHandler killPay)
    {
        var panel = Place(w, "Result", rt, new(0.5f, 0.5f), Parked, new(640, 560), new(0.5f, 0.5f));
        var complete = Node(w, "Complete", panel.Transform);
        complete.RectTransform!.Stretch();
        Image(complete, new Color(0.07f, 0.08f, 0.09f, 0.95f), null, raycast: true);
        var bar = Place(w, "TitleBar", complete.Transform, new(0.5f, 0), Vector2.Zero, new(640, 80), new(0.5f, 0));
        Image(bar, Accent);
        var title = Place(w, "Title", complete.Transform, new(0.5f, 0), Vector2.Zero, new(640, 80), new(0.5f, 0));
        title.AddComponent<UiText>().Configure(t => { t.Text = ""; t.FontSize = 44; t.Alignment = TextAlign.MiddleCenter; t.Color = new Color(0.08f, 0.08f, 0.08f); t.RaycastTarget = false; });
        var scores = Node(w, "Scores", complete.Transform);
        scores.RectTransform!.Place(new(0.5f, 0), new(0, 96), new(520, 172), new(0.5f, 0));
        (string node, string label, Sprite icon, float y)[] rows = [("HeadShotTitle", "HEADSHOTS", FeedbackArt.Headshot, 0), ("KillEnemy", "KILLS", FeedbackArt.Kill, 60), ("TimeLeft", "TIME LEFT", HudArt.Clock, 120)];
        foreach (var (node, label, rowIcon, y) in rows)
        {
            var row = Place(w, node, scores.Transform, new(0, 0), new(0, y), new(520, 52), new(0, 0));
            Image(row, new Color(1, 1, 1, 0.06f));
            Image(Place(w, "Icon", row.Transform, new(0, 0.5f), new(14, 0), new(30, 30), new(0, 0.5f)), Accent, rowIcon);
            var l = Place(w, "Label", row.Transform, new(0, 0.5f), new(60, 0), new(300, 50), new(0, 0.5f));
            Text(w, "Text", l.Transform, label, 26, TextAlign.MiddleLeft);
            var c = Place(w, "Count", row.Transform, new(1, 0.5f), new(-20, 0), new(160, 50), new(1, 0.5f));
            c.AddComponent<UiText>().Configure(t => { t.Text = "0"; t.FontSize = 34; t.Alignment = TextAlign.MiddleRight; t.Color = Accent; t.RaycastTarget = false; });
        }
        var coins = BuildResultCoins(w, complete.Transform, killPay);
        var green = Color.FromHex("#3d8b46");
        var grey = new Color(0.25f, 0.27f, 0.3f);
        Button(w, "ButtonReplay", complete.Transform, new(0.5f, 1), new(-110, -44), new(200, 60), "REPLAY", green).Raises((int)Events.GAMERESTART);
        var next = Button(w, "ButtonNext", complete.Transform, new(0.5f, 1), new(-110, -44), new(200, 60), "NEXT", green);
        next.Raises((int)Events.GAMENEXT);
        Button(w, "ButtonMenu", complete.Transform, new(0.5f, 1), new(110, -44), new(200, 60), "MENU", grey).Raises((int)Events.MAINMENU);
        var doubleBtn = Button(w, "DoubleReward", complete.Transform, new(0.5f, 1), new(0, -120), new(300, 48), "WATCH VIDEO: BONUS COINS", Color.FromHex("#b0822a"), fontSize: 20);
        var bonus = Place(w, "AddCoin", complete.Transform, new(0.5f, 1), new(230, -144), new(120, 44), new(0.5f, 0.5f));
        Text(w, "Text", bonus.Transform, "+0", 26, TextAlign.MiddleCenter, Accent);
        // The trial-gun offer's nodes exist for the result screen to fill; the panel keeps them hidden.
        var tryGun = Node(w, "TryGunBtn", complete.Transform);
        tryGun.RectTransform!.Place(new(1, 0), new(-20, 96), new(150, 150), new(1, 0));
        Button(w, "WatchBtn", tryGun.Transform, new(0.5f, 0.5f), Vector2.Zero, new(150, 44), "TRY A GUN", grey, fontSize: 18);
        var icon = Node(w, "Icon", tryGun.Transform);
        icon.RectTransform!.Stretch();
        var gunName = Place(w, "gunName", icon.Transform, new(0.5f, 1), Vector2.Zero, new(150, 30), new(0.5f, 1));
        gunName.AddComponent<UiText>().Configure(t => { t.Text = ""; t.FontSize = 18; t.Alignment = TextAlign.MiddleCenter; t.Color = TextColor; t.RaycastTarget = false; });
        var raw = Node(w, "RawImage", tryGun.Transform);
        raw.RectTransform!.Stretch(10, 10, 10, 40);
        Image(raw, Color.White, HudArt.Bullet);
        var finish = panel.AddComponent<GameFinish>();
        finish.finish = panel.RectTransform;
        finish.doubleRewardBtn = doubleBtn;
        finish.addCoinTrans = bonus;
        finish.goNextBtn = next;
        finish.promotionItem = PromotionPanels.ResultTile(rt);
        ModalPanels.Mark(panel, null);
        panel.SetActive(false);
        return (panel, finish);
    }
}
