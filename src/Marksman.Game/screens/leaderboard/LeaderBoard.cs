/*
 * Shows one of two online boards, headshots or kills, in a list of reused rows. Choosing a tab
 * either draws the board PlayFabManager already holds or asks for a download and turns the
 * spinner; the board-changed event then leads to ShowBoard, which ends the wait and fills the rows
 * or shows the empty notice. _currentLeaderBoardType ties these steps together: the tab sets it,
 * and the refresh button and both event handlers act on the board it names. The handlers listen
 * only while the overlay is enabled.
 */
using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the screens know them
/// <summary>
/// The menu's leaderboard overlay: the headshot and kill tabs, refresh, a spinner while a board
/// downloads, the player's own row and one row per entry (rows are made once and reused).
/// </summary>
public sealed class LeaderBoard : Component
{
    public static LeaderBoard? Instance => WorldInstance<LeaderBoard>.Current;

    /// <summary>Seconds of one turn of the spinner.</summary>
    public const float SpinSeconds = 2f;

    UiImage? _titleImg;
    UiText? _titleTxt;
    UiButton? _headShotBtn, _killBtn, _selfUpdateBtn;
    UiText? _rankNumTxt, _playerNameTxt, _rankItemCountTxt;
    UiImage? _selfCountryImg;
    GameObject? _downLoadLeaderBoardTips;
    GameObject? _selfRankItem;
    GameObject? _nullLeaderboardTips;
    Transform? _leaderBoardItemParent;
    public Template? _leaderBoardItem;
    Transform? spinner;
    /// <summary>
    /// Set by ShowLoadingAnimation and cleared by StopLoadingAnimation; OnUpdate turns the spinner
    /// only in between.
    /// </summary>
    bool spinning;
    float spinAngle;
    /// <summary>
    /// Pool of rows, grown on demand and never shrunk. Row i shows entry i, so after a board of 10
    /// a board of 4 uses rows 0 to 3 and leaves the other six inactive.
    /// </summary>
    readonly List<LeaderBoardItem> _allLeaderBoardItemList = [];
    /// <summary>
    /// Null until the first tab is chosen, and until then refresh and both event handlers do
    /// nothing. Hiding the overlay does not reset it.
    /// </summary>
    LeaderBoardType _currentLeaderBoardType = LeaderBoardType.Null;
    /// <summary>
    /// The last non-empty list given to ShowBoard. An empty result does not replace it, but the
    /// rows are cleared then, so the old entries are not drawn.
    /// </summary>
    List<PlayFabPlayerInfo> _leaderBoardInfoList = [];
    /// <summary>
    /// One flag per board, raised by a press on refresh. While it is up, further presses send no
    /// request; the board-changed event for the current tab or the next OnEnable lowers it.
    /// </summary>
    public bool isUpdatingHeadshot, isUpdatingKill;

    public LeaderBoardType CurrentType => _currentLeaderBoardType;
    public bool IsDownloading => _downLoadLeaderBoardTips?.ActiveSelf == true;
    public bool IsEmpty => _nullLeaderboardTips?.ActiveSelf == true;
    /// <summary>
    /// Evaluated afresh on each enumeration, so it follows the rows that are active at that moment.
    /// </summary>
    public IEnumerable<LeaderBoardItem> ShownRows => _allLeaderBoardItemList.Where(r => r.GameObject.ActiveSelf);
    public UiButton? HeadShotTab => _headShotBtn;
    public UiButton? KillTab => _killBtn;
    public UiButton? RefreshButton => _selfUpdateBtn;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnCreate()
    {
        WorldInstance<LeaderBoard>.Set(this);
        _titleImg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_TitleImage");
        _titleTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_Title");
        _headShotBtn = GameUtility.FindDeepChild<UiButton>(Transform, "GloabalHeadShotBtn");
        _killBtn = GameUtility.FindDeepChild<UiButton>(Transform, "GloabalKillShotBtn");
        _selfUpdateBtn = GameUtility.FindDeepChild<UiButton>(Transform, "UpdateBtn");
        _rankNumTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_SelfRank");
        _playerNameTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_SelfName");
        _rankItemCountTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_SelfKillNum");
        _selfCountryImg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_SelfCountry");
        _downLoadLeaderBoardTips = GameUtility.FindDeepChild(Transform, "DownLoadLeaderBoardTips")?.GameObject;
        _selfRankItem = GameUtility.FindDeepChild(Transform, "SelfRankItem")?.GameObject;
        _nullLeaderboardTips = GameUtility.FindDeepChild(Transform, "NullLeaderboardTips")?.GameObject;
        _leaderBoardItemParent = GameUtility.FindDeepChild(Transform, "LeaderBoardItemContent");
        // The spinner is the first child of the download notice. If either is missing it stays
        // null, and the notice shows without a turning part.
        spinner = _downLoadLeaderBoardTips?.Transform.Children.FirstOrDefault();
        _nullLeaderboardTips?.SetActive(false);
        _downLoadLeaderBoardTips?.SetActive(false);
        // Attached in OnCreate and not in OnEnable, so reopening the overlay does not attach the
        // handlers a second time.
        _headShotBtn?.OnClick.AddListener(OnClickHeadShotBtn);
        _killBtn?.OnClick.AddListener(OnClickKillBtn);
        _selfUpdateBtn?.OnClick.AddListener(OnClickSelfUpdateBtn);
    }

    protected override void OnDestroy() => WorldInstance<LeaderBoard>.Clear(this);

    protected override void OnEnable()
    {
        _selfRankItem?.SetActive(false);
        isUpdatingHeadshot = isUpdatingKill = false;
        // Each listener added here has its matching removal in OnDisable; keep the pairs equal, or
        // a handler would run for a hidden overlay or be registered twice after reopening.
        Bus.AddEventListener(EventStringEnum.OnPlayFabLeaderBoardChanged, OnLeaderBoardInfosChanged);
        Bus.AddEventListener(EventStringEnum.OnPlayFabLoginSuccess, OnPlayFabLoginSuccess);
    }

    protected override void OnDisable()
    {
        Bus.RemoveEventListener(EventStringEnum.OnPlayFabLeaderBoardChanged, OnLeaderBoardInfosChanged);
        Bus.RemoveEventListener(EventStringEnum.OnPlayFabLoginSuccess, OnPlayFabLoginSuccess);
    }

    /// <summary>The menu calls it after showing the overlay; no board shows until a tab is chosen.</summary>
    public void OnEnableChooseHeadShot() { }

    public void OnClickHeadShotBtn() => ChooseTab(LeaderBoardType.HeadShot);

    public void OnClickKillBtn() => ChooseTab(LeaderBoardType.Kill);

    /// <summary>
    /// Shared path of both tabs. The type is set first because the tab marks and the later events
    /// depend on it, and the old rows go at once so that they are not seen under the new title.
    /// Three outcomes follow: logged in with no download due draws the held board and returns;
    /// logged in with one due requests it and waits; not logged in only waits, and
    /// OnPlayFabLoginSuccess chooses the tab again.
    /// </summary>
    void ChooseTab(LeaderBoardType type)
    {
        _selfRankItem?.SetActive(false);
        _currentLeaderBoardType = type;
        UpdateLeaderTypeBtnState();
        ClearRows();
        var service = PlayFabManager.instance;
        if (service is { IsLoginedPlayFab: true })
        {
            bool due = type == LeaderBoardType.HeadShot ? service.isNeedDownLoadGlobaHeadShotLeaderboard : service.isNeedDownLoadGlobaKillLeaderboard;
            if (!due)
            {
                if (type == LeaderBoardType.HeadShot) UpdateGlobalLeaderBoard();
                else UpdateSelfCountryLeaderBoard();
                return;
            }
            if (type == LeaderBoardType.HeadShot) service.DownloadGlobalLeaderBoard();
            else service.DownloadSelfCountryLeaderBoard();
        }
        // Reached by both waiting cases. UpdateLeaderBoardType hides the notice again once
        // ShowBoard has run.
        _downLoadLeaderBoardTips?.SetActive(true);
        ShowLoadingAnimation();
    }

    void UpdateLeaderTypeBtnState()
    {
        bool headshot = _currentLeaderBoardType == LeaderBoardType.HeadShot;
        if (_titleImg != null) _titleImg.Sprite = ResourceManager.GetInstance().GetLeaderBoardTitleImg(headshot);
        if (_titleTxt != null) _titleTxt.Text = Localization.Get(headshot ? "HeadShot" : "Kill", true);
        SetTabMark(_killBtn, headshot);
        SetTabMark(_headShotBtn, !headshot);
    }

    // A tab's first child image dims it while the other board is shown.
    static void SetTabMark(UiButton? tab, bool on)
    {
        if (tab?.Transform.Children.FirstOrDefault()?.GameObject.GetComponent<UiImage>() is { } mark) mark.Enabled = on;
    }

    public void ShowLoadingAnimation()
    {
        spinAngle = 0;
        if (spinner != null) spinner.LocalEulerAngles = Vector3.Zero;
        spinning = true;
    }

    void StopLoadingAnimation()
    {
        spinning = false;
        if (spinner != null) spinner.LocalEulerAngles = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (!spinning || spinner == null) return;
        // Real time: the spinner turns while the game clock is held.
        spinAngle = (spinAngle + 360f * World.Time.UnscaledDeltaTime / SpinSeconds) % 360f;
        // The angle grows by 360 * delta / SpinSeconds, so 0.5 s adds 90 degrees, and it wraps:
        // 350 plus 18 gives 8. The minus sign turns the spinner towards negative z angles.
        spinner.LocalEulerAngles = new Vector3(0, 0, -spinAngle);
    }

    public void UpdateGlobalLeaderBoard() => ShowBoard(LeaderBoardType.HeadShot);

    public void UpdateSelfCountryLeaderBoard() => ShowBoard(LeaderBoardType.Kill);

    /// <summary>
    /// Draws what the service holds now, without starting a download. With no service the list is
    /// empty and the empty notice shows.
    /// </summary>
    void ShowBoard(LeaderBoardType type)
    {
        ShowSelfRank(type);
        var service = PlayFabManager.instance;
        var list = service == null ? [] : type == LeaderBoardType.HeadShot ? service.GetHeadShotLeadboardInfoList() : service.GetSelfCountryLeaderBoardInfoList();
        if (list.Count > 0) _leaderBoardInfoList = list;
        UpdateLeaderBoardType(list.Count == 0);
    }

    void UpdateLeaderBoardType(bool isNull)
    {
        StopLoadingAnimation();
        _downLoadLeaderBoardTips?.SetActive(false);
        _nullLeaderboardTips?.SetActive(isNull);
        if (isNull) ClearRows();
        else UpdateLeaderItemInfo();
    }

    void UpdateLeaderItemInfo()
    {
        // Makes only the rows the pool lacks: with 4 rows and 10 entries it adds 6. Without a
        // template or a parent node no row is added, and the fill loop below stops at the rows
        // that exist.
        while (_allLeaderBoardItemList.Count < _leaderBoardInfoList.Count && _leaderBoardItem != null && _leaderBoardItemParent != null)
        {
            var row = _leaderBoardItem.Instantiate(World);
            row.Transform.SetParent(_leaderBoardItemParent, false);
            row.Transform.LocalScale = Vector3.One;
            var item = row.GetComponent<LeaderBoardItem>();
            // A template without a LeaderBoardItem would never make the pool grow, so the loop has
            // to end here or it would run forever.
            if (item == null) break;
            _allLeaderBoardItemList.Add(item);
        }
        // Clearing the whole pool before filling it keeps rows beyond the new list's end from
        // showing entries of a longer board.
        ClearRows();
        for (int i = 0; i < _leaderBoardInfoList.Count && i < _allLeaderBoardItemList.Count; i++)
        {
            _allLeaderBoardItemList[i].GameObject.SetActive(true);
            // The position passed on is 1-based and comes from the list order, so entry 0 gets 1.
            _allLeaderBoardItemList[i].Init(_leaderBoardInfoList[i], i + 1);
        }
    }

    void ClearRows()
    {
        foreach (var row in _allLeaderBoardItemList)
        {
            row.Clear();
            row.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Rank, name and count come from the service's own-rank entry for the board, while the flag
    /// uses the country code in the archive. Numbers are formatted with the invariant culture, so
    /// they look the same under any system language.
    /// </summary>
    void ShowSelfRank(LeaderBoardType type)
    {
        _selfRankItem?.SetActive(true);
        var service = PlayFabManager.instance;
        var own = type == LeaderBoardType.HeadShot ? service?.GetSelfHeadShotRankInfo() : service?.GetSelfKillRankInfo();
        if (own == null) return;
        if (_rankNumTxt != null) _rankNumTxt.Text = own._rank.ToString(CultureInfo.InvariantCulture);
        if (_playerNameTxt != null) _playerNameTxt.Text = own.displayName;
        if (_rankItemCountTxt != null) _rankItemCountTxt.Text = own._maxRankItemCount.ToString(CultureInfo.InvariantCulture);
        ProfileFlags.Show(_selfCountryImg, ArchiveData.GetInstance().GetSelfCountryCode());
    }

    public void OnClickSelfUpdateBtn()
    {
        var service = PlayFabManager.instance;
        if (_currentLeaderBoardType == LeaderBoardType.HeadShot)
        {
            if (!isUpdatingHeadshot && service != null)
            {
                service.UpdateHeadShotLeaderBoard();
                // The held entries are dropped before the tab is chosen again, because ChooseTab
                // looks at the service's state to decide between drawing and downloading.
                service.ClearLeaderBoardInfo(LeaderBoardType.HeadShot);
                OnClickHeadShotBtn();
            }
            isUpdatingHeadshot = true;
        }
        else if (_currentLeaderBoardType == LeaderBoardType.Kill)
        {
            if (!isUpdatingKill && service != null)
            {
                service.UpdatKillLeaderBoard();
                service.ClearLeaderBoardInfo(LeaderBoardType.Kill);
                OnClickKillBtn();
            }
            isUpdatingKill = true;
        }
    }

    /// <summary>
    /// The event does not say which board changed, so the handler redraws the one whose tab is
    /// chosen.
    /// </summary>
    public void OnLeaderBoardInfosChanged()
    {
        if (_currentLeaderBoardType == LeaderBoardType.HeadShot)
        {
            isUpdatingHeadshot = false;
            UpdateGlobalLeaderBoard();
        }
        else if (_currentLeaderBoardType == LeaderBoardType.Kill)
        {
            isUpdatingKill = false;
            UpdateSelfCountryLeaderBoard();
        }
    }

    /// <summary>
    /// Repeats the tab choice made before the login, which could only start the spinner; this time
    /// ChooseTab gets past its login check and can draw or download.
    /// </summary>
    public void OnPlayFabLoginSuccess()
    {
        if (PlayFabManager.instance is not { IsLoginedPlayFab: true }) return;
        if (_currentLeaderBoardType == LeaderBoardType.HeadShot) OnClickHeadShotBtn();
        else if (_currentLeaderBoardType == LeaderBoardType.Kill) OnClickKillBtn();
    }
}
#pragma warning restore IDE1006
