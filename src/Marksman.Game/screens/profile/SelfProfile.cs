/*
 * Runs the profile screen, its name field and the switch between its main, head and weapon planes.
 * OnCreate finds the widgets; OnPlaneEnable is an ordinary public method that prepares a fresh
 * opening and has to be called for it. Typing goes through OnValueChanged, which only gives
 * feedback; the name is sent from OnDisable, however the screen gets disabled. The self-info event
 * refreshes the figures through UpdateSelfInfo while the screen is enabled. The blink task and
 * isForced together drive the hint mark beside the field.
 */
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the screens know them
/// <summary>
/// The profile screen: head picture, coins, headshot rank and counts, kill count, and the name
/// field. A valid name is sent when the screen closes; an invalid one shows its warning and is dropped.
/// </summary>
public sealed class SelfProfile : Component
{
    public static SelfProfile? instance => WorldInstance<SelfProfile>.Current;

    public const float BlinkSeconds = 0.8f;

    UiImage? _selfHeadImg;
    UiButton? _changeHeadImgBtn;
    UiInputField? _nameInputField;
    UiButton? _closeBtn;
    UiText? _selfCoinNumTxt, _globalHeadShotRankTxt, _globalKillNumTxt, _globalHeadShotTxt;
    UiText? _inputFieldContentTip;
    UiImage? _inputFieldContentImgTip;
    UiText? _lengthTipsTxt;
    GameObject? _wrongTips;
    GameObject? _selfInfoPlane, _changeHeadPlane, _changeWeaponPlane;
    /// <summary>
    /// Set once the name field has had focus since the last OnPlaneEnable; it makes OnUpdate stop
    /// the blinking a single time.
    /// </summary>
    public bool isForced;
    TaskHandle? blink;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    public UiInputField? NameField => _nameInputField;

    protected override void OnCreate()
    {
        WorldInstance<SelfProfile>.Set(this);
        _selfHeadImg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_SelfHead");
        _changeHeadImgBtn = GameUtility.FindDeepChild<UiButton>(Transform, "Button_ChangeSelfHead");
        _nameInputField = GameUtility.FindDeepChild<UiInputField>(Transform, "InputField_SelfNameInputField");
        _closeBtn = GameUtility.FindDeepChild<UiButton>(Transform, "Button_Close");
        _selfCoinNumTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_SelfCoinNum");
        _globalHeadShotRankTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_GlobalHeadShotRank");
        _globalKillNumTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_GlobalKillNum");
        _globalHeadShotTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_GlobalHeadShotNum");
        _inputFieldContentTip = GameUtility.FindDeepChild<UiText>(Transform, "Text_InputTips");
        _inputFieldContentImgTip = GameUtility.FindDeepChild<UiImage>(Transform, "Image_Tips");
        _lengthTipsTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_LengthTips");
        _wrongTips = GameUtility.FindDeepChild(Transform, "Text_WrongTips")?.GameObject;
        _selfInfoPlane = GameUtility.FindDeepChild(Transform, "SelfInfoPlane")?.GameObject;
        _changeHeadPlane = GameUtility.FindDeepChild(Transform, "ChangeHeadPlane")?.GameObject;
        _changeWeaponPlane = GameUtility.FindDeepChild(Transform, "ChangeWeaponPlane")?.GameObject;
        _nameInputField?.OnValueChanged.AddListener(OnValueChanged);
        _changeHeadImgBtn?.OnClick.AddListener(OnClickChangeHeadBtn);
        _closeBtn?.OnClick.AddListener(OnClickCloseBtn);
    }

    protected override void OnDestroy() => WorldInstance<SelfProfile>.Clear(this);

    protected override void OnEnable() => Bus.AddEventListener(EventStringEnum.OnSelfInfoChanged, UpdateSelfInfo);

    protected override void OnDisable()
    {
        // Sent before unsubscribing, so a self-info event raised during the call still reaches
        // UpdateSelfInfo.
        SureNameInput();
        Bus.RemoveEventListener(EventStringEnum.OnSelfInfoChanged, UpdateSelfInfo);
    }

    public void OnPlaneEnable()
    {
        UpdateSelfInfo();
        isForced = false;
        var name = PlayFabManager.instance?.GetSelfDisPlayName() ?? ArchiveData.GetInstance().GetSelfName();
        // Set without notification because OnValueChanged would clear the tip and show the length
        // count before the player has typed anything.
        _nameInputField?.SetTextWithoutNotify(name);
        if (_inputFieldContentTip != null) _inputFieldContentTip.Text = name;
        _wrongTips?.SetActive(false);
        if (_lengthTipsTxt != null) _lengthTipsTxt.Text = "";
        // An earlier blink task must end first: two running together would both flip the same mark
        // and spoil its rhythm.
        StopTask(blink);
        blink = StartTask(Blink());
        _selfInfoPlane?.SetActive(true);
        _changeHeadPlane?.SetActive(false);
        _changeWeaponPlane?.SetActive(false);
    }

    /// <summary>
    /// Leaves the name field alone, so an event that arrives while the player is typing does not
    /// overwrite the text.
    /// </summary>
    public void UpdateSelfInfo()
    {
        var manager = PlayFabManager.instance;
        int head = manager?.GetHeadIconIndex(false) ?? ArchiveData.GetInstance().GetSelfHeadSpriteIndex();
        if (_selfHeadImg != null) _selfHeadImg.Sprite = ResourceManager.GetInstance().GetHeadSprite(head);
        if (_selfCoinNumTxt != null) _selfCoinNumTxt.Text = ArchiveData.GetInstance().GetPlayerMoney().ToString(CultureInfo.InvariantCulture);
        var headshots = manager?.GetSelfHeadShotRankInfo();
        var kills = manager?.GetSelfKillRankInfo();
        // Missing rank info becomes 0, which SetTxtContent shows as "---".
        SetTxtContent(_globalHeadShotRankTxt, headshots?._rank ?? 0);
        SetTxtContent(_globalHeadShotTxt, headshots?._maxRankItemCount ?? 0);
        SetTxtContent(_globalKillNumTxt, kills?._maxRankItemCount ?? 0);
    }

    /// <summary>A count of 1 or more as digits; anything else (none yet) as "---".</summary>
    public static void SetTxtContent(UiText? label, int value)
    {
        if (label != null) label.Text = value >= 1 ? value.ToString(CultureInfo.InvariantCulture) : "---";
    }

    /// <summary>
    /// Has no end of its own and runs until its task is stopped. Each step flips the mark, so a
    /// full on and off cycle takes two waits, 1.6 seconds.
    /// </summary>
    System.Collections.IEnumerator Blink()
    {
        while (true)
        {
            ShingTipsImg();
            yield return new WaitRealSeconds(BlinkSeconds);
        }
    }

    /// <summary>
    /// Flips whatever state the mark is in, so the first step after opening may show or hide it.
    /// </summary>
    public void ShingTipsImg()
    {
        if (_inputFieldContentImgTip != null) _inputFieldContentImgTip.GameObject.SetActive(!_inputFieldContentImgTip.GameObject.ActiveSelf);
    }

    protected override void OnUpdate()
    {
        // Focus is polled each frame, and the latch makes the later frames return early until
        // OnPlaneEnable clears it.
        if (isForced || _nameInputField is not { IsFocused: true }) return;
        isForced = true;
        // The task is stopped before the mark is hidden, otherwise its next step would show the
        // mark again.
        StopTask(blink);
        _inputFieldContentImgTip?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Gives feedback only and sends nothing. With a limit of 16, "ab" shows "2/16" in red together
    /// with the warning, and a third letter turns the count white and hides the warning.
    /// </summary>
    public void OnValueChanged(string content)
    {
        if (_inputFieldContentTip != null) _inputFieldContentTip.Text = "";
        bool wrong = IsWrongInput(content);
        if (_lengthTipsTxt != null)
        {
            _lengthTipsTxt.Text = content.Length.ToString(CultureInfo.InvariantCulture) + "/" + Limit.ToString(CultureInfo.InvariantCulture);
            _lengthTipsTxt.Color = wrong ? new Color(0.95f, 0.3f, 0.25f) : Color.White;
        }
        _wrongTips?.SetActive(wrong);
    }

    /// <summary>
    /// 0 stands for no upper limit, which is also the result when the field was not found.
    /// </summary>
    int Limit => _nameInputField?.CharacterLimit ?? 0;

    /// <summary>
    /// Length counts UTF-16 units, so an emoji made of a surrogate pair counts as two towards the
    /// minimum of 3 and the limit.
    /// </summary>
    public bool IsWrongInput(string content) => content.Length < 3 || (Limit > 0 && content.Length > Limit);

    /// <summary>Sends the typed name when it is valid; drops it silently otherwise.</summary>
    public void SureNameInput()
    {
        if (_nameInputField == null) return;
        // Takes the field as it stands; OnPlaneEnable put the current name there, so closing
        // without typing passes that name on if it is valid.
        var text = _nameInputField.Text;
        if (IsWrongInput(text)) return;
        PlayFabManager.instance?.UpdateDisplayName(text, false);
    }

    public void OnClickChangeHeadBtn()
    {
        _selfInfoPlane?.SetActive(false);
        // Activated before it is filled, because the chooser gets its grid and picture list in
        // OnCreate and would build no cells without them.
        _changeHeadPlane?.SetActive(true);
        _changeHeadPlane?.GetComponent<ChangeHeadPlane>()?.UpdateHeadImageContainer();
    }

    /// <summary>
    /// Called by the head and weapon planes as they close; each of them hides itself.
    /// </summary>
    public void ShowSelfInfoPlane() => _selfInfoPlane?.SetActive(true);

    /// <summary>
    /// Deactivating the object leads to OnDisable, which is where the typed name is sent.
    /// </summary>
    public void OnClickCloseBtn() => GameObject.SetActive(false);
}
#pragma warning restore IDE1006
