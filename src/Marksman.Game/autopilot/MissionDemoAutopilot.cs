using System.Collections;
using System.Globalization;
using Marksman.Engine;
using Paths = Marksman.Game.ShopPaths;

namespace Marksman.Game;

/// <summary>
/// The demo of the road of a mission: the menu's road to level 1 of the first map, then the mission
/// played by the <see cref="MissionPilot"/>, "next" on the result panel, play again from the menu
/// (which has chosen the next level), and the second mission to its result. The pilot's
/// checkpoints come through as this autopilot's ("mission", "scope", "hit", "slow-motion",
/// "result"; from the second mission on with "-2", "-3"…). <see cref="SummaryLine"/> is what the
/// run prints at its end.
/// </summary>
public sealed partial class MissionDemoAutopilot : MenuAutopilot
{
    /// <summary>Missions to play in a row.</summary>
    public int MissionCount = 2;

    /// <summary>Game seconds at least between the pilot's shots: the demo plays at a person's pace, so the soldiers fire back.</summary>
    public float ShotPause = 5f;

    /// <summary>Real seconds the last result stays up before the demo ends.</summary>
    public float LastResultSeconds = 2f;

    /// <summary>
    /// After the missions: back in the menu, coins from a rewarded video, a gun bought for coins
    /// in the shop and one bought through the store's dialog. The launcher turns it on when the
    /// store's answer or the ads' fill is chosen on the command line.
    /// </summary>
    public bool EconomyRoad;

    MissionPilot? pilot;
    readonly List<DemoPurchase> purchases = [];
    readonly List<DemoVideo> videos = [];
    // Things from the quick shop used up (already owned, so not purchases).
    readonly List<string> used = [];
    bool sawInterstitial;
    int missionOpened;
    int continues;

    public IReadOnlyList<DemoPurchase> Purchases => purchases;
    public IReadOnlyList<DemoVideo> Videos => videos;

    public IReadOnlyList<PlayedMission> Missions => pilot?.Missions ?? [];

    /// <summary>"demo: {…}": every mission played so far and the coins now.</summary>
    public string SummaryLine
    {
        get
        {
            World.MakeCurrent();
            return DemoSummary.Prefix + (EconomyRoad
                ? DemoSummary.Json(Missions, Player.CurrentUser.Money, purchases, videos, used, continues, Online, Promotion(), Ads())
                : DemoSummary.Json(Missions, Player.CurrentUser.Money, online: Online, promotion: Promotion(), ads: Ads()));
        }
    }

    protected override IEnumerator Script()
    {
        pilot = AddComponent<MissionPilot>();
        pilot.MaxMissions = MissionCount;
        pilot.ShotPause = ShotPause;
        // Long enough on the result for its banner (or the promotion tile) to come in.
        pilot.ResultPause = Math.Max(pilot.ResultPause, 3f);
        pilot.CheckpointReached += name => Checkpoint(NameFor(name));
        pilot.CheckpointReached += name => { if (name == MissionPilot.MissionCheckpoint) missionOpened = pilot.MissionNumber; };

        yield return base.Script();
        if (!World.Scenes.IsRegistered(GameValue.GetMapSceneName()))
        {
            Log.Warning($"Demo: the mission scene '{GameValue.GetMapSceneName()}' is not in this build; the demo ends at the menu.");
            yield break;
        }

        for (int played = 1; played <= MissionCount; played++)
        {
            int wanted = played;
            if (EconomyRoad && wanted == 1)
            {
                yield return Until(() => missionOpened >= 1, "the first mission to open", 60);
                yield return QuickShop();
            }
            else if (wanted == 1)
            {
                yield return Until(() => missionOpened >= 1, "the first mission to open", 60);
                yield return new WaitRealSeconds(2f);
                yield return Pause();
                yield return BannerCheckpoint("banner-pause", () => GoogleMobileAdsDemoScript.Instance?.smartBanner?.IsVisible == true);
                var resume = World.FindObjectsOfType<UiButton>().FirstOrDefault(b => b.GameObject.Name == "Resume" && b.GameObject.ActiveInHierarchy);
                yield return Press(resume?.GameObject, "the pause panel's resume button");
                yield return Until(() => GameValue.staus == GameStatu.InGame, "the mission to go on", 5);
            }
            if (EconomyRoad && wanted == 2)
            {
                yield return Until(() => missionOpened >= 2, "the second mission to open", 60);
                // Without a filled video (--ads nofill) there is no continue to take: the pilot plays on.
                if (GamePlatform.Of(World).RewardedVideos?.IsUnityAdsRewardVideoReady() == true) yield return TakeTheContinueOffer();
                else Log.Info("Demo: no rewarded video is ready; the second mission is played without the continue offer");
            }
            yield return Until(() => pilot.Missions.Count >= wanted, $"mission {wanted} to end", 200);
            if (wanted == 1)
                yield return BannerCheckpoint("banner-result", () =>
                    GoogleMobileAdsDemoScript.Instance?.middleBannerView_gameFinish?.IsVisible == true
                    || World.FindObjectOfType<GameFinish>()?.promotionItem?.ActiveInHierarchy == true);
            if (wanted == MissionCount)
            {
                yield return Until(() => pilot.ResultShown, "the last result panel", 20);
                yield return new WaitRealSeconds(LastResultSeconds);
                if (EconomyRoad) yield return ShopRoad();
                yield return OnlineRoad();
                yield return PromotionRoad();
                break;
            }
            yield return Until(() => pilot.ResultsLeft >= wanted, $"a button press on result {wanted}", 30);
            // A lost mission has no next button: the pilot replayed it, and the scene reloads by itself.
            if (pilot.Missions[^1].Outcome == GameFinishType.Completed) yield return BackThroughTheMenu();
        }
    }

    /// <summary>The first mission's checkpoints keep their names; later ones carry the mission's number.</summary>
    string NameFor(string checkpoint)
    {
        int mission = pilot!.MissionNumber;
        return mission <= 1 ? checkpoint : checkpoint + "-" + mission.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>From the result back to the menu, past any ad it shows, and play the level it has chosen.</summary>
    IEnumerator BackThroughTheMenu()
    {
        yield return Until(() => MenuManager.instance is { IsDestroyed: false } && World.Scenes.ActiveSceneName == MenuScenes.Menu, "the menu after the mission", 60);
        var menu = MenuManager.instance!;
        yield return new WaitRealSeconds(1f);
        yield return CloseAds();
        for (int tries = 0; tries < 3 && !Loading(menu); tries++)
        {
            // With the map already open one press starts the chosen level; otherwise the first opens the map.
            yield return Press(menu.ButtonPlay?.GameObject, "the play button");
            yield return new WaitRealSeconds(0.6f);
            yield return CloseAds();
        }
        if (!Loading(menu)) throw new InvalidOperationException("Play on the menu did not start the next level.");
        Log.Info($"Demo: map {GameValue.mapId} level {GameValue.level} is loading");
    }

    /// <summary>From the last result to the menu, then free coins, a gun for coins and a gun from the store.</summary>
    IEnumerator ShopRoad()
    {
        var next = World.FindObjectOfType<GameFinish>()?.goNextBtn?.GameObject;
        yield return Press(next, "the result's next button");
        yield return Until(() => MenuManager.instance is { IsDestroyed: false } && World.Scenes.ActiveSceneName == MenuScenes.Menu, "the menu after the last mission", 60);
        var menu = MenuManager.instance!;
        yield return new WaitRealSeconds(1f);
        yield return CloseAds();

        // A rewarded video for the menu's free coins, when one is ready.
        yield return new WaitRealSeconds(0.5f);
        if (menu.watchAdsButton is { } free && free.GameObject.ActiveInHierarchy)
        {
            int before = Player.CurrentUser.Money;
            yield return Press(free.GameObject, "the free coins button");
            yield return Until(() => World.FindObjectOfType<AdOverlay>() is { IsOpen: true, IsRewarded: true }, "the rewarded video", 5);
            yield return new WaitRealSeconds(1f);
            yield return Checkpoint("free-coins");
            // Its close button skips the reward: the video is watched to its end.
            yield return Until(() => World.FindObjectOfType<AdOverlay>() is not { IsOpen: true }, "the rewarded video to end", 60);
            yield return null;
            videos.Add(new DemoVideo("free coins", Rewarded: true, Earned: Player.CurrentUser.Money > before));
        }
        else Log.Info("Demo: no rewarded video is ready; no free coins");

        yield return Press(menu.shopBtnIndex?.GameObject, "the shop tab");
        yield return new WaitRealSeconds(0.6f);
        var shop = ShopManager.instance ?? throw new InvalidOperationException("The menu has no shop.");

        // The cheapest gun not owned yet, for coins.
        var forCoins = shop.Items.Where(e => e.IsGun && !Player.CurrentUser.IsGunActived(e.Id)).OrderBy(e => e.Price).FirstOrDefault()
                       ?? throw new InvalidOperationException("The shop has no gun left to buy.");
        yield return Press(NameButton(shop, forCoins), $"the shop's {forCoins.Name} entry");
        yield return new WaitRealSeconds(0.6f);
        yield return Checkpoint("shop");
        // Without the free coins of a video (--ads nofill) the missions may not have paid enough.
        bool freeCoinsTaken = videos.Any(v => v.Where == "free coins" && v.Earned);
        if (Player.CurrentUser.Money < forCoins.Price && !freeCoinsTaken)
            Log.Info($"Demo: {Player.CurrentUser.Money} coins do not buy the {forCoins.Name} ({forCoins.Price}) without the free coins; no coin purchase");
        else
        {
            if (Player.CurrentUser.Money < forCoins.Price)
                throw new InvalidOperationException($"The demo has {Player.CurrentUser.Money} coins, not the {forCoins.Price} the {forCoins.Name} costs.");
            int coinsBefore = Player.CurrentUser.Money;
            yield return Press(shop.theDisplay?.Find(Paths.Gun(Paths.BuyGunButton))?.GameObject, "the buy-for-coins button");
            yield return new WaitRealSeconds(0.5f);
            if (!Player.CurrentUser.IsGunActived(forCoins.Id) || Player.CurrentUser.Money != coinsBefore - forCoins.Price)
                throw new InvalidOperationException($"Buying the {forCoins.Name} for coins did not take: {Player.CurrentUser.Money} coins left.");
            purchases.Add(new DemoPurchase("Gun" + forCoins.Id.ToString(CultureInfo.InvariantCulture), "coins", forCoins.Price.ToString(CultureInfo.InvariantCulture)));
            Log.Info($"Demo: bought the {forCoins.Name} for {forCoins.Price} coins");
        }

        // The next gun through the store's dialog.
        var fromStore = shop.Items.Where(e => e.IsGun && !Player.CurrentUser.IsGunActived(e.Id) && ShopItem.IsStoreProduct(e.productId)).OrderBy(e => e.Price).FirstOrDefault()
                        ?? throw new InvalidOperationException("The shop has no gun left for the store.");
        yield return Press(NameButton(shop, fromStore), $"the shop's {fromStore.Name} entry");
        yield return new WaitRealSeconds(0.6f);
        yield return Press(shop.theDisplay?.Find(Paths.Gun(Paths.BuyGunStore))?.GameObject, "the store price button");
        // Without a network the store sells nothing: no dialog, no gun.
        if (!GamePlatform.Of(World).Network.IsInternetReachable)
        {
            yield return new WaitRealSeconds(1f);
            if (Player.CurrentUser.IsGunActived(fromStore.Id) || World.FindObjectOfType<StoreDialog>() is { IsOpen: true })
                throw new InvalidOperationException($"The store sold the {fromStore.Name} without a network.");
            Log.Info($"Demo: offline, so the store does not sell the {fromStore.Name}");
            yield break;
        }
        yield return Until(() => World.FindObjectOfType<StoreDialog>() is { IsOpen: true }, "the store dialog", 5);
        var dialog = World.FindObjectOfType<StoreDialog>()!;
        string price = dialog.Product?.PriceText ?? "";
        // The picture comes before the automatic answer, which waits a second.
        yield return Checkpoint("store-dialog");
        yield return new WaitRealSeconds(0.2f);
        if (dialog.IsOpen && dialog.BuyButton is { Interactable: true } buy) yield return Press(buy.GameObject, "the dialog's Buy button");
        yield return Until(() => Player.CurrentUser.IsGunActived(fromStore.Id), $"the store to grant the {fromStore.Name}", 10);
        yield return Until(() => !dialog.IsOpen, "the store dialog to close", 10);
        purchases.Add(new DemoPurchase("Gun" + fromStore.Id.ToString(CultureInfo.InvariantCulture), "store", price));
        Log.Info($"Demo: bought the {fromStore.Name} through the store for {price}");
        yield return new WaitRealSeconds(1f);
    }

    /// <summary>Pauses the mission and uses a time bonus, then a medikit, from the pause panel's quick shop.</summary>
    IEnumerator QuickShop()
    {
        yield return Pause();
        yield return Checkpoint("quick-shop");
        yield return BannerCheckpoint("banner-pause", () => GoogleMobileAdsDemoScript.Instance?.smartBanner?.IsVisible == true);
        int times = Player.CurrentUser.GetMaterialCount(ItemIds.TimeBonus);
        // A cell resumes the mission as it is pressed.
        yield return Press(QuickShopCell(ItemIds.TimeBonus), "the quick shop's time bonus");
        yield return new WaitRealSeconds(0.5f);
        if (Player.CurrentUser.GetMaterialCount(ItemIds.TimeBonus) != times - 1)
            throw new InvalidOperationException("The quick shop's time bonus was not used.");
        used.Add("Time");

        yield return Pause();
        int medikits = Player.CurrentUser.GetMaterialCount(ItemIds.Medikit);
        yield return Press(QuickShopCell(ItemIds.Medikit), "the quick shop's medikit");
        yield return new WaitRealSeconds(0.5f);
        // The medikit is kept for later when the player is not hurt.
        if (Player.CurrentUser.GetMaterialCount(ItemIds.Medikit) == medikits - 1) used.Add("Medikit");
        else Log.Info("Demo: the quick shop kept the medikit (health is nearly full)");
    }

    /// <summary>
    /// The player stands idle until the clock runs out, then takes the continue offer with a
    /// rewarded video (more time and full health) and plays on.
    /// </summary>
    IEnumerator TakeTheContinueOffer()
    {
        pilot!.Enabled = false;
        Log.Info("Demo: the pilot waits for the clock to run out");
        yield return Until(() => TimeController.Instance is { IsOfferRunning: true }, "the continue offer", 200);
        var clock = TimeController.Instance!;
        yield return new WaitRealSeconds(0.5f);
        yield return Press(clock.RewordBtn?.GameObject, "the offer's watch-video button");
        yield return Until(() => World.FindObjectOfType<AdOverlay>() is { IsOpen: true, IsRewarded: true }, "the continue video", 5);
        yield return new WaitRealSeconds(1f);
        yield return Checkpoint("rewarded-video");
        yield return Until(() => World.FindObjectOfType<AdOverlay>() is not { IsOpen: true }, "the continue video to end", 60);
        yield return Until(() => !clock.IsOfferRunning, "the offer to close", 10);
        bool taken = clock.GetTimeLeft() > 0;
        videos.Add(new DemoVideo("continue", Rewarded: true, Earned: taken));
        if (!taken) throw new InvalidOperationException("The continue video gave no more time.");
        continues++;
        Log.Info($"Demo: continue taken, {clock.GetTimeLeft()} s on the clock");
        pilot.Enabled = true;
    }

    /// <summary>A picture once the banner is up (a few seconds at most: without a fill there is none to wait for).</summary>
    IEnumerator BannerCheckpoint(string name, Func<bool> shown)
    {
        yield return AtMost(6, shown);
        if (!shown()) Log.Info($"Demo: no banner for {name} (none filled, or ads are removed)");
        yield return Checkpoint(name);
    }

    /// <summary>
    /// Back in the menu: the rotating promotion icon, the recommended game on demand, the offer
    /// wall, the settings with their top banner, the more-games panel (one of its games opened),
    /// and an app-open ad after the window has lost the focus and got it back twice.
    /// </summary>
    IEnumerator PromotionRoad()
    {
        if (MenuManager.instance == null)
        {
            var menuButton = World.FindObjectOfType<GameFinish>()?.finish?.Find(ResultPaths.Menu)?.GameObject;
            yield return Press(menuButton, "the result's menu button");
        }
        yield return Until(() => MenuManager.instance is { IsDestroyed: false } && World.Scenes.ActiveSceneName == MenuScenes.Menu, "the menu for the studio's games", 60);
        yield return new WaitRealSeconds(1f);
        yield return CloseAds();
        // The online road may have left the leaderboard open.
        MenuManager.instance?.leaderboardPlane?.SetActive(false);
        // The promotion list's pictures come one at a time; the demo gives them a moment.
        yield return AtMost(15, () => !(QuarloFramework.Services.Promotion.PromotionManager.Live is { } p
               && (!p.IsSynchronised || p._needLoadIconTextureList.Count > 0 || p._needLoadPromotionTextureList.Count > 0)));

        var icon = World.FindObjectOfType<AdsPromotionIcon>();
        yield return Until(() => icon?._iconImage?.Sprite != null || PromotionGameManager.instance?.HighlyPromotionGameInfoList.Count == 0, "the promotion icon", 10);
        yield return new WaitRealSeconds(1.2f);
        DismissRecommendedPopup();
        yield return null;
        yield return Checkpoint("promotion-icon");

        yield return Press(World.Find("Button_Recommended"), "the recommended button");
        yield return new WaitRealSeconds(1f);
        yield return Checkpoint("recommended-popup");
        var onDemand = World.FindObjectsOfType<AdHighlyRecommented>().FirstOrDefault(a => a._noCount);
        if (onDemand?._closeBtn is { } close && onDemand.IsShowing) yield return Press(close.GameObject, "the popup's close button");
        onDemand?.GameObject.SetActive(false);

        yield return Press(World.Find("Button_OfferWall"), "the offer wall button");
        yield return new WaitRealSeconds(0.8f);
        var wall = World.FindObjectOfType<UIPromotionOfferWallPopup>();
        offerWallRows = wall?.RowCount ?? 0;
        yield return Checkpoint("offer-wall");
        wall?.GameObject.SetActive(false);

        var gear = World.Find("SettingsButton");
        yield return Press(gear, "the settings button");
        yield return BannerCheckpoint("banner-settings", () => GoogleMobileAdsDemoScript.Instance?.smartBanner?.IsVisible == true);
        yield return Press(World.FindObjectOfType<Setting>()?._moreGameBtn?.GameObject, "the settings' more games button");
        yield return new WaitRealSeconds(0.8f);
        yield return Checkpoint("more-games");
        var first = World.FindObjectOfType<MoreGameItem>()?._iconButton?.GameObject;
        if (first != null) yield return Press(first, "a game of the more-games panel");
        World.FindObjectOfType<MoreGamesList>()?.GameObject.SetActive(false);

        // The first return to the foreground only arms the app-open ad; the second shows it.
        for (int i = 0; i < 2; i++)
        {
            World.SetApplicationPaused(true);
            yield return new WaitRealSeconds(0.3f);
            World.SetApplicationPaused(false);
            yield return new WaitRealSeconds(0.5f);
        }
        if (World.FindObjectOfType<AdOverlay>() is { IsOpen: true })
        {
            yield return new WaitRealSeconds(0.5f);
            yield return Checkpoint("app-open");
            yield return CloseAds();
        }
        else
        {
            Log.Info("Demo: no app-open ad to show (none filled, or ads are removed)");
            yield return Checkpoint("app-open");
        }
    }

    int offerWallRows;

    DemoPromotion Promotion() => new(
        PromotionGameManager.instance?.HighlyPromotionGameInfoList.Count ?? 0,
        offerWallRows,
        GamePlatform.Of(World).Application is HostApplication app ? [.. app.OpenedUrls] : []);

    DemoAds Ads() => GamePlatform.Of(World).AdNetwork is SimulatedAdNetwork n
        ? new DemoAds(n.InterstitialsShown, n.RewardedVideosShown, n.BannersShown, n.AppOpenAdsShown)
        : new DemoAds(0, 0, 0, 0);

    IEnumerator Pause()
    {
        var button = World.FindObjectsOfType<UiButton>().FirstOrDefault(b => b.GameObject.Name == "PauseButton" && b.GameObject.ActiveInHierarchy);
        yield return Press(button?.GameObject, "the pause button");
        yield return Until(() => GameValue.staus == GameStatu.Paused, "the mission to pause", 5);
        yield return new WaitRealSeconds(1f);
    }

    GameObject? QuickShopCell(int id) =>
        World.FindObjectsOfType<Items>().FirstOrDefault(c => c.have && c.id == id && c.GameObject.ActiveInHierarchy)?.GameObject;

    static GameObject? NameButton(ShopManager shop, ShopItem entry) =>
        shop.gridParent?.Children.Select(c => c.GameObject).FirstOrDefault(g => g.GetComponent<ShopBtns>()?.shopItem == entry);

    static bool Loading(MenuManager menu) => menu.loading != null && menu.loading.GameObject.ActiveInHierarchy;

    /// <summary>A full-screen ad is closed as a player would: the close button, once it may be pressed.</summary>
    IEnumerator CloseAds()
    {
        float waited = 0;
        while (World.FindObjectOfType<AdOverlay>() is { IsOpen: true } ad)
        {
            if (EconomyRoad && !ad.IsRewarded && !sawInterstitial)
            {
                sawInterstitial = true;
                videos.Add(new DemoVideo("menu", Rewarded: false, Earned: false));
                yield return Checkpoint("interstitial");
            }
            if (waited > 30) throw new InvalidOperationException("An ad stayed up for 30 s.");
            if (ad.CloseButton != null && ad.CloseButton.GameObject.ActiveInHierarchy) World.Ui.Click(ad.CloseButton.GameObject);
            yield return new WaitRealSeconds(0.5f);
            waited += 0.5f;
        }
    }
}
