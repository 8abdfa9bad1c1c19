/*
 * Decides when a recommended-game popup appears, picks its game and animates it. OnEnable leads to
 * delayCheck, at once or after a second, and from there CheckIsShowAdHighlyRecommented ends in
 * showing or hiding the panel. The count of opportunities lives in PromotionGameManager, the
 * interval and the first-show flag in PlayFabManager, so separate popups share them. The picked
 * entry stays in adhrm, which the open buttons read when they are clicked.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the layouts know them
/// <summary>
/// The highly-recommended-game popup: a game of the catalogue picked at random by weight. The
/// automatic one opens every few opportunities (each enabling counts one); an on-demand one
/// (<see cref="_noCount"/>) opens whenever it is enabled. Its buttons open the game's store page.
/// </summary>
public sealed class AdHighlyRecommented : Component
{
    public bool _noCount;
    public Transform? _recommentedSonTrans;
    public Transform? _animationLayerTrans;
    public UiImage? _recommentedImg;
    public UiButton? _closeBtn;
    public UiButton? _recommentedBgBtn;
    public UiButton? _openBtn;
    public UiButton? _selfAppBtn;
    public HighlyPromotionGameInfo? adhrm;
    public UiText? _gameNameText;

    /// <summary>
    /// Set by showing and cleared by hiding; OnUpdate leaves the scale alone while it is false.
    /// </summary>
    bool pulsing;
    float pulseTime;

    public bool IsShowing => _recommentedSonTrans?.GameObject.ActiveSelf == true;

    /// <summary>This enabling's check has run (the automatic popup checks a second after it is enabled).</summary>
    public bool IsChecked { get; private set; }

    protected override void OnCreate()
    {
        _recommentedSonTrans = GameUtility.FindDeepChild(Transform, "RecommentedSonTrans");
        _animationLayerTrans = GameUtility.FindDeepChild(_recommentedSonTrans, "AnimationLayerTrans");
        _recommentedImg = GameUtility.FindDeepChild<UiImage>(_recommentedSonTrans, "Image_App");
        _closeBtn = GameUtility.FindDeepChild<UiButton>(_recommentedSonTrans, "Button_Close");
        _recommentedBgBtn = GameUtility.FindDeepChild<UiButton>(_recommentedSonTrans, "Button_Bg");
        _openBtn = GameUtility.FindDeepChild<UiButton>(_recommentedSonTrans, "Button_DownLoad");
        // The same object carries the picture and a button, so a click on the icon acts like the
        // download button.
        _selfAppBtn = GameUtility.FindDeepChild<UiButton>(_recommentedSonTrans, "Image_App");
        _gameNameText = GameUtility.FindDeepChild<UiText>(_recommentedSonTrans, "Text_GameName");
        EventTriggerListener.OnClickAddListener(_closeBtn, HideAdHighlyRecommented, true);
        EventTriggerListener.OnClickAddListener(_openBtn, OnClickOpenBtn, true);
        EventTriggerListener.OnClickAddListener(_selfAppBtn, OnClickOpenBtn, true);
    }

    protected override void OnEnable()
    {
        IsChecked = false;
        if (_noCount) delayCheck();
        else Invoke(delayCheck, 1f);
    }

    void delayCheck()
    {
        IsChecked = true;
        // Read before the call below clears the flag, so the first automatic check shows the popup
        // whatever the count.
        bool isNoCheckPlayTimes = PlayFabManager.isFirstAppShowHighRecommented || _noCount;
        CheckIsShowAdHighlyRecommented(isNoCheckPlayTimes);
        // Counted after the check, so a reset to 0 becomes 1 at once. With an interval of 3 the
        // next checks see 1, 2 and 3, and the third of them opens the popup again.
        if (!_noCount && PromotionGameManager.instance is { } catalogue) catalogue.alreadyPlayTimes++;
    }

    public void CheckIsShowAdHighlyRecommented(bool isNoCheckPlayTimes)
    {
        var catalogue = PromotionGameManager.instance;
        if (catalogue == null || catalogue.HighlyPromotionGameInfoList.Count == 0)
        {
            // An automatic popup without a catalogue ends here with the first-show flag still set,
            // so a later check can use it. An on-demand one creates the catalogue and loads it
            // now; games whose icons must be downloaded join later.
            if (!_noCount) return;
            catalogue = PromotionGameManager.Instance;
            catalogue.LocalLoadJsonData(true);
        }
        PlayFabManager.isFirstAppShowHighRecommented = false;
        bool due = _noCount;
        if (!_noCount && catalogue.alreadyPlayTimes >= PlayFabManager.showInterval)
        {
            due = true;
            // Reset only when the interval was reached; a popup shown through the first-show flag
            // alone leaves the count as it is.
            catalogue.alreadyPlayTimes = 0;
        }
        if (due || isNoCheckPlayTimes) ShowAdHighlyRecommented();
        else HideAdHighlyRecommented();
    }

    public void ShowAdHighlyRecommented()
    {
        var list = PromotionGameManager.instance?.HighlyPromotionGameInfoList;
        if (list == null || list.Count == 0) return;
        int index = GetShowIndex(list);
        // The pick may be -1, for instance when the weights add up to 0; the first entry is shown
        // then.
        if (index < 0 || index >= list.Count) index = 0;
        _recommentedSonTrans?.GameObject.SetActive(true);
        adhrm = list[index];
        UpdateRecommentedMessage(adhrm);
        if (_animationLayerTrans != null) _animationLayerTrans.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        pulsing = true;
        pulseTime = 0;
    }

    /// <summary>A weighted pick among the first eight entries; -1 when their weights do not reach the draw.</summary>
    public int GetShowIndex(List<HighlyPromotionGameInfo> list)
    {
        int total = list.Sum(e => e.showWeight);
        if (total <= 0) return -1;
        // Each entry owns as many draws as its weight. With weights 5, 3 and 2 a draw of 6 passes
        // the first sum, 5, and stops at the second, 8, giving index 1. An entry of weight 0 is
        // not picked, as it cannot be the one that lifts the sum to the draw.
        int r = World.Random.Range(1, total + 1);
        int sum = 0;
        for (int i = 0; i < Math.Min(8, list.Count); i++)
        {
            sum += list[i].showWeight;
            if (sum >= r) return i;
        }
        return -1;
    }

    public void UpdateRecommentedMessage(HighlyPromotionGameInfo entry)
    {
        if (_recommentedImg != null && _recommentedImg.Sprite != entry.highlyGameIconTexture) _recommentedImg.Sprite = entry.highlyGameIconTexture;
        if (_gameNameText != null) _gameNameText.Text = entry.gameName;
    }

    public void HideAdHighlyRecommented()
    {
        _recommentedSonTrans?.GameObject.SetActive(false);
        pulsing = false;
    }

    public void OnClickOpenBtn()
    {
        // The automatic popup closes on the click, the on-demand one stays open. Hiding keeps
        // adhrm, so the store page can still be opened after it.
        if (!_noCount) HideAdHighlyRecommented();
        if (adhrm != null) PromotionGameConfig.OpenStorePage(World, adhrm.highlyGamePackageId);
    }

    protected override void OnUpdate()
    {
        if (!pulsing || _animationLayerTrans == null) return;
        // 0.8 to 0.75 and back, half a second each way.
        pulseTime += Time.DeltaTime;
        // The phase runs from 0 to 2 once a second and is folded back above 1. At 0.25 s it is 0.5
        // and the scale 0.775, at 0.5 s the scale is 0.75, and at 0.75 s it is 0.775 again.
        float phase = pulseTime / 0.5f % 2f;
        float s = 0.8f - 0.05f * (phase <= 1 ? phase : 2 - phase);
        _animationLayerTrans.LocalScale = new Vector3(s, s, s);
    }
}
#pragma warning restore IDE1006
