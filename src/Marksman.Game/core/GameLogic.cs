using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>
/// The game flow: the one component that outlives every scene. It turns the scene-flow events of
/// the game event bus into scene loads, quits the app, opens the store page, and carries three
/// small pieces of state for the menu across scenes.
/// </summary>
public sealed class GameLogic : Component
{
    sealed class Slot
    {
        public GameLogic? logic;
    }

    static GameLogic? _logic
    {
        get => PerWorld<Slot>.Current.logic;
        set => PerWorld<Slot>.Current.logic = value;
    }

    public string s_LoadingScene = "Loading";
    public string s_MenuScene = "Menu";
    public string s_StartScene = "Start";
    public string s_iOSId = "";

    /// <summary>The next menu entry shows an interstitial (the menu clears it).</summary>
    public bool IsShowMenuAds;

    /// <summary>Missions finished since the last rate-us check.</summary>
    public int playTimes;

    /// <summary>The menu opens on the level map.</summary>
    public bool isOpenMap;

    bool isDuplicate;

    public static GameLogic Instance
    {
        get
        {
            if (_logic != null && !_logic.IsDestroyed) return _logic;
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            var found = world.FindObjectOfType<GameLogic>(includeInactive: true);
            if (found != null && !found.isDuplicate) return _logic = found;
            var go = new GameObject("GameLogicContainer", world);
            return go.AddComponent<GameLogic>();
        }
    }

    /// <summary>True at most once per four finished missions; showing it restarts the count.</summary>
    public bool IsShowRateUs
    {
        get
        {
            if (playTimes <= 3) return false;
            playTimes = 0;
            return true;
        }
    }

    protected override void OnCreate()
    {
        if (_logic != null && _logic != this && !_logic.IsDestroyed)
        {
            // A reloaded start scene brings a second copy; it goes before it hears any event.
            isDuplicate = true;
            Enabled = false;
            World.Destroy(GameObject);
            return;
        }
        _logic = this;
        s_iOSId = GamePlatform.Of(World).Settings.IOSStoreId;
        World.DontDestroyOnLoad(GameObject);

        // Registered once for the whole run and never removed.
        GameEventBus.AddListener(Events.GAMERESTART, OnGameRestart);
        GameEventBus.AddListener(Events.MAINMENU, GameFinshMaiMenuBtnClick);
        GameEventBus.AddListener(Events.BACKTOSTART, BackToStart);
        GameEventBus.AddListener(Events.GAMENEXT, OnGameNext);
        GameEventBus.AddListener(Events.GAMESTART, OnGameStart);
        GameEventBus.AddListener(Events.GAMEQUIT, OnGameQuit);
        GameEventBus.AddListener(Events.GAMEMORE, OnGameMore);
        GameEventBus.AddListener(Events.GAMERATE, OnGameRate);
        GameEventBus.AddListener(Events.GAMERESTART_INGAME, OnGameRestart_InGame);
        GameEventBus.AddListener(Events.MAINMENUE_INGAME, GameFinshMaiMenuBtnClick_InGame);
    }

    protected override void OnDestroy()
    {
        if (_logic == this) _logic = null;
    }

    public void OnGameRestart(GameEvent e)
    {
        IsShowMenuAds = true;
        World.Scenes.LoadScene(World.Scenes.ActiveSceneName);
        World.Time.TimeScale = 1f;
    }

    public void OnGameRestart_InGame(GameEvent e)
    {
        World.Time.TimeScale = 1f;
        World.Scenes.LoadScene(World.Scenes.ActiveSceneName);
    }

    public void GameFinshMaiMenuBtnClick(GameEvent e) => OnGameMainMenu();

    public void GameFinshMaiMenuBtnClick_InGame(GameEvent e) => OnGameMainMenu();

    public void OnGameNext(GameEvent e)
    {
        Player.CurrentUser.isGoNext = true;
        OnGameMainMenu();
    }

    public void OnGameMainMenu()
    {
        IsShowMenuAds = true;
        GameValue.s_CurrentSceneName = s_MenuScene;
        Loading(false);
        World.Time.TimeScale = 1f;
    }

    public void BackToStart(GameEvent e)
    {
        GameValue.s_CurrentSceneName = s_StartScene;
        Loading(false);
    }

    public void OnGameStart(GameEvent e) => Loading(false);

    public void OnGameQuit(GameEvent e)
    {
        var ads = GamePlatform.Of(World).Interstitials;
        if (ads != null && ads.IsInterstitialReady()) ads.ShowInterstitial(OnInterstitialClosed);
        else QuitApp();
    }

    public void OnGameMore(GameEvent e) { }

    public void OnGameRate(GameEvent e)
    {
        var platform = GamePlatform.Of(World);
        platform.Application.OpenURL(platform.Settings.StorePageAddress);
    }

    /// <summary>Loads the scene named in <see cref="GameValue.s_CurrentSceneName"/> after this frame.</summary>
    public void Loading(bool showLoading)
    {
        // An unknown name is refused by the scene manager with an error line; the game carries on.
        World.Scenes.LoadScene(GameValue.s_CurrentSceneName);
    }

    public void OnInterstitialClosed() => QuitApp();

    void QuitApp() => GamePlatform.Of(World).Application.Quit();
}
#pragma warning restore IDE1006
