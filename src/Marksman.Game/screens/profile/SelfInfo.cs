/*
 * Keeps the menu badge in step with the player's own data. Enabling redraws it at once and then
 * subscribes to the self-info event, whose handler is the same InitSelfInfo; disabling
 * unsubscribes. Head and name come from the player service with the local archive as fallback,
 * while the flag is always read from the archive and drawn through ProfileFlags.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the menu knows them
/// <summary>The menu's badge: head picture, display name and flag; a press opens the profile.</summary>
public sealed class SelfInfo : Component
{
    UiImage? _selfHeadImg;
    UiText? _selfNameTxt;
    UiButton? _selfInfoBtn;
    UiImage? _countryBg;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnCreate()
    {
        _selfHeadImg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_HeadIcon");
        _selfNameTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_Name");
        _selfInfoBtn = GameUtility.FindDeepChild<UiButton>(Transform, "Button_SelfProfile");
        _countryBg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_Country");
        // The menu manager is looked up at each press, so it need not exist yet when the badge is
        // created.
        _selfInfoBtn?.OnClick.AddListener(() => MenuManager.instance?.OnClickSelfInfoBtn());
    }

    protected override void OnEnable()
    {
        // Changes made while the badge was disabled were not heard, so it is redrawn here before
        // listening again.
        InitSelfInfo();
        Bus.AddEventListener(EventStringEnum.OnSelfInfoChanged, InitSelfInfo);
    }

    protected override void OnDisable() => Bus.RemoveEventListener(EventStringEnum.OnSelfInfoChanged, InitSelfInfo);

    public void InitSelfInfo()
    {
        var manager = PlayFabManager.instance;
        var resources = ResourceManager.GetInstance();
        int head = manager?.GetHeadIconIndex(false) ?? ArchiveData.GetInstance().GetSelfHeadSpriteIndex();
        if (_selfHeadImg != null) _selfHeadImg.Sprite = resources.GetHeadSprite(head);
        if (_selfNameTxt != null) _selfNameTxt.Text = manager?.GetSelfDisPlayName() ?? ArchiveData.GetInstance().GetSelfName();
        ProfileFlags.Show(_countryBg, ArchiveData.GetInstance().GetSelfCountryCode());
    }
}

/// <summary>The own flag: shown when the code has a picture, hidden otherwise.</summary>
internal static class ProfileFlags
{
    /// <summary>
    /// The code must not be null. An empty or unlisted code turns the image off and leaves its
    /// sprite untouched, and a later known code turns it on again.
    /// </summary>
    public static void Show(UiImage? flag, string code)
    {
        if (flag == null) return;
        var resources = ResourceManager.GetInstance();
        bool known = code.Length > 0 && resources.GetCountryCodeList().Contains(code);
        flag.Enabled = known;
        if (known) flag.Sprite = resources.GetPlayerCountryImg(code);
    }
}
#pragma warning restore IDE1006
