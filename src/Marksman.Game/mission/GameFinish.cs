/*
 * Reacts to the finish event that GameManager dispatches with the mission's GameRecords.
 * OnGameFinish rebuilds the map of guns open to trial, takes back a gun lent earlier, then has
 * SetDisplay fill the panel at once, while ShowAds follows after 0.7 s and Over after 2 s. Over
 * centres the panel and scales its content in, and only then does the banner or promotion appear.
 * The video bonus hangs on addCoinNum and bonusTaken, which SetDisplay, the button handler and the
 * WaitForVideo poll all consult through OffersBonus.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// The result screen: outcome and scores, the leaderboard post (once), the video bonus, taking
/// back a trial gun, the try-gun offer, and the panel's slide and scale-in.
/// </summary>
public sealed class GameFinish : Component
{
    public RectTransform? finish;
    public float scaleInTime = 0.5f;
    /// <summary>
    /// Overwritten by ScaleIn with the content's own scale, so a value set beforehand has no effect
    /// on the animation.
    /// </summary>
    public Vector3 localScale = Vector3.One;
    public Vector2 tempPosition;
    public UiButton? doubleRewardBtn;
    public GameObject? addCoinTrans;
    public UiButton? goNextBtn;
    public GameObject? InCamera;
    /// <summary>The shop and its catalogue; absent until a shop runs, and then no gun can be offered for trial.</summary>
    public Component? shopManager;
    public GameObject? promotionItem;
    /// <summary>Guns the player could try, catalogue index → item (filled from the shop's catalogue).</summary>
    public Dictionary<int, object> canTryItemDict = [];
    /// <summary>
    /// Set after the first post and not cleared here, so a second finish event on this component
    /// posts no scores again.
    /// </summary>
    public bool isUpdateLeaderboard;
    public int addCoinNum;

    bool started;
    /// <summary>
    /// Set by the first rewarded video and not cleared here; from then on OffersBonus is false,
    /// whatever addCoinNum becomes.
    /// </summary>
    bool bonusTaken;

    /// <summary>
    /// Falls back to the shared instance when the field is empty or holds some other component.
    /// </summary>
    ShopManager? Shop => shopManager as ShopManager ?? ShopManager.instance;

    static IRewardedVideoAds? Videos => GamePlatform.Current.RewardedVideos;

    protected override void OnEnable() => GameEventBus.AddListener(Events.GAMEFINISH, OnGameFinish);

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.GAMEFINISH, OnGameFinish);
        GoogleMobileAdsDemoScript.Instance?.HideMiddleBanners_gameFinish();
    }

    protected override void OnStart()
    {
        started = true;
        if (finish != null) tempPosition = finish.AnchoredPosition;
        addCoinTrans?.SetActive(false);
        if (doubleRewardBtn != null)
        {
            // While addCoinNum is still 0 there is nothing to offer and the button stays hidden;
            // SetDisplay decides again once the bonus is known.
            doubleRewardBtn.GameObject.SetActive(OffersBonus && Videos?.IsUnityAdsRewardVideoReady() == true);
            doubleRewardBtn.OnClick.AddListener(OnDoubleReward);
        }
        goNextBtn?.OnClick.AddListener(() => Player.CurrentUser.isInNextLevel = true);
    }

    void OnDoubleReward()
    {
        var videos = Videos;
        if (videos == null || !OffersBonus) return;
        videos.ShowRewardVedio(success =>
        {
            // Checked again because the callback comes after the click: two videos requested
            // before the first one pays must still give one bonus.
            if (success && !bonusTaken)
            {
                bonusTaken = true;
                if (addCoinTrans != null)
                {
                    addCoinTrans.SetActive(true);
                    var label = addCoinTrans.GetComponentInChildren<UiText>();
                    if (label != null) label.Text = "+" + addCoinNum.ToString(CultureInfo.InvariantCulture);
                }
                // The amount is negated because UseMoney spends; the coins shown with a plus sign
                // are credited this way.
                Player.CurrentUser.UseMoney(-addCoinNum);
            }
            // Outside the success test, so a video that fails withdraws the offer too.
            doubleRewardBtn?.GameObject.SetActive(false);
        });
    }

    /// <summary>
    /// Gives null when the panel is unset or has no such node, and Show and SetText then do
    /// nothing, so a scene may leave out parts of the panel.
    /// </summary>
    Transform? Node(string path) => finish?.Find(path);

    void Show(string path, bool on) => Node(path)?.GameObject.SetActive(on);

    void SetText(string path, string text)
    {
        var label = Node(path)?.GameObject.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }

    public void OnGameFinish(GameEvent e)
    {
        Show(ResultPaths.TryGun, false);

        // The catalogue of try-able guns comes from the shop; without one the map stays empty.
        canTryItemDict.Clear();
        if (Shop is { } shop)
        {
            var player = Player.CurrentUser;
            for (int i = 0; i < shop.Items.Length; i++)
            {
                var item = shop.Items[i];
                // Gun 1 and guns already active are not candidates. Keys are catalogue positions
                // and may have gaps: if only the items at 2 and 5 qualify, the map holds keys 2
                // and 5.
                if (item.IsGun && item.Id != 1 && !player.IsGunActived(item.Id)) canTryItemDict[i] = item;
            }
        }

        var archive = ArchiveData.GetInstance();
        // TryGun stored this id when the trial was granted. An id of 5 clears "Gun5Active";
        // deleting the key afterwards makes the take-back happen once.
        if (archive.HasKey("TryGun"))
        {
            int tried = archive.GetLocalData("TryGun");
            Player.CurrentUser.SetKeyIntValue("Gun" + tried.ToString(CultureInfo.InvariantCulture) + "Active", 0);
            archive.DeletePrefsValue("TryGun");
        }

        // Tested only after the trial gun is taken back, so that step happens even when the event
        // carries no record.
        if (e.data == null || finish == null) return;
        if (e.data is not GameRecords record) return;
        Invoke(ShowAds, 0.7f);
        GameLogic.Instance.playTimes += 1;
        SetDisplay(record);
        Invoke(Over, 2f);
    }

    public void SetDisplay(GameRecords record)
    {
        var player = Player.CurrentUser;
        // Running out of time counts as a failure here, just like dying. Winning level 4 stores 5
        // as the last level; failing it stores 4.
        if (record.FinishType == GameFinishType.Completed)
        {
            SetText(ResultPaths.Title, "YOU WIN");
            Show(ResultPaths.Replay, false);
            player.SetLastPlayerLevelId(player.currentLevelId + 1);
        }
        else
        {
            SetText(ResultPaths.Title, "Mission Failed");
            Show(ResultPaths.Next, false);
            player.SetLastPlayerLevelId(player.currentLevelId);
        }
        SetText(ResultPaths.Headshots, record.HeadShotCount.ToString(CultureInfo.InvariantCulture));
        SetText(ResultPaths.Kills, record.EnemyKills.ToString(CultureInfo.InvariantCulture));
        SetText(ResultPaths.TimeLeft, record.TimeLeft.ToString(CultureInfo.InvariantCulture));

        if (!isUpdateLeaderboard)
        {
            var boards = GamePlatform.Current.Leaderboards;
            boards?.UpdateCurrentGameLeaderboard(record.HeadShotCount, true);
            boards?.UpdateCurrentGameLeaderboard(record.EnemyKills, false);
            isUpdateLeaderboard = true;
        }

        Show(ResultPaths.TryGunWatch, true);
        Show(ResultPaths.TryGunIcon, false);
        Show(ResultPaths.TryGunPicture, false);
        var watch = Node(ResultPaths.TryGunWatch)?.GameObject.GetComponent<UiButton>();
        if (watch != null)
        {
            // Removing first keeps a single handler when results are displayed twice; otherwise
            // one click would request two videos.
            watch.OnClick.RemoveListener(TryGun);
            watch.OnClick.AddListener(TryGun);
        }

        // Must precede the label and the OffersBonus test below, which both read it. Two
        // headshots, three other kills and 10 seconds left give 300 + 300 + 50 = 650.
        addCoinNum = BonusFor(record);
        // The video offer names what it pays; with nothing to pay (a failure without a kill) it is not offered.
        if (doubleRewardBtn?.Transform.Find("Text")?.GameObject.GetComponent<UiText>() is { } offer)
            offer.Text = string.Format(CultureInfo.InvariantCulture, "WATCH VIDEO: +{0} COINS", addCoinNum);
        doubleRewardBtn?.GameObject.SetActive(OffersBonus && Videos?.IsUnityAdsRewardVideoReady() == true);
    }

    /// <summary>The video bonus is on offer: it would pay something and has not been taken.</summary>
    bool OffersBonus => addCoinNum > 0 && !bonusTaken;

    /// <summary>The video bonus: 150 a headshot, 100 another kill, 5 a second left.</summary>
    public static int BonusFor(GameRecords record) => 150 * record.HeadShotCount + 100 * record.EnemyKills + 5 * record.TimeLeft;

    public void ShowAds() => ShowRewardVideoBtn();

    public void ShowRewardVideoBtn()
    {
        if (doubleRewardBtn == null || !GameObject.ActiveInHierarchy) return;
        StartTask(WaitForVideo());
    }

    /// <summary>
    /// Looks for a ready video every half second, keeping the button hidden meanwhile, and ends
    /// once the button is shown, the bonus is gone or the button no longer exists.
    /// </summary>
    IEnumerator WaitForVideo()
    {
        while (true)
        {
            if (doubleRewardBtn == null) yield break;
            if (!OffersBonus)
            {
                doubleRewardBtn.GameObject.SetActive(false);
                yield break;
            }
            if (Videos?.IsUnityAdsRewardVideoReady() == true)
            {
                doubleRewardBtn.GameObject.SetActive(true);
                yield break;
            }
            doubleRewardBtn.GameObject.SetActive(false);
            yield return new WaitSeconds(0.5f);
        }
    }

    public void Over()
    {
        if (finish == null) return;
        finish.AnchoredPosition = Vector2.Zero;
        var content = Node(ResultPaths.Content);
        if (content != null) StartTask(ScaleIn(content));
        else Invoke(ShowBannerOrPromotion, scaleInTime);
    }

    IEnumerator ScaleIn(Transform content)
    {
        // Must be read before the scale is zeroed, since it is the size the animation grows back
        // to.
        localScale = content.LocalScale;
        content.LocalScale = Vector3.Zero;
        float t = 0;
        while (t < scaleInTime)
        {
            yield return null;
            t += World.Time.DeltaTime;
            content.LocalScale = localScale * MathUtil.SmoothStep(0f, 1f, scaleInTime > 0 ? t / scaleInTime : 1f);
        }
        // The last frame can overshoot scaleInTime, so the exact scale is restored here. With a
        // scaleInTime of 0 the loop never runs and this line alone makes the content visible
        // again.
        content.LocalScale = localScale;
        ShowBannerOrPromotion();
    }

    // The result-screen banner when it has an ad, else the promotion tile in its place.
    void ShowBannerOrPromotion()
    {
        var ads = GoogleMobileAdsDemoScript.Instance;
        if (GoogleMobileAdsDemoScript.IsMiddleBanner_gameFinishLoaded && ads?.middleBannerView_gameFinish != null)
            ads.ShowMiddleBanners_gameFinish();
        else promotionItem?.SetActive(true);
    }

    public void TryGun()
    {
        var videos = Videos;
        if (videos == null) return;
        videos.ShowRewardVedio(success =>
        {
            if (!success) return;
            if (canTryItemDict.Count > 0)
            {
                int n = World.Random.Range(0, canTryItemDict.Count);
                // Picks by position in the map, not by key, because the keys are catalogue indices
                // with gaps.
                var entry = canTryItemDict.ElementAt(n);
                if (entry.Value is ITryGunItem item)
                {
                    if (item is ShopItem shopItem) Shop?.SetTryWeaponIndex(shopItem);
                    SetText(ResultPaths.TryGunName, item.GunName);
                    // Remembered in the archive so that a later finish event can switch this gun
                    // off again.
                    ArchiveData.GetInstance().SetLocalData("TryGun", item.GunId);
                }
            }
            Show(ResultPaths.TryGunWatch, false);
            Show(ResultPaths.TryGunIcon, true);
            Show(ResultPaths.TryGunPicture, true);
        });
    }

    public void HideTips() => addCoinTrans?.SetActive(false);
}
#pragma warning restore IDE1006
