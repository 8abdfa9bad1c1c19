using System.Collections;
using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and the rest of the game know them
/// <summary>
/// The mission clock: counts the seconds down, switches the enemy highlight at fixed seconds,
/// and when time or health runs out first offers a continue for a rewarded video, then ends the
/// mission with a time-up or marks the player dead. Every +20 s bonus comes through here.
/// </summary>
public sealed class TimeController : Component
{
    sealed class Slot { public TimeController? instance; }

    public static TimeController? Instance
    {
        get => PerWorld<Slot>.Current.instance;
        private set => PerWorld<Slot>.Current.instance = value;
    }

    public int TimeCount = 70;
    public UiText? TimeText;
    public int currentTime;
    public GameObject? gameOver;
    public UiButton? shootBtn;
    public UiText? timeText;
    public UiButton? RewordBtn;
    public float time = 5f;
    public float currenCoolTime;
    public Vector2 tempPosition;
    public UiImage? loding;
    public TimeAdd? timeAdd;
    public int once;
    public int spawnTime = 2;

    TaskHandle? countDown;
    bool offerRunning;

    /// <summary>True while the continue offer (or its short no-offer ending) runs.</summary>
    public bool IsOfferRunning => offerRunning;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => GameEventBus.AddListener(Events.AddTime, OnUseTime);

    protected override void OnDisable() => GameEventBus.RemoveListener(Events.AddTime, OnUseTime);

    protected override void OnStart()
    {
        time = 5f;
        RewordBtn?.OnClick.AddListener(OnClickWatchAds);
        currentTime = TimeCount;
        SetTimeText();
        StartTask(StartAfterDelay());
        if (gameOver?.RectTransform is { } rect) tempPosition = rect.AnchoredPosition;
    }

    IEnumerator StartAfterDelay()
    {
        yield return new WaitSeconds(0.5f);
        countDown = StartTask(CountDown());
    }

    /// <summary>The offer countdown as a player reads it: whole seconds, rounded up, never below 0.</summary>
    public static string OfferSeconds(float time) => ((int)MathF.Ceiling(MathF.Max(0f, time))).ToString(CultureInfo.InvariantCulture);

    public int GetTimeLeft() => currentTime;

    public void SetTimeLeft(int t) => currentTime = t;

    /// <summary>The highlight phases: the first seconds and the last 15.</summary>
    public bool ShowOutLine() => currentTime < 15 || currentTime > 65;

    /// <summary>The player's health as the clock sees it; a scene without a health bar never runs out.</summary>
    static int PlayerHp => HPSlider.Instance is { dm: { } dm } ? dm.hp : 1;

    bool TimeAndHealthLeft => currentTime > 0 && PlayerHp > 0;

    void SetTimeText()
    {
        if (TimeText != null) TimeText.Text = Math.Max(0, currentTime).ToString(CultureInfo.InvariantCulture);
        var bus = EventDispatcher.GetInstance().GetEventManagerInstance;
        switch (currentTime)
        {
            case 65 or 0: bus.TriggerEvent(EventStringEnum.OnEnemyBlingBling, false); break;
            case 69 or 15: bus.TriggerEvent(EventStringEnum.OnEnemyBlingBling, true); break;
        }
    }

    IEnumerator CountDown()
    {
        while (true)
        {
            while (TimeAndHealthLeft)
            {
                yield return new WaitSeconds(1f);
                // Paused and ended missions lose no time.
                if (GameValue.staus == GameStatu.InGame)
                {
                    currentTime--;
                    SetTimeText();
                }
            }

            // Close any pause or shop panel first, so the offer does not start frozen.
            GameEventBus.Dispatch(Events.GAMECONTINUE);
            var videos = GamePlatform.Of(World).RewardedVideos;
            if (videos != null && videos.IsUnityAdsRewardVideoReady() && spawnTime > 0)
            {
                spawnTime--;
                if (gameOver != null)
                {
                    gameOver.SetActive(true);
                    if (gameOver.RectTransform is { } rect) rect.AnchoredPosition = Vector2.Zero;
                }
            }
            else
            {
                time = 0.5f;
            }
            SetShootButton(false);
            offerRunning = true;
            currenCoolTime = time;

            while (!TimeAndHealthLeft && !(time <= 0))
            {
                if (currentTime < 0) currentTime = 0;
                yield return WaitEndOfFrame.Instance;
                time -= World.Time.DeltaTime;
                if (loding != null) loding.FillAmount = currenCoolTime > 0 ? time / currenCoolTime : 0;
                if (timeText != null) timeText.Text = OfferSeconds(time);
            }
            if (time <= 0)
            {
                EndOffer();
                yield break;
            }
            // Health came back without the offer's video (a medikit, a health pickup shot during
            // the offer): the offer closes and the clock goes on, as after a bonus.
            ResumeAfterOffer();
        }
    }

    void ResumeAfterOffer()
    {
        offerRunning = false;
        once = 0;
        time = 5f;
        ParkOffer();
        SetShootButton(true);
    }

    // The offer ran out (or was declined): time-up when no time is left, else the player is dead.
    void EndOffer()
    {
        offerRunning = false;
        if (currentTime <= 0) GameEventBus.Dispatch(Events.TIMEUP);
        else if (PlayerHp <= 0 && HPSlider.Instance != null) HPSlider.Instance.IsDead = true;
        ParkOffer();
    }

    void ParkOffer()
    {
        if (gameOver == null) return;
        gameOver.SetActive(false);
        if (gameOver.RectTransform is { } rect) rect.AnchoredPosition = tempPosition;
    }

    void SetShootButton(bool on)
    {
        if (shootBtn != null) shootBtn.Enabled = on;
    }

    public void OnClickWatchAds()
    {
        if (once != 0) return;
        once = 1;
        time = 1000f; // hold the offer while the video plays
        var videos = GamePlatform.Of(World).RewardedVideos;
        if (videos == null) { time = 5f; return; }
        videos.ShowRewardVedio(success =>
        {
            if (success)
            {
                GameEventBus.Dispatch(Events.USEMEDIKIT);
                GameEventBus.Dispatch(Events.AddTime);
            }
            else
            {
                time = 5f;
            }
        });
    }

    /// <summary>The offer's decline: ends it now, as its countdown running out would.</summary>
    public void BtnClick()
    {
        StopTask(countDown);
        countDown = null;
        time = 0;
        // Declining after a death is a death (no time-left money), declining at time-up a time-up.
        if (currentTime > 0 && PlayerHp <= 0)
        {
            offerRunning = false;
            if (HPSlider.Instance != null) HPSlider.Instance.IsDead = true;
            ParkOffer();
            return;
        }
        offerRunning = false;
        ParkOffer();
        GameEventBus.Dispatch(Events.TIMEUP);
    }

    public void OnUseTime(GameEvent e) => AddTime();

    public void AddTime()
    {
        once = 0;
        ParkOffer();
        time = 5f;
        currentTime += 20;
        if (offerRunning)
        {
            offerRunning = false;
            SetShootButton(true);
            StopTask(countDown);
            countDown = StartTask(CountDown());
        }
        MissionTips.Show(World, "TIME+20 HP+100", 1f);
        SetTimeText();
    }
}
#pragma warning restore IDE1006
