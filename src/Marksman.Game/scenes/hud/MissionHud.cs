/*
 * Builds the mission's whole HUD as one tree and returns the few parts that other code has to
 * reach. Build creates the nodes from the back to the front, since a later sibling is drawn over
 * an earlier one, and hands the player's rig, guns and damage to the components that show them.
 * The private Build methods each make one panel or overlay. Several panel handlers sit on the HUD
 * root, where they keep running while their panel is hidden. Most buttons raise game events and do
 * not act on a panel directly.
 */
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

    /// <summary>
    /// The canvas object that holds the HUD's nodes, along with the timer and the pause, ammunition
    /// and gun choice handlers.
    /// </summary>
    public required GameObject Root { get; init; }
    /// <summary>
    /// Built with "0/0" as a placeholder; nothing in this class writes the count afterwards, so the
    /// holder of this reference has to.
    /// </summary>
    public required UiText EnemyCount { get; init; }
    /// <summary>
    /// Inactive as well as parked when Build returns, so showing it takes both activation and a
    /// move.
    /// </summary>
    public required GameObject Result { get; init; }
    /// <summary>
    /// Sits on the root and not on the offer panel it controls, so it keeps counting while that
    /// panel is parked.
    /// </summary>
    public required TimeController Timer { get; init; }
    public required HPSlider Health { get; init; }
    /// <summary>
    /// Sits on the Result panel itself, so it sleeps until that panel is activated.
    /// </summary>
    public required GameFinish Finish { get; init; }
    public required UiButton FireButton { get; init; }
    /// <summary>
    /// The lens, reticle, bars and breath meter. The zoom slider is not among its children and has
    /// to be shown and hidden separately.
    /// </summary>
    public required GameObject ScopeOverlay { get; init; }
    public required MissionHudState State { get; init; }

    /// <summary>
    /// The rig must be complete before this call: its damage, guns, view, camera, flash and
    /// incoming fire parts are used here without null checks. The order of steps matters in two
    /// ways. It sets what lies over what, and later steps take nodes from earlier ones: the medikit
    /// needs the health bar, the pause panel needs the top bar, and the offer needs the fire button
    /// and the time label.
    /// </summary>
    public static MissionHud Build(World w, PlayerRig player)
    {
        var root = new GameObject("Hud", true, w) { Layer = LayerMask.Ui };
        root.AddComponent<Canvas>().SortOrder = 0;
        // Positions and sizes below are units of this 1280 by 720 screen, not pixels of the
        // window.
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

        // The scope comes right after the aim pad, so the buttons and boxes added later stay
        // visible over its black surround. Both the overlay and the slider come back hidden.
        var scope = BuildScope(w, rt, player, out var zoomSlider);
        // The node names are taken from Gun's constants so that the gun code and this tree agree
        // on them; renaming a node means changing the constant.
        var sniper = Node(w, Gun.DisplayNode, rt);
        sniper.RectTransform!.Stretch();
        var cross = Place(w, Gun.CrosshairNode, sniper.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(34, 34), pivot: new(0.5f, 0.5f));
        Image(cross, Color.White, HudArt.Crosshair);
        // The hit marker sits on the reticle, over the scope.
        var marker = Node(w, "HitMarker", rt);
        marker.RectTransform!.Stretch();
        var hitMarker = marker.AddComponent<HitMarker>();
        // Both markers are centred on the same point, the body hit 60 units wide and the headshot
        // 88, so a headshot also reads by its size.
        hitMarker.body = Image(Place(w, "Body", marker.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(60, 60), pivot: new(0.5f, 0.5f)), Color.White, FeedbackArt.HitMarker);
        hitMarker.head = Image(Place(w, "Head", marker.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(88, 88), pivot: new(0.5f, 0.5f)), Color.White, FeedbackArt.HeadshotMarker);

        // Added after the scope and the hit marker, so the red glow and the direction mark show
        // over the black surround too, yet before the boxes and buttons, which stay on top of the
        // glow.
        IncomingFireHud.Build(w, rt, player);

        // Health, top left.
        // Short of the top banner's left edge (320 at the narrowest canvas), so the pause screen's strip leaves it whole.
        var hpBox = Place(w, "Health", rt, anchor: new(0, 0), position: new(16, 20), size: new(300, 44), pivot: new(0, 0));
        Image(hpBox, PanelColor);
        var hpIcon = Place(w, "Icon", hpBox.Transform, anchor: new(0, 0.5f), position: new(8, 0), size: new(30, 30), pivot: new(0, 0.5f));
        Image(hpIcon, Color.White, HudArt.Medikit);
        // The shared slider serves as a plain gauge from 0 to 100. The next three lines take away
        // what makes it a control: Slider gives its background raycasts, and left on they would
        // catch a drag that should reach the aim pad beneath.
        var hpSlider = Slider(w, "Bar", hpBox.Transform, anchor: new(0, 0.5f), position: new(46, 0), size: new(190, 16), min: 0, max: 100, value: 100, Color.FromHex("#52c45a"));
        hpSlider.Interactable = false;
        hpSlider.GetComponent<UiImage>()!.RaycastTarget = false;
        hpSlider.HandleRect!.GameObject.SetActive(false);
        var hpTextNode = Place(w, "Value", hpBox.Transform, anchor: new(1, 0.5f), position: new(-10, 0), size: new(56, 30), pivot: new(1, 0.5f));
        var hpText = Text(w, "Text", hpTextNode.Transform, "100", 22, TextAlign.MiddleRight);
        var health = hpBox.AddComponent<HPSlider>();
        health.hp = hpSlider;
        health.hpText = hpText;
        health.dm = player.Damage;

        // Time and enemies, top centre.
        var top = Place(w, "TopBar", rt, anchor: new(0.5f, 0), position: new(0, 14), size: new(300, 58), pivot: new(0.5f, 0));
        Image(top, PanelColor);
        // Under the pause screen's top banner while it shows, so the time left stays in sight.
        top.AddComponent<BannerClearance>();
        var clock = Place(w, "Clock", top.Transform, anchor: new(0, 0.5f), position: new(14, 0), size: new(30, 30), pivot: new(0, 0.5f));
        Image(clock, Accent, HudArt.Clock);
        // The bar is 300 wide and shared out by hand: the time takes 50 to 130, the target icon
        // 150 to 180 and the enemy count 186 to 290. Widening one means moving those after it.
        var timeBox = Place(w, "Time", top.Transform, anchor: new(0, 0.5f), position: new(50, 0), size: new(80, 50), pivot: new(0, 0.5f));
        var timeText = Text(w, "Text", timeBox.Transform, "70", 34, TextAlign.MiddleLeft, Accent);
        var tgt = Place(w, "TargetIcon", top.Transform, anchor: new(0, 0.5f), position: new(150, 0), size: new(30, 30), pivot: new(0, 0.5f));
        Image(tgt, new Color(0.95f, 0.35f, 0.3f), HudArt.Target);
        var enemyBox = Place(w, "EnemyNum", top.Transform, anchor: new(0, 0.5f), position: new(186, 0), size: new(104, 50), pivot: new(0, 0.5f));
        var enemyText = Text(w, "Text", enemyBox.Transform, "0/0", 30, TextAlign.MiddleLeft);

        // Pause, top right.
        var pauseBtn = RoundButton(w, "PauseButton", rt, anchor: new(1, 0), position: new(-48, 46), diameter: 60, HudArt.Pause, new Color(0.1f, 0.1f, 0.12f));
        // The button just raises the event. GamePause, added to the root in BuildPause, holds the
        // panel that belongs to it.
        pauseBtn.GetComponent<UiButton>()!.Raises((int)Events.GAMEPAUSE);

        // The right hand: fire, scope, switch; ammunition above.
        var fire = RoundButton(w, "FireButton", rt, anchor: new(1, 1), position: new(-120, -130), diameter: 150, HudArt.Target, new Color(0.75f, 0.12f, 0.1f), "Fire1");
        // Scope and switch get no click listener here. The name passed last adds a TouchButton, so
        // their press arrives as a virtual button of the touch controls.
        var scopeBtn = RoundButton(w, "ScopeButton", rt, anchor: new(1, 1), position: new(-265, -80), diameter: 96, HudArt.Scope, new Color(0.12f, 0.14f, 0.16f), "Aim");
        // Left of the zoom slider's track, so its knob stays free at every window shape.
        var switchBtn = RoundButton(w, "SwitchButton", rt, anchor: new(1, 1), position: new(-130, -300), diameter: 76, HudArt.Swap, new Color(0.12f, 0.14f, 0.16f), "Switch");
        // The pivot is at the right edge, so the box grows leftward from 210 units off the
        // screen's right side. The gun name, the plus button and the count are its children and
        // move with it, and hiding the box hides them too.
        var ammo = Place(w, "Ammo", rt, anchor: new(1, 1), position: new(-210, -230), size: new(200, 46), pivot: new(1, 0.5f));
        Image(ammo, PanelColor);
        var ammoIcon = Place(w, "Icon", ammo.Transform, anchor: new(0, 0.5f), position: new(10, 0), size: new(14, 30), pivot: new(0, 0.5f));
        Image(ammoIcon, Color.White, HudArt.Bullet);
        var ammoTextNode = Place(w, "Count", ammo.Transform, anchor: new(0, 0.5f), position: new(32, 0), size: new(120, 40), pivot: new(0, 0.5f));
        var ammoText = Text(w, "Text", ammoTextNode.Transform, "", 24, TextAlign.MiddleLeft);
        var addAmmo = RoundButton(w, "AddAmmo", ammo.Transform, anchor: new(1, 0.5f), position: new(-22, 0), diameter: 36, HudArt.Plus, new Color(0.2f, 0.5f, 0.25f));
        // The first of two listeners on this button. The second, which activates the panel, can be
        // added only after BuildAddBullet has made it.
        addAmmo.GetComponent<UiButton>()!.Raises((int)Events.ADDBULLECT);
        // The rifle in hand, named as in the shop, just above its ammunition.
        var gunName = Place(w, "GunName", ammo.Transform, anchor: new(1, 0), position: new(0, -2), size: new(200, 28), pivot: new(1, 1));
        Image(gunName, PanelColor);
        var gunLabel = ammo.AddComponent<GunNameLabel>();
        gunLabel.gunHandle = player.Guns;
        gunLabel.label = Text(w, "Text", gunName.Transform, "", 20, TextAlign.MiddleCenter, Accent);
        // GunNameLabel and BulletText share this node and the same gun handler; each has its own
        // label, and both labels are empty until they are filled.
        var bulletText = ammo.AddComponent<BulletText>();
        bulletText.gunHandle = player.Guns;
        bulletText.bulletText = ammoText;

        // Medikit, bottom left.
        var medi = Place(w, "Medikit", rt, anchor: new(0, 1), position: new(40, -40), size: new(92, 92), pivot: new(0, 1));
        // The button is as wide as its 92 unit box and centred in it, so the box's corners, where
        // the badges hang, lie outside the round disc.
        var mediBtn = RoundButton(w, "Button", medi.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, diameter: 92, HudArt.Medikit, new Color(0.14f, 0.16f, 0.18f));
        // The count badge sits above the button's corner, clear of what a press hits.
        var count = Place(w, MedikitButton.CountNode, medi.Transform, anchor: new(1, 0), position: new(4, -2), size: new(40, 30), pivot: new(1, 1));
        Image(count, Accent);
        Text(w, "Text", count.Transform, "0", 20, TextAlign.MiddleCenter, Color.Black);
        // This badge hangs from the same corner and offset as the count badge, so the two are
        // alternatives and would cover each other if shown together. Both names come from
        // MedikitButton's constants, which tie the nodes to that component.
        var add = Place(w, MedikitButton.AddNode, medi.Transform, anchor: new(1, 0), position: new(4, -2), size: new(30, 30), pivot: new(1, 1));
        Image(add, new Color(0.2f, 0.5f, 0.25f), HudArt.Disc);
        Image(Place(w, "Plus", add.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(18, 18), pivot: new(0.5f, 0.5f)), Color.White, HudArt.Plus);
        // A dark disc laid over the button to dim it. It takes no raycasts, so it changes the look
        // but does not itself block a press.
        var noMore = Place(w, "NoMore", medi.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(92, 92), pivot: new(0.5f, 0.5f));
        Image(noMore, new Color(0, 0, 0, 0.45f), HudArt.Disc);
        var medikit = medi.AddComponent<MedikitButton>();
        medikit.btn = mediBtn.GetComponent<UiButton>();
        medikit.btnNoMore = noMore;
        // This is the same bar that HPSlider holds, so the medikit and the health display work on
        // one slider.
        medikit.hpSlider = hpSlider;
        medikit.theRect = medi.RectTransform;
        // The medikit component binds its own button on start: a second binding here spent two medikits a tap.
        medikit.shopManager = MissionShop.Build(root.Transform, player.Guns);

        // Tips: short lines in the middle of the screen, a little high; coin pop-ups over the enemies.
        var tipsRoot = Place(w, "Tips", rt, anchor: new(0.5f, 0.5f), position: new(0, -128), size: new(460, 108), pivot: new(0.5f, 1));
        var tips = tipsRoot.AddComponent<TipsViewController>();
        tips.uiRoot = tipsRoot.RectTransform;
        // Tips are made from a template when needed and fill the box they are put in, so the 460
        // by 108 size above is what shapes them.
        tips.tipsViewGb = TipTemplate();
        var popups = Node(w, "MoneyPopups", rt);
        popups.RectTransform!.Stretch();
        // This handler is used twice: it owns the coin pop-ups here, and BuildResult passes it on
        // as the source of the coins for kills.
        var money = popups.AddComponent<MoneyHandler>();
        money.money = CoinPopup();
        money.parentTran = popups.RectTransform;

        // The panels from here on are added after the in-game nodes, so they cover them when they
        // slide in.
        var pause = BuildPause(w, rt, player);
        // The timer moved under the banner pushes the panel down with it.
        pause.AddComponent<BannerClearance>().under = top.RectTransform;
        var addBullet = BuildAddBullet(w, rt, player);
        // The button that asks for ammunition also brings its panel up (the panel only slides).
        addAmmo.GetComponent<UiButton>()!.OnClick.AddListener(() => addBullet.SetActive(true));
        var swichGun = BuildSwitchGun(w, rt);
        // The offer borrows the fire button and the clock label made above, because its
        // TimeController runs the mission's clock as well as the offer's countdown.
        var (offer, timer) = BuildOffer(w, rt, fire.GetComponent<UiButton>()!, timeText);
        var (result, finish) = BuildResult(w, rt, money);

        // The screen component gets the overlay and the zoom slider separately, since the slider
        // is not a child of the overlay.
        var sniperScreen = root.AddComponent<FPSSniperScreen>();
        sniperScreen.gunHandler = player.Guns;
        sniperScreen.InScreen = scope;
        sniperScreen.ScreenSlider = zoomSlider;
        sniperScreen.pauseObject = pause;
        // The instance is looked up at each change and not captured, so moving the slider while
        // there is none does nothing.
        zoomSlider.OnValueChanged.AddListener(v => FPSSniperScreen.Instance?.SliderDelta(v));
        player.Guns.slider = zoomSlider;
        // The guns in the rig's list share the same two pictures, one for aiming without the scope
        // and one for aiming through it.
        foreach (var g in player.GunList)
        {
            g.CrosshairImg = HudArt.Crosshair;
            g.CrosshairZoom = HudArt.Reticle;
        }

        var state = root.AddComponent<MissionHudState>();
        state.group = group;
        state.guns = player.Guns;
        // These nodes are the play controls that MissionHudState handles as a group. Health and
        // the top bar are left out, as are the panels. A new control that belongs to live play has
        // to be added to this list.
        state.inGameOnly.AddRange([fire, scopeBtn, switchBtn, ammo, medi, sniper, pauseBtn]);

        // The properties are required, so a new one added to the class will not compile until it
        // is filled in here.
        return new MissionHud
        {
            Root = root, EnemyCount = enemyText, Result = result, Timer = timer, Health = health, Finish = finish,
            FireButton = fire.GetComponent<UiButton>()!, ScopeOverlay = scope, State = state,
        };
    }

    /// <summary>
    /// Nothing is added to the HUD by this call: the function runs when a tip is made, in the world
    /// it is given. The tip stretches over its parent and so needs a parent with a size.
    /// </summary>
    static Template TipTemplate() => new("Tip", w =>
    {
        var tip = new GameObject("Tip", true, w) { Layer = LayerMask.Ui };
        tip.RectTransform!.Stretch();
        Image(tip, PanelColor);
        var view = tip.AddComponent<TipsView>();
        view.tipsLable = Text(w, "Text", tip.Transform, "", 26, TextAlign.MiddleCenter, Accent);
        return tip;
    });

    /// <summary>
    /// Anchored at its parent's top left corner with a centred pivot, so a position given to the
    /// pop-up is the place of its middle measured from that corner. The parent is stretched over
    /// the screen, which makes those plain canvas coordinates.
    /// </summary>
    static Template CoinPopup() => new("CoinPopup", w =>
    {
        var popup = new GameObject("CoinPopup", true, w) { Layer = LayerMask.Ui };
        popup.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new(140, 40), pivot: new(0.5f, 0.5f));
        Text(w, "Text", popup.Transform, "", 30, TextAlign.MiddleCenter, Accent);
        popup.AddComponent<MoneyBounsMove>().distance = 70;
        return popup;
    });

    /// <summary>
    /// Returns the overlay and hands out the zoom slider beside it. The slider is parented to the
    /// HUD root, so switching the overlay on or off does not carry it along.
    /// </summary>
    static GameObject BuildScope(World w, Transform rt, PlayerRig player, out UiSlider zoomSlider)
    {
        var scope = Node(w, "Scope", rt);
        scope.RectTransform!.Stretch();
        // A square lens the height of the reference screen; black bars reach from it to every edge,
        // however wide or tall the window is.
        var lens = Place(w, "Lens", scope.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(720, 720), pivot: new(0.5f, 0.5f));
        Image(lens, Color.White, HudArt.ScopeMask);
        var reticle = Place(w, "Reticle", lens.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(720, 720), pivot: new(0.5f, 0.5f));
        Image(reticle, Color.White, HudArt.Reticle);
        // Each bar ends 10 units inside the lens square, whose corners the mask paints black.
        (string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 inset)[] bars =
        [
            ("Left", new(0, 0), new(0.5f, 1), new(0, 0.5f), new(-350, 0)),
            ("Right", new(0.5f, 0), new(1, 1), new(1, 0.5f), new(-350, 0)),
            ("Top", new(0, 0), new(1, 0.5f), new(0.5f, 0), new(0, -350)),
            ("Bottom", new(0, 0.5f), new(1, 1), new(0.5f, 1), new(0, -350)),
        ];
        // Each bar is anchored to its half of the screen and then shortened by 350. On a canvas
        // 1280 wide the left half is 640, so the left bar covers 0 to 290 while the lens begins at
        // 640 - 360 = 280. At 1600 wide the bar ends at 450 and the lens begins at 440: the
        // overlap stays 10.
        foreach (var (name, min, max, pivot, inset) in bars)
        {
            var bar = Node(w, name, scope.Transform).RectTransform!;
            bar.AnchorMin = min;
            bar.AnchorMax = max;
            bar.Pivot = pivot;
            // With the pivot on the outer edge and no offset, the bar stays fixed to the screen's
            // edge and the shortening comes off its inner end.
            bar.AnchoredPosition = Vector2.Zero;
            // Between spread anchors this is added to the anchored span, so a negative value makes
            // the bar smaller than its half.
            bar.SizeDelta = inset;
            Image(bar.GameObject, Color.Black);
        }
        // The breath left to hold, under the lens.
        var breath = Place(w, "Breath", scope.Transform, anchor: new(0.5f, 1), position: new(0, -30), size: new(180, 8), pivot: new(0.5f, 0.5f));
        Image(breath, new Color(0, 0, 0, 0.5f));
        var breathFill = Image(Place(w, "Fill", breath.Transform, anchor: new(0, 0.5f), position: Vector2.Zero, size: new(180, 8), pivot: new(0, 0.5f)), Color.White);
        // The filled type lets the bar be cut by its fill amount while the node keeps its 180
        // units, so the dark track behind it shows what is used up.
        breathFill.Type = ImageType.Filled;
        breathFill.FillMethod = ImageFillMethod.Horizontal;
        var breathHint = Text(w, "Hint", Place(w, "Hint", breath.Transform, anchor: new(0.5f, 0), position: new(0, -6), size: new(320, 26), pivot: new(0.5f, 1)).Transform,
            "", 18, TextAlign.MiddleCenter, new Color(0.9f, 0.92f, 0.95f, 0.85f));
        // The meter sits inside the overlay, so it runs only while the scope is up.
        var meter = breath.AddComponent<BreathMeter>();
        meter.fill = breathFill;
        meter.hint = breathHint;
        // Zoom runs from 0 at the bottom to 1 at the top. It starts at 0, which is the gun's
        // widest field of view.
        zoomSlider = Slider(w, "ZoomSlider", rt, anchor: new(1, 0.5f), position: new(-40, -60), size: new(22, 300), min: 0, max: 1, value: 0, Accent, vertical: true);
        var label = Place(w, "Label", zoomSlider.Transform, anchor: new(0.5f, 0), position: new(0, -8), size: new(80, 24), pivot: new(0.5f, 1));
        Text(w, "Text", label.Transform, "ZOOM", 18, TextAlign.MiddleCenter, Accent);
        // The overlay and the slider both start hidden, and each needs its own call because
        // neither is the other's parent.
        scope.SetActive(false);
        zoomSlider.GameObject.SetActive(false);
        return scope;
    }

    /// <summary>
    /// Makes a titled panel already parked off screen but still active. Parked is an offset from
    /// the centre, so on a 720 high canvas the middle lies at 360 + 1400 = 1760, and even a panel
    /// 520 high starts at 1500, well below the edge. The background takes raycasts, so a press
    /// between the buttons does not fall through to the aim pad.
    /// </summary>
    static GameObject Panel(World w, string name, Transform rt, Vector2 size, string title)
    {
        var panel = Place(w, name, rt, anchor: new(0.5f, 0.5f), position: Parked, size: size, pivot: new(0.5f, 0.5f));
        Image(panel, new Color(0.07f, 0.08f, 0.09f, 0.93f), null, raycast: true);
        var bar = Place(w, "TitleBar", panel.Transform, anchor: new(0.5f, 0), position: Vector2.Zero, size: new(size.X, 64), pivot: new(0.5f, 0));
        Image(bar, Accent.WithAlpha(0.92f));
        Text(w, "Title", bar.Transform, title, 32, TextAlign.MiddleCenter, new Color(0.08f, 0.08f, 0.08f));
        return panel;
    }

    /// <summary>
    /// Builds the pause panel with its menu on the left and the quick shop on the right, and also
    /// the leave dialog that its menu button opens. The panel is returned so that Build can tie it
    /// to the top bar and to the sniper screen.
    /// </summary>
    static GameObject BuildPause(World w, Transform rt, PlayerRig player)
    {
        var panel = Panel(w, "PausePanel", rt, new(1120, 520), "PAUSED");
        var green = Color.FromHex("#3d8b46");
        var grey = new Color(0.25f, 0.27f, 0.3f);
        Button(w, "Resume", panel.Transform, anchor: new(0.25f, 0), position: new(0, 110), size: new(320, 58), "RESUME", green).Raises((int)Events.GAMECONTINUE);
        // Restarting from a pause has its own event, apart from the GAMERESTART that the result
        // screen's replay button raises.
        Button(w, "Restart", panel.Transform, anchor: new(0.25f, 0), position: new(0, 180), size: new(320, 52), "RESTART", grey).Raises((int)Events.GAMERESTART_INGAME);
        var menu = Button(w, "Menu", panel.Transform, anchor: new(0.25f, 0), position: new(0, 244), size: new(320, 52), "MAIN MENU", grey);
        var sensLabel = Place(w, "SensitivityLabel", panel.Transform, anchor: new(0.25f, 0), position: new(-100, 330), size: new(200, 30), pivot: new(0.5f, 0.5f));
        Text(w, "Text", sensLabel.Transform, "SENSITIVITY", 20, TextAlign.MiddleLeft);
        // Slider sets the starting value of 3 before any listener is attached, so building the
        // panel does not count as a change of sensitivity.
        var sens = Slider(w, "Sensitivity", panel.Transform, anchor: new(0.25f, 0), position: new(60, 330), size: new(200, 18), min: 0.5f, max: 5f, value: 3f, Accent);
        var value = Place(w, "Text", sens.Transform, anchor: new(1, 0.5f), position: new(14, 0), size: new(60, 30), pivot: new(0, 0.5f));
        value.AddComponent<UiText>().Configure(t => { t.Text = "60"; t.FontSize = 20; t.Alignment = TextAlign.MiddleLeft; t.Color = TextColor; t.RaycastTarget = false; });
        // The view must hold the slider before the listener below is of use: SliderChange is
        // called without the new value and has to get it for itself.
        player.View.XSlider = sens;
        // The quick shop fills the right half.
        QuickShopGrid.Build(panel.Transform, anchor: new(0.72f, 0), position: new(0, 76), player.Guns, playerDamage: player.Damage);
        sens.OnValueChanged.AddListener(_ => player.View.SliderChange());
        // The pause handler lives on the HUD: on the panel it would stop listening once the panel is hidden.
        var gp = rt.GameObject.AddComponent<GamePause>();
        gp.pause = panel.RectTransform;
        // The action given here is what the back key does on this panel: it raises the same event
        // as the resume button.
        ModalPanels.Mark(panel, () => GameEventBus.Dispatch(Events.GAMECONTINUE));
        // Leaving throws the mission away: it asks first.
        var confirm = BuildLeaveMission(w, rt);
        // No event is raised yet. The mission goes on existing until the dialog's own leave button
        // is pressed.
        menu.OnClick.AddListener(() => confirm.SetActive(true));
        return panel;
    }

    /// <summary>
    /// Unlike the sliding panels, this dialog stays in place and is shown and hidden by activation.
    /// It is created after the pause panel and so lies over it, and its full-screen shade takes the
    /// presses that would otherwise reach the buttons behind.
    /// </summary>
    static GameObject BuildLeaveMission(World w, Transform rt)
    {
        var shade = Node(w, "LeaveMission", rt);
        shade.RectTransform!.Stretch();
        Image(shade, new Color(0, 0, 0, 0.55f), null, raycast: true);
        var panel = Place(w, "Panel", shade.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(560, 270), pivot: new(0.5f, 0.5f));
        Image(panel, new Color(0.07f, 0.08f, 0.09f, 0.97f), null, raycast: true);
        var bar = Place(w, "TitleBar", panel.Transform, anchor: new(0.5f, 0), position: Vector2.Zero, size: new(560, 64), pivot: new(0.5f, 0));
        Image(bar, Accent.WithAlpha(0.92f));
        Text(w, "Title", bar.Transform, "LEAVE THE MISSION?", 30, TextAlign.MiddleCenter, new Color(0.08f, 0.08f, 0.08f));
        var info = Place(w, "Info", panel.Transform, anchor: new(0.5f, 0), position: new(0, 86), size: new(500, 60), pivot: new(0.5f, 0));
        var text = Text(w, "Text", info.Transform, "The mission ends here and earns nothing.", 22, TextAlign.MiddleCenter);
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        Button(w, "Leave", panel.Transform, anchor: new(0.5f, 1), position: new(-130, -44), size: new(220, 58), "LEAVE", new Color(0.72f, 0.24f, 0.2f))
            .Raises((int)Events.MAINMENUE_INGAME);
        // Staying only hides the dialog, so the player is back at the pause panel, which was never
        // moved. The back key does the same.
        Button(w, "Stay", panel.Transform, anchor: new(0.5f, 1), position: new(130, -44), size: new(220, 58), "STAY", Color.FromHex("#3d8b46"), () => shade.SetActive(false));
        ModalPanels.Mark(shade, () => shade.SetActive(false));
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Builds the ammunition panel and puts its AddBullet handler on the HUD root, where it keeps
    /// listening while the panel is inactive. The two buttons are handed over as game objects.
    /// </summary>
    static GameObject BuildAddBullet(World w, Transform rt, PlayerRig player)
    {
        var panel = Panel(w, "AddBulletPanel", rt, new(560, 300), "AMMUNITION");
        var info = Place(w, "Info", panel.Transform, anchor: new(0.5f, 0), position: new(0, 96), size: new(500, 90), pivot: new(0.5f, 0));
        var t = Text(w, "Text", info.Transform, "Buying rounds mid-mission comes with the quick shop\nin a later update. Reload with what you carry.", 21, TextAlign.UpperCenter);
        // The text has one fixed line break; wrapping is turned on as well because Text lets long
        // lines run out of the box.
        t.HorizontalOverflow = HorizontalOverflow.Wrap;
        var buy = Button(w, "Buy", panel.Transform, anchor: new(0.5f, 1), position: new(-120, -40), size: new(200, 54), "SHOP", new Color(0.25f, 0.27f, 0.3f));
        buy.Interactable = false;
        var close = Button(w, "Close", panel.Transform, anchor: new(0.5f, 1), position: new(120, -40), size: new(200, 54), "CLOSE", Color.FromHex("#3d8b46"));
        var ab = rt.GameObject.AddComponent<AddBullet>();
        ab.Add = panel.RectTransform;
        ab.gunHanddle = player.Guns;
        ab.button = buy.GameObject;
        ab.thisButton = close.GameObject;
        // Closing raises the continue event and leaves the panel itself alone; the button and the
        // back key take the same way out.
        close.OnClick.AddListener(() => GameEventBus.Dispatch(Events.GAMECONTINUE));
        ModalPanels.Mark(panel, () => GameEventBus.Dispatch(Events.GAMECONTINUE));
        return panel;
    }

    /// <summary>
    /// Lays out one button for each gun in the catalogue, whether or not the player has it.
    /// Ownership is tested at the click, so a gun gained after the HUD was built works without
    /// rebuilding the panel.
    /// </summary>
    static GameObject BuildSwitchGun(World w, Transform rt)
    {
        var panel = Panel(w, "SwitchGunPanel", rt, new(760, 330), "CHOOSE A GUN");
        for (int i = 0; i < GunCatalogue.All.Count; i++)
        {
            var gunData = GunCatalogue.All[i];
            // The loop has a single i that its handlers would share, and by the time of a click it
            // would equal the catalogue's count. The copy gives each handler its own number.
            int index = i;
            // Four buttons to a row, 180 apart, with rows 80 apart. For i = 5 the remainder is 1
            // and the whole quotient is 1, which gives (-90, 190). The columns run from -270 to
            // 270 and so are centred on the panel.
            var pos = new Vector2(-270 + (i % 4) * 180, 110 + (i / 4) * 80);
            var b = Button(w, $"Gun{gunData.Id}", panel.Transform, anchor: new(0.5f, 0), position: pos, size: new(164, 62), gunData.Name, new Color(0.22f, 0.24f, 0.27f), fontSize: 22);
            b.OnClick.AddListener(() =>
            {
                // A gun the player does not have is ignored, and the panel stays open for another
                // choice.
                if (!Player.CurrentUser.IsGunActived(gunData.Id)) return;
                // The event carries the gun's place in the catalogue, while the test above uses
                // its Id. The two need not be equal, so they must not be swapped. The switch is
                // sent before the continue event.
                EventDispatcher.GetInstance().GetEventManagerInstance.TriggerEvent(EventStringEnum.OnSwitchGun, index);
                GameEventBus.Dispatch(Events.GAMECONTINUE);
            });
        }
        var sg = rt.GameObject.AddComponent<SwichGun>();
        sg.Swich = panel.RectTransform;
        ModalPanels.Mark(panel, () => GameEventBus.Dispatch(Events.GAMECONTINUE));
        return panel;
    }

    /// <summary>
    /// Builds the continue offer and the mission's clock together, as one TimeController serves
    /// both. It returns the panel and that controller.
    /// </summary>
    static (GameObject, TimeController) BuildOffer(World w, Transform rt, UiButton fire, UiText timeLabel)
    {
        var panel = Panel(w, "ContinuePanel", rt, new(520, 330), "CONTINUE?");
        var info = Place(w, "Info", panel.Transform, anchor: new(0.5f, 0), position: new(0, 84), size: new(480, 40), pivot: new(0.5f, 0));
        Text(w, "Text", info.Transform, "Watch a video: +20 seconds and full health", 21, TextAlign.MiddleCenter);
        var ring = Place(w, "Countdown", panel.Transform, anchor: new(0.5f, 0), position: new(0, 190), size: new(96, 96), pivot: new(0.5f, 0.5f));
        Image(ring, new Color(1, 1, 1, 0.15f), HudArt.Disc);
        var fillNode = Place(w, "Fill", ring.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(96, 96), pivot: new(0.5f, 0.5f));
        var fill = Image(fillNode, Accent, HudArt.Ring);
        // The ring is cut radially and starts full, so lowering the fill amount makes it run out
        // around the number in its middle.
        fill.Type = ImageType.Filled;
        fill.FillMethod = ImageFillMethod.Radial360;
        fill.FillAmount = 1;
        var count = Text(w, "Text", ring.Transform, "5", 34, TextAlign.MiddleCenter);
        var watch = Button(w, "Watch", panel.Transform, anchor: new(0.5f, 1), position: new(-120, -40), size: new(210, 56), "WATCH VIDEO", Color.FromHex("#3d8b46"), fontSize: 22);
        var decline = Button(w, "Decline", panel.Transform, anchor: new(0.5f, 1), position: new(120, -40), size: new(210, 56), "NO THANKS", new Color(0.3f, 0.3f, 0.32f), fontSize: 22);
        // The clock lives on the HUD root: on the offer panel it would stop with the panel when a bonus parks it.
        var timer = rt.GameObject.AddComponent<TimeController>();
        // Two fields differ only by the case of their first letter: TimeText is the mission clock
        // in the top bar, timeText the number inside the offer's ring. Both are labels, so mixing
        // them up would still compile.
        timer.TimeText = timeLabel;
        timer.gameOver = panel;
        timer.shootBtn = fire;
        timer.timeText = count;
        timer.RewordBtn = watch;
        timer.loding = fill;
        // Declining calls the controller directly. The watch button gets no listener here and is
        // only handed to the controller as RewordBtn.
        decline.OnClick.AddListener(timer.BtnClick);
        // The offer must be answered: the back key and the play behind it wait.
        ModalPanels.Mark(panel, null);
        return (panel, timer);
    }

    /// <summary>The coins the mission earned, under the scores: for kills, for the time left, and the total.</summary>
    static ResultCoins BuildResultCoins(World w, Transform complete, MoneyHandler killPay)
    {
        // The scores above end at 96 + 172 = 268, so this box starts at 280 to leave a gap of 12.
        var box = Place(w, "Coins", complete, anchor: new(0.5f, 0), position: new(0, 280), size: new(520, 84), pivot: new(0.5f, 0));
        Image(box, Accent.WithAlpha(0.1f));
        Image(Place(w, "Icon", box.Transform, anchor: new(0, 0.5f), position: new(14, 0), size: new(36, 36), pivot: new(0, 0.5f)), Color.White, MenuArt.Coin);
        var coins = box.AddComponent<ResultCoins>();
        coins.killPay = killPay;
        (string node, string label, float x)[] cells = [("Kills", "FOR KILLS", 60), ("Time", "FOR TIME", 210), ("Total", "TOTAL", 360)];
        // The three cells are 150 wide and start at 60, 210 and 360, so they join without gaps and
        // end at 510 inside the 520 wide box. The coin icon uses the space before the first.
        foreach (var (node, label, x) in cells)
        {
            var cell = Place(w, node, box.Transform, anchor: new(0, 0), position: new(x, 0), size: new(150, 84), pivot: new(0, 0));
            var l = Place(w, "Label", cell.Transform, anchor: new(0, 0), position: new(0, 8), size: new(150, 26), pivot: new(0, 0));
            Text(w, "Text", l.Transform, label, 20, TextAlign.MiddleCenter, TextColor.WithAlpha(0.8f));
            var c = Place(w, "Count", cell.Transform, anchor: new(0, 0), position: new(0, 36), size: new(150, 40), pivot: new(0, 0));
            var t = Text(w, "Text", c.Transform, "+0", node == "Total" ? 34 : 28, TextAlign.MiddleCenter, Accent);
            // The node's name decides which label it becomes, and whatever is neither "Kills" nor
            // "Time" is taken as the total. A fourth cell needs its own branch, or it would
            // replace the total.
            if (node == "Kills") coins.forKills = t;
            else if (node == "Time") coins.forTime = t;
            else coins.total = t;
        }
        return coins;
    }

    /// <summary>
    /// Builds the result screen. Its contents sit in a "Complete" child and not on the parked panel
    /// itself. GameFinish receives the buttons and the bonus node but none of the title and score
    /// labels, so those can be reached only through the tree: keep their names and nesting when
    /// changing the layout.
    /// </summary>
    static (GameObject, GameFinish) BuildResult(World w, Transform rt, MoneyHandler killPay)
    {
        var panel = Place(w, "Result", rt, anchor: new(0.5f, 0.5f), position: Parked, size: new(640, 560), pivot: new(0.5f, 0.5f));
        var complete = Node(w, "Complete", panel.Transform);
        complete.RectTransform!.Stretch();
        Image(complete, new Color(0.07f, 0.08f, 0.09f, 0.95f), null, raycast: true);
        var bar = Place(w, "TitleBar", complete.Transform, anchor: new(0.5f, 0), position: Vector2.Zero, size: new(640, 80), pivot: new(0.5f, 0));
        Image(bar, Accent);
        var title = Place(w, "Title", complete.Transform, anchor: new(0.5f, 0), position: Vector2.Zero, size: new(640, 80), pivot: new(0.5f, 0));
        // The text component goes straight on the named node, where the Text helper would have put
        // it on a child. The size set this way also skips the helper's smallest-size rule.
        title.AddComponent<UiText>().Configure(t => { t.Text = ""; t.FontSize = 44; t.Alignment = TextAlign.MiddleCenter; t.Color = new Color(0.08f, 0.08f, 0.08f); t.RaycastTarget = false; });
        var scores = Node(w, "Scores", complete.Transform);
        scores.RectTransform!.Place(anchor: new(0.5f, 0), position: new(0, 96), size: new(520, 172), pivot: new(0.5f, 0));
        (string node, string label, Sprite icon, float y)[] rows = [("HeadShotTitle", "HEADSHOTS", FeedbackArt.Headshot, 0), ("KillEnemy", "KILLS", FeedbackArt.Kill, 60), ("TimeLeft", "TIME LEFT", HudArt.Clock, 120)];
        // Rows are 52 high and 60 apart, so the third ends at 120 + 52 = 172, just the height of
        // the scores box. Another row needs a taller box and a lower place for the coins.
        foreach (var (node, label, rowIcon, y) in rows)
        {
            var row = Place(w, node, scores.Transform, anchor: new(0, 0), position: new(0, y), size: new(520, 52), pivot: new(0, 0));
            Image(row, new Color(1, 1, 1, 0.06f));
            Image(Place(w, "Icon", row.Transform, anchor: new(0, 0.5f), position: new(14, 0), size: new(30, 30), pivot: new(0, 0.5f)), Accent, rowIcon);
            var l = Place(w, "Label", row.Transform, anchor: new(0, 0.5f), position: new(60, 0), size: new(300, 50), pivot: new(0, 0.5f));
            Text(w, "Text", l.Transform, label, 26, TextAlign.MiddleLeft);
            var c = Place(w, "Count", row.Transform, anchor: new(1, 0.5f), position: new(-20, 0), size: new(160, 50), pivot: new(1, 0.5f));
            c.AddComponent<UiText>().Configure(t => { t.Text = "0"; t.FontSize = 34; t.Alignment = TextAlign.MiddleRight; t.Color = Accent; t.RaycastTarget = false; });
        }
        var coins = BuildResultCoins(w, complete.Transform, killPay);
        var green = Color.FromHex("#3d8b46");
        var grey = new Color(0.25f, 0.27f, 0.3f);
        Button(w, "ButtonReplay", complete.Transform, anchor: new(0.5f, 1), position: new(-110, -44), size: new(200, 60), "REPLAY", green).Raises((int)Events.GAMERESTART);
        // Next has the same place and size as replay and is created after it, so it covers replay
        // while it shows. GameFinish gets next as goNextBtn, and hiding it uncovers replay.
        var next = Button(w, "ButtonNext", complete.Transform, anchor: new(0.5f, 1), position: new(-110, -44), size: new(200, 60), "NEXT", green);
        next.Raises((int)Events.GAMENEXT);
        Button(w, "ButtonMenu", complete.Transform, anchor: new(0.5f, 1), position: new(110, -44), size: new(200, 60), "MENU", grey).Raises((int)Events.MAINMENU);
        // No listener is attached here; GameFinish is given the button and the bonus label's node
        // below.
        var doubleBtn = Button(w, "DoubleReward", complete.Transform, anchor: new(0.5f, 1), position: new(0, -120), size: new(300, 48), "WATCH VIDEO: BONUS COINS", Color.FromHex("#b0822a"), fontSize: 20);
        var bonus = Place(w, "AddCoin", complete.Transform, anchor: new(0.5f, 1), position: new(230, -144), size: new(120, 44), pivot: new(0.5f, 0.5f));
        Text(w, "Text", bonus.Transform, "+0", 26, TextAlign.MiddleCenter, Accent);
        // The trial-gun offer's nodes exist for the result screen to fill; the panel keeps them hidden.
        var tryGun = Node(w, "TryGunBtn", complete.Transform);
        tryGun.RectTransform!.Place(anchor: new(1, 0), position: new(-20, 96), size: new(150, 150), pivot: new(1, 0));
        Button(w, "WatchBtn", tryGun.Transform, anchor: new(0.5f, 0.5f), position: Vector2.Zero, size: new(150, 44), "TRY A GUN", grey, fontSize: 18);
        var icon = Node(w, "Icon", tryGun.Transform);
        icon.RectTransform!.Stretch();
        var gunName = Place(w, "gunName", icon.Transform, anchor: new(0.5f, 1), position: Vector2.Zero, size: new(150, 30), pivot: new(0.5f, 1));
        gunName.AddComponent<UiText>().Configure(t => { t.Text = ""; t.FontSize = 18; t.Alignment = TextAlign.MiddleCenter; t.Color = TextColor; t.RaycastTarget = false; });
        var raw = Node(w, "RawImage", tryGun.Transform);
        raw.RectTransform!.Stretch(left: 10, top: 10, right: 10, bottom: 40);
        // The picture is drawn after the watch button and overlaps it, but it takes no raycasts,
        // so the button can still be pressed.
        Image(raw, Color.White, HudArt.Bullet);
        var finish = panel.AddComponent<GameFinish>();
        finish.finish = panel.RectTransform;
        finish.doubleRewardBtn = doubleBtn;
        finish.addCoinTrans = bonus;
        finish.goNextBtn = next;
        finish.promotionItem = PromotionPanels.ResultTile(rt);
        // No back action is given, so the player has to leave this screen through one of its
        // buttons.
        ModalPanels.Mark(panel, null);
        // Switched off last, once the parts are in place. The other panels built here stay active
        // while parked, but this one and the GameFinish on it do not run until the panel is
        // activated.
        panel.SetActive(false);
        return (panel, finish);
    }
}
