/*
 * Drives the menu and the mission through their screens at many window sizes and runs LayoutAudit
 * on each one. Faults are gathered in one list per test and asserted empty only at the end, so a
 * single run reports the broken screens together. Each screen has to be closed or parked before
 * the next is audited, because the audit sees only what is on top and reachable. One test checks
 * the audit itself against a canvas with known faults, and others add checks for the pause banner
 * and the scope.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;
using Marksman.Game.Tests.Menu;
using Xunit.Abstractions;

namespace Marksman.Game.Tests.Screens;

/// <summary>
/// Every screen at the window sizes players use, from the smallest window to ultra-wide and 4:3:
/// nothing cut by the edge, no two controls on top of each other, nothing written over a control
/// or another text, and text at least 12 px tall even in the smallest window.
/// </summary>
public sealed class LayoutTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each pair is a window width and height in pixels. The list includes a very low window
    /// (1500x520) and one taller than it is wide (800x1000).
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 450 }, { 1280, 720 }, { 2560, 1080 }, { 1024, 768 }, { 3440, 1440 }, { 3840, 2160 }, { 800, 600 }, { 1500, 520 }, { 800, 1000 },
    };

    /// <summary>
    /// Measured in window pixels, not canvas units: the audit multiplies the font size by the
    /// canvas scale before comparing.
    /// </summary>
    const float MinTextPixels = 12;

    /// <summary>
    /// Adds the faults to the caller's list, prefixed with the screen's name, and asserts nothing
    /// itself. A caller that leaves out the final Assert.Empty would pass whatever was found.
    /// </summary>
    void Audit(World world, string screen, List<string> faults)
    {
        world.Ui.LayoutNow();
        var (found, smallest) = LayoutAudit.Check(world, MinTextPixels);
        // Check does not hand back the controls it looked at, so they are collected again for the
        // log line.
        var controls = LayoutAudit.Controls(world);
        output.WriteLine($"{screen}: {controls.Count} controls, {found.Count} faults, smallest text {smallest:0.0} px: {string.Join(", ", controls.Select(c => c.Node.Name))}");
        foreach (var f in found) output.WriteLine("  " + f);
        faults.AddRange(found.Select(f => $"{screen}: {f}"));
    }

    /// <summary>
    /// The caller passes the step because menu games and missions are stepped through different
    /// types. Without it the test would go on before the game had run a frame at the new size.
    /// </summary>
    static void Resize(World world, int width, int height, Action step)
    {
        world.Input.ScreenSize = new Vector2(width, height);
        step();
    }

    /// <summary>
    /// At 800x450 the canvas scale is 0.625, which makes the canvas 1280x720 units. A spans 100 to
    /// 300 across and B starts at 250, so they share 50x30 units. Cut runs to 1400, past the edge
    /// at 1280, while Parked at 1400 lies wholly outside and counts as hidden.
    /// </summary>
    [Fact]
    public void The_audit_finds_overlapping_controls_cut_controls_small_text_and_text_over_a_control()
    {
        using var game = new TestGame();
        var w = game.World;
        w.Input.ScreenSize = new Vector2(800, 450);
        var canvas = new GameObject("Canvas", true, w);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        UiButton Button(string name, float x, float y)
        {
            var go = new GameObject(name, true, w);
            go.Transform.SetParent(canvas.Transform, false);
            go.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(x, y), size: new Vector2(200, 60), pivot: Vector2.Zero);
            go.AddComponent<UiImage>().RaycastTarget = true;
            return go.AddComponent<UiButton>();
        }
        Button("A", 100, 100);
        Button("B", 250, 130);
        Button("Cut", 1200, 600);
        Button("Parked", 100, 1400);
        var label = new GameObject("Small", true, w);
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(600, 300), size: new Vector2(300, 40), pivot: Vector2.Zero);
        label.AddComponent<UiText>().Configure(t => { t.Text = "tiny words"; t.FontSize = 16; t.RaycastTarget = false; });
        var over = new GameObject("Over", true, w);
        over.Transform.SetParent(canvas.Transform, false);
        over.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(110, 110), size: new Vector2(100, 30), pivot: Vector2.Zero);
        // The label covers A's centre at (200,130). If it caught the pointer, the audit would find
        // A unreachable and leave it out, and the text-over-control fault would be lost. At 24
        // units it is 15 px tall, so size is not a second fault.
        over.AddComponent<UiText>().Configure(t => { t.Text = "Label"; t.FontSize = 24; t.RaycastTarget = false; });
        game.Step();

        var (faults, smallest) = LayoutAudit.Check(w, MinTextPixels);

        // 16 units times 0.625 gives 10 px, under the limit of 12.
        Assert.Equal(10, smallest, 0.01f);
        Assert.Contains(faults, f => f.StartsWith("controls overlap: Canvas/A") && f.Contains("Canvas/B"));
        Assert.Contains(faults, f => f.StartsWith("control cut by the window's edge: Canvas/Cut"));
        Assert.Contains(faults, f => f.StartsWith("text 10.0 px tall") && f.Contains("tiny words"));
        Assert.Contains(faults, f => f.StartsWith("text over a control: \"Label\"") && f.Contains("on Canvas/A"));
        Assert.DoesNotContain(faults, f => f.Contains("Parked"));
        // The exact count also guards against false alarms: one overlap, one cut control, one
        // small text and one text over a control.
        Assert.Equal(4, faults.Count);
    }

    [Theory, MemberData(nameof(Sizes))]
    public void Menu_screens_hold_at_every_window_size(int width, int height)
    {
        using var game = new MenuGame();
        // The size is set before the menu starts, so the screens are built for it; the resize test
        // further down covers the other order.
        game.World.Input.ScreenSize = new Vector2(width, height);
        var menu = game.StartToMenu();
        var faults = new List<string>();

        Audit(game.World, "menu", faults);
        Assert.True(game.Click(menu.mapBtnIndex!.GameObject));
        game.Step(2);
        Audit(game.World, "map", faults);
        Assert.True(game.Click(menu.shopBtnIndex!.GameObject));
        game.Step(2);
        Audit(game.World, "shop", faults);
        Assert.True(game.Click(game.Object("SettingsButton")));
        game.Step(2);
        Audit(game.World, "settings", faults);
        Assert.True(game.Click(game.Object("Button_Options")));
        game.Step(2);
        Audit(game.World, "options", faults);

        // The panels are switched off directly. Left open, they would cover the next screens, and
        // the audit skips what lies under a panel.
        game.Object("OptionsPanel").SetActive(false);
        game.Object("SettingsPanel").SetActive(false);
        menu.ShowSettingGame(true);
        game.Step(2);
        Audit(game.World, "leave game", faults);
        menu.ShowSettingGame(false);
        game.Object("RatePanel").SetActive(true);
        game.Step(2);
        Audit(game.World, "rate us", faults);
        game.Object("RatePanel").SetActive(false);

        // The stand-ins' full-screen layers: a rewarded video of every creative, then the store's sheet.
        var owner = new GameObject("Overlays", game.World);
        var ad = AdOverlay.Create(owner);
        // The index picks both the painted picture and the creative's data, so the two belong
        // together on each pass.
        for (int region = 0; region < AdArt.Creatives.Length; region++)
        {
            ad.Open(rewarded: true, AdArt.Paint(region, 640, 360, "creative"), AdArt.Creatives[region]);
            ad.SetCountdown("Reward in 5");
            game.Step();
            Audit(game.World, $"ad {region}", faults);
        }
        ad.GameObject.SetActive(false);
        var store = StoreDialog.Create(owner);
        store.Show(new StoreProduct("com.gun.98k", StoreProductType.NonConsumable, "Kar 98k", 2.99m, true), "Desktop test store: no money is taken.");
        game.Step();
        Audit(game.World, "store", faults);
        store.Hide();

        menu.OnPlayClicked();
        menu.OnPlayClicked();
        game.Step(30);
        // Makes sure the loading screen is really up, since auditing some other screen could pass
        // for the wrong reason.
        Assert.True(menu.loading!.GameObject.ActiveInHierarchy);
        Audit(game.World, "loading", faults);

        Assert.Empty(faults);
    }

    [Theory, MemberData(nameof(Sizes))]
    public void Mission_screens_hold_at_every_window_size(int width, int height)
    {
        using var mission = new Scenarios.RealMission(1, 1, piloted: false, seed: 7);
        var world = mission.World;
        Resize(world, width, height, () => mission.Step(60));
        var faults = new List<string>();
        Audit(world, "hud", faults);

        // A time bonus speaks twice at once: the quick shop's tip and the clock's.
        ShopPanel.Tip(world, "Time +20", 2f);
        MissionTips.Show(world, "TIME+20 HP+100", 1f);
        mission.Step(2);
        Audit(world, "time bonus tips", faults);
        // Tips still on screen would be audited as part of the scope view, so the mission runs on
        // before aiming.
        mission.Step(150);

        world.Input.TapButton("Aim");
        mission.Step(30);
        Audit(world, "scope", faults);
        ScopeCoversTheView(world, faults);
        // The second tap leaves the scope, so that the pause screen is audited over the normal
        // view.
        world.Input.TapButton("Aim");
        mission.Step(30);

        GameEventBus.Dispatch(Events.GAMEPAUSE);
        mission.Step(60);
        Audit(world, "pause", faults);
        // Each panel is dismissed with GAMECONTINUE and given frames to go before the next one is
        // raised.
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        mission.Step(60);

        // The gun choice as a switch request brings it up, the ammunition panel from its HUD button.
        world.AllObjects().First(o => o.Name == "SwitchGunPanel").SetActive(true);
        GameEventBus.Dispatch(Events.SwitchGun);
        mission.Step(60);
        Audit(world, "gun choice", faults);
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        mission.Step(60);
        Assert.True(world.Ui.Click(world.AllObjects().First(o => o.Name == "AddAmmo")));
        mission.Step(60);
        Audit(world, "ammunition", faults);
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        mission.Step(60);

        // The continue offer as the clock brings it up.
        var offer = mission.Parts.Hud.Timer.gameOver!;
        offer.SetActive(true);
        offer.RectTransform!.AnchoredPosition = Vector2.Zero;
        mission.Step(2);
        Audit(world, "continue offer", faults);
        // The offer stays active and is only moved away. That is enough, as the audit counts
        // things wholly off the canvas as hidden.
        offer.RectTransform.AnchoredPosition = MissionHud.Parked;
        mission.Step(2);

        world.AllObjects().Select(o => o.GetComponent<GameManager>()).First(m => m != null)!.OnGameCompleted();
        mission.Step(60 * 4);
        // A recorded finish shows that the mission really ended before the result screen is
        // judged.
        Assert.NotEmpty(mission.Finishes);
        Audit(world, "result", faults);

        Assert.Empty(faults);
    }

    [Theory]
    [InlineData(1500, 520)]
    [InlineData(1280, 450)]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(800, 1000)]
    public void The_pause_screens_top_banner_leaves_the_timer_and_the_panel_whole(int width, int height)
    {
        using var mission = new Scenarios.RealMission(1, 1, piloted: false, seed: 7);
        var world = mission.World;
        GamePlatform.Of(world).Settings.Ads.TryApplyMode("fill");
        // The ad mode is set before the services are installed, and the banner script's Instance
        // is read only afterwards.
        EconomyServices.Install(world);
        Resize(world, width, height, () => mission.Step(2));
        var banners = GoogleMobileAdsDemoScript.Instance!;
        banners.RequestSmartBanners();
        // Loading takes time, so the test waits for it before pausing; otherwise the visibility
        // check could fail merely because no ad had arrived.
        world.WaitFor("the top banner to load", () => banners.smartBanner!.IsLoaded, 5);
        var timer = world.AllObjects().First(o => o.Name == "TopBar").RectTransform!;
        var panel = world.AllObjects().First(o => o.Name == "PausePanel").RectTransform!;
        // Kept from before the pause, to prove at the end that the timer returns to exactly the
        // same height once the banner goes.
        float restTop = Rect(world, timer).Y;

        GameEventBus.Dispatch(Events.GAMEPAUSE);
        mission.Step(2);
        Assert.True(banners.smartBanner!.IsVisible);
        var strip = banners.smartBanner.CanvasRect;
        var shown = Rect(world, timer);
        var faults = new List<string>();
        foreach (var name in new[] { "TopBar", "Health", "PauseButton" })
            if (Rect(world, world.AllObjects().First(o => o.Name == name).RectTransform!) is var r && Overlap(strip, r))
                faults.Add($"the banner {strip} covers {name} {r}");
        if (Overlap(shown, Rect(world, panel))) faults.Add($"the pause panel {Rect(world, panel)} covers the timer {shown}");
        // Y grows downwards here, so the panel's bottom edge is Y plus Height.
        if (Rect(world, panel).Y + Rect(world, panel).Height > world.Ui.CanvasSize.Y) faults.Add("the pause panel runs off the bottom");
        Audit(world, "pause with its banner", faults);

        GameEventBus.Dispatch(Events.GAMECONTINUE);
        mission.Step(2);
        Assert.False(banners.smartBanner.IsVisible);
        Assert.Equal(restTop, Rect(world, timer).Y);
        Assert.Empty(faults);
    }

    /// <summary>
    /// Lays the canvas out first, so that the rectangle reflects moves made since the last layout.
    /// </summary>
    static Rect Rect(World world, RectTransform node)
    {
        world.Ui.LayoutNow();
        return node.CanvasRect;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: a strip ending at
    /// 50 clears a timer starting at 50. Unlike the audit's own test there is no slack for
    /// rounding.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Through the scope the world shows only inside the lens: the lens and its bars cover every point of the canvas.</summary>
    static void ScopeCoversTheView(World world, List<string> faults)
    {
        var scope = world.AllObjects().First(o => o.Name == "Scope" && o.ActiveInHierarchy);
        var covers = new List<Rect>();
        // A part that is missing or has no canvas rectangle is skipped, and the area it should
        // cover then shows up as a gap.
        foreach (var name in new[] { "Lens", "Left", "Right", "Top", "Bottom" })
            if (scope.Transform.Find(name) is RectTransform part && world.Ui.TryGetCanvasRect(part, out var r)) covers.Add(r);
        var size = world.Ui.CanvasSize;
        // Samples a grid of about 40 by 24 points, starting one unit inside the edge. On a
        // 1280x720 canvas the points are 32 units apart across and 30 down.
        for (float x = 1; x < size.X; x += size.X / 40)
            for (float y = 1; y < size.Y; y += size.Y / 24)
                if (!covers.Any(r => r.Contains(new Vector2(x, y))))
                {
                    faults.Add($"scope: the world shows past the lens at ({x:0},{y:0}) of {size.X:0}x{size.Y:0}");
                    // One gap is enough to fail, so the search stops instead of listing each
                    // uncovered point.
                    return;
                }
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_failed_result_holds_at_every_window_size(int width, int height)
    {
        using var mission = new Scenarios.RealMission(1, 2, piloted: false, seed: 7);
        var world = mission.World;
        Resize(world, width, height, () => mission.Step(60));
        world.AllObjects().Select(o => o.GetComponent<GameManager>()).First(m => m != null)!.OnPlayerDie();
        mission.Step(60 * 4);
        Assert.NotEmpty(mission.Finishes);
        var faults = new List<string>();
        Audit(world, "failed result", faults);
        Assert.Empty(faults);
    }

    /// <summary>
    /// The menu starts at the default size and is resized afterwards, which catches layout worked
    /// out only once at start.
    /// </summary>
    [Theory, MemberData(nameof(Sizes))]
    public void A_window_resized_after_start_keeps_the_menu_whole(int width, int height)
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        Resize(game.World, width, height, () => game.Step(2));
        var faults = new List<string>();
        Audit(game.World, "menu", faults);
        Assert.True(game.Click(menu.mapBtnIndex!.GameObject));
        game.Step(2);
        Audit(game.World, "map", faults);
        Assert.Empty(faults);
    }
}
