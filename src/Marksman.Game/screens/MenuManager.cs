/*
 * Drives the main menu from a few shared fields: currentBtnIndex is the open tab, currentButton
 * and currentZone are what it last lit and showed, and IsmapClick tells whether the play button
 * should open the map or start a level. Tab presses go through OnButtonClicked to ChangeSelect,
 * which swaps picture and zone. OnStart wires the buttons and may reopen a tab or the map from
 * flags kept in the player and GameLogic. Starting a level settles GameValue's map and level,
 * records them in the player and hands the scene name to the loading overlay.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the menu scene knows them
/// <summary>
/// Runs the menu scene: a row of tabs that each show one zone, the two-step play button (first
/// the map, then the chosen level), the free-coins video, ad removal, the rate-us prompt, the
/// leave-game confirmation on the back key and an interstitial when coming back from a mission.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>
    /// Holds the menu's static state per world, so that the static properties below read the
    /// current world's values and not one set shared by the whole process.
    /// </summary>
    sealed class Slot
    {
        public MenuManager? instance;
        public bool lanuchAds;
    }

    /// <summary>The menu of the loaded menu scene; null elsewhere.</summary>
    public static MenuManager? instance
    {
        get
        {
            var m = PerWorld<Slot>.Current.instance;
            // A destroyed menu may still be in the slot, so it is reported as null and callers
            // need only a null check.
            return m == null || m.IsDestroyed ? null : m;
        }
        private set => PerWorld<Slot>.Current.instance = value;
    }

    public static bool lanuchAds { get => PerWorld<Slot>.Current.lanuchAds; set => PerWorld<Slot>.Current.lanuchAds = value; }

    public const int FreeCoins = 500;
    public const float MenuAdsDelay = 0.1f;

    public UiButton? ButtonPlay;
    public string noadsShopId = "com.no.ads";
    public UiButton? leaderBoardBtn;
    public UiButton? watchAdsButton;
    public GameObject? gunList;
    public GameObject? moreGmaePlane;
    public GameObject? leaderboardPlane, selfInfoPlane;
    public GameObject? leaveGamePlane;
    public AudioClip? clickClip;
    public UiButton? _mainInterFaceBtn, _settingGame;
    public GameObject? mapPanel;
    public ButtonIndex[] buttons = [];
    public GameObject? _ratePlane;
    public Sprite? ButtonSelectTexture, ButtonNormalTexture;
    public int currentSelect;
    public ButtonIndex? mapBtnIndex, shopBtnIndex;
    public GameObject? adsBtn;
    public bool IsmapClick;
    public UiButton? currentButton;
    public ButtonIndex? currentBtnIndex;
    public RectTransform? currentZone;
    public LoadingGame? loading;

    static ArchiveData Archive => ArchiveData.GetInstance();
    GamePlatform Platform => GamePlatform.Of(World);

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // Only the menu still registered clears the slot; if another has taken it over in this
        // world, that one stays.
        if (PerWorld<Slot>.Of(World).instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, OnPurchaseSuccess);
        var logic = GameLogic.Instance;
        if (logic.IsShowMenuAds)
        {
            // The request is used up before the call is scheduled, so enabling the menu again does
            // not ask for a second ad.
            logic.IsShowMenuAds = false;
            Invoke(ShowMenuInterstitial, MenuAdsDelay);
        }
    }

    protected override void OnDisable() =>
        EventDispatcher.GetInstance().GetEventManagerInstance.RemoveEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, OnPurchaseSuccess);

    void ShowMenuInterstitial()
    {
        var ads = Platform.Interstitials;
        if (ads != null && ads.IsInterstitialReady()) ads.ShowInterstitial(() => { });
    }

    protected override void OnStart()
    {
        leaveGamePlane?.SetActive(false);
        // Inactive tabs are searched for too, since a tab hidden at load still needs its listener
        // and its zone closed.
        if (buttons.Length == 0) buttons = World.FindObjectsOfType<ButtonIndex>(includeInactive: true).ToArray();

        var player = Player.CurrentUser;
        foreach (var tab in buttons)
        {
            // A tab without a zone gets no click listener here.
            if (tab.relateZone == null) continue;
            tab.relateZone.GameObject.SetActive(false);
            var that = tab;
            tab.GetComponent<UiButton>()?.OnClick.AddListener(() => OnButtonClicked(that));
        }
        foreach (var tab in buttons)
            if (tab.order == currentSelect && player.isInNextLevel) currentBtnIndex = tab;
        if (player.isInNextLevel)
        {
            // Back from a mission for the next level: the tab that was open opens again.
            player.isInNextLevel = false;
            // Called directly because currentBtnIndex already holds the tab, and OnButtonClicked
            // would return early on it without showing the zone.
            ChangeSelect();
        }

        leaderBoardBtn?.OnClick.AddListener(() =>
        {
            OnClickMainHomeBtn();
            PlayClick();
            leaderboardPlane?.SetActive(true);
            selfInfoPlane?.SetActive(false);
            leaderboardPlane?.GetComponent<LeaderBoard>()?.OnEnableChooseHeadShot();
        });

        if (watchAdsButton != null)
        {
            watchAdsButton.GameObject.SetActive(false);
            watchAdsButton.OnClick.AddListener(OnWatchAdsClicked);
        }

        if (Archive.GetLocalData(RateUsPrompt.RatedKey, 0) != 1 && GameLogic.Instance.IsShowRateUs) _ratePlane?.SetActive(true);
        leaderboardPlane?.SetActive(false);

        // OnPlayClicked sets this flag, so a menu loaded later opens on the map. Going through
        // OnButtonClicked also sets IsmapClick, and the next play press then starts a level.
        if (GameLogic.Instance.isOpenMap)
        {
            mapPanel?.SetActive(true);
            if (mapBtnIndex != null) OnButtonClicked(mapBtnIndex);
        }

        DesktopOptions.ApplySoundVolume(World);
        adsBtn?.SetActive(Archive.GetIsCostMoney() == 0);

        var banners = GoogleMobileAdsDemoScript.Instance;
        banners?.RequestSmartBanners();
        banners?.RequestMiddleBanners_gameFinish();
    }

    protected override void OnUpdate()
    {
        // The back key closes the topmost panel; with none open it asks to leave the game.
        if (ModalPanels.Back()) leaveGamePlane?.SetActive(true);
        // Readiness is polled every frame, so the button appears once a video is ready and goes
        // again when none is.
        if (watchAdsButton != null)
        {
            var videos = Platform.RewardedVideos;
            watchAdsButton.GameObject.SetActive(videos != null && videos.IsUnityAdsRewardVideoReady());
        }
    }

    void PlayClick()
    {
        if (clickClip != null) World.Audio.PlayOneShot(clickClip);
    }

    void OnWatchAdsClicked()
    {
        watchAdsButton?.GameObject.SetActive(false);
        PlayClick();
        Platform.RewardedVideos?.ShowRewardVedio(earned =>
        {
            // The reward is booked as a spend of -500, and only when the callback reports it as
            // earned.
            if (earned) Player.CurrentUser.UseMoney(-FreeCoins);
        });
    }

    // ----- Tabs -----

    public void OnButtonClicked(ButtonIndex tab)
    {
        // Set before the early return, so pressing the map tab while it is already open still
        // marks the map as chosen for OnPlayClicked.
        IsmapClick = tab == mapBtnIndex;
        if (tab == currentBtnIndex) return;
        currentBtnIndex = tab;
        ChangeSelect();
    }

    void ChangeSelect()
    {
        // Runs before the null check, so the side panels close even with no tab chosen. It reads
        // currentBtnIndex, which callers must therefore set first.
        HideAllUnChoosePlane();
        if (currentBtnIndex == null) return;
        currentSelect = currentBtnIndex.order;
        // currentButton and currentZone still name the previous tab here: its picture is reset and
        // its zone hidden before each field is overwritten.
        SetPicture(currentButton, ButtonNormalTexture);
        currentButton = currentBtnIndex.GetComponent<UiButton>();
        SetPicture(currentButton, ButtonSelectTexture);
        currentZone?.GameObject.SetActive(false);
        currentZone = currentBtnIndex.relateZone;
        currentZone?.GameObject.SetActive(true);
    }

    static void SetPicture(UiButton? button, Sprite? picture)
    {
        // An image without a sprite, or a missing replacement picture, leaves the button as it is.
        if (button?.TargetGraphic is UiImage image && image.Sprite != null && picture != null) image.Sprite = picture;
    }

    void HideAllUnChoosePlane()
    {
        leaderboardPlane?.SetActive(false);
        selfInfoPlane?.SetActive(false);
        // The gun list may stay open only under the shop tab.
        if (currentBtnIndex != shopBtnIndex) gunList?.SetActive(false);
    }

    /// <summary>Closes every tab.</summary>
    public void OnClickMainHomeBtn()
    {
        HideAllUnChoosePlane();
        foreach (var tab in buttons)
        {
            if (tab.relateZone == null) continue;
            SetPicture(currentButton, ButtonNormalTexture);
            // Clearing the tab lets the same one be pressed again, as OnButtonClicked ignores a
            // press on the current tab.
            currentBtnIndex = null;
            currentZone?.GameObject.SetActive(false);
        }
    }

    public void ClickMainBtn()
    {
        OnClickMainHomeBtn();
        // With this cleared, the next play press opens the map instead of starting a level.
        IsmapClick = false;
    }

    public void OnClickSelfInfoBtn()
    {
        OnClickMainHomeBtn();
        IsmapClick = false;
        selfInfoPlane?.SetActive(true);
        selfInfoPlane?.GetComponent<SelfProfile>()?.OnPlaneEnable();
    }

    // ----- Play -----

    /// <summary>The first press opens the map; with the map open it starts the chosen level.</summary>
    public void OnPlayClicked()
    {
        GameLogic.Instance.isOpenMap = true;
        if (!IsmapClick)
        {
            OnClickMainHomeBtn();
            ShopManager.instance?.GoHome();
            mapPanel?.SetActive(true);
            // OnClickMainHomeBtn has normally cleared the current tab, so this press goes through,
            // shows the map's zone and sets IsmapClick for the second press.
            if (mapBtnIndex != null) OnButtonClicked(mapBtnIndex);
            currentBtnIndex = mapBtnIndex;
            return;
        }

        var player = Player.CurrentUser;
        // -1 means nothing chosen yet. The map is settled first because the level is looked up by
        // map id.
        if (GameValue.mapId == -1) GameValue.mapId = 1;
        if (GameValue.level == -1) GameValue.level = player.GetSceneCurrentLevel(GameValue.mapId);
        // A map whose data is damaged cannot be played: the overlay says why, and nothing of the
        // choice is recorded in the profile.
        var scene = GameValue.GetMapSceneName();
        if (World.Scenes.IsRegistered(scene) && World.Scenes.RefusalOf(scene) != null)
        {
            LoadScene(scene);
            return;
        }

        // Moves on from the level last recorded on this map: after level 4 it picks 5. If
        // IsMapLastLevel holds for that number, the map's MapLevelConfig entry is used instead;
        // map ids start at 1, so map 1 reads index 0.
        if (player.isGoNext && GameValue.mapId == player.currentMapId)
        {
            GameValue.level = player.currentLevel + 1;
            if (GameValue.IsMapLastLevel(GameValue.mapId, GameValue.level))
                GameValue.level = GameValue.MapLevelConfig[GameValue.mapId - 1];
        }
        player.currentLevel = GameValue.level;
        player.currentMapId = GameValue.mapId;
        // Cleared once used, so a later press does not advance another level by itself.
        player.isGoNext = false;

        GameValue.s_CurrentSceneName = GameValue.GetMapSceneName();
        LoadScene(GameValue.s_CurrentSceneName);
    }

    /// <summary>Shows the loading overlay and starts its load of the scene.</summary>
    public void LoadScene(string sceneName)
    {
        // Without an overlay nothing is loaded, because the load runs as a task of the overlay
        // itself.
        if (loading == null) return;
        loading.GameObject.SetActive(true);
        loading.StartTask(loading.LoadScene(sceneName));
    }

    // ----- Purchases, panels, pages -----

    public void OnClickNoAds()
    {
        var store = PurchaseManage.instance;
        if (store == null)
        {
            // With no store the player gets a short tip, and no purchase is begun.
            Log.Info("Ad removal: no store runs in this build.");
            TipsViewController.Instance?.ShowTips(Localization.Get("StoreComingSoon"), 2f);
            return;
        }
        store.BuyProduct(noadsShopId);
    }

    public void OnPurchaseSuccess(string productId)
    {
        // The event carries a product id, and purchases of other products are ignored here.
        if (productId != noadsShopId) return;
        // OnStart shows the ad-removal button only while this value is 0, so storing 1 keeps it
        // hidden on later visits; the last line hides it at once.
        Archive.SetIsCostMoney(1);
        GamePlayData.SaveCloudData();
        adsBtn?.SetActive(false);
    }

    public void showGunList() => gunList?.SetActive(true);

    public void ShowSettingGame(bool isShow) => leaveGamePlane?.SetActive(isShow);

    /// <summary>The panel of the studio's games when the scene has one, else the store's page of them.</summary>
    public void ShowMoreGame(bool isShow)
    {
        // A panel assigned in the scene takes precedence; the web address is opened only without
        // one.
        if (moreGmaePlane != null) moreGmaePlane.SetActive(true);
        else Platform.Application.OpenURL(Platform.Settings.MoreGamesAddress);
    }
}
#pragma warning restore IDE1006
