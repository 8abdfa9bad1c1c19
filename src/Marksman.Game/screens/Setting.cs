/*
 * Drives the settings panel from the music flag in the archive, which is read on each use and not
 * kept in a field. OnCreate finds the quit and more-games buttons by name and attaches their
 * handlers; OnEnable redraws the switch and asks for the banner ads, which OnDisable hides again.
 * SetSound stores the flipped flag before it has the volume applied.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the settings panel knows them
/// <summary>
/// The settings panel: one sound switch (music and every game sound, kept in "IsMusicOn"), more
/// games, quit and close. The switch's child 0 is the "on" picture, child 1 the "off" picture.
/// </summary>
public sealed class Setting : Component
{
    public GameObject? _setSound;
    public UiButton? _btnClose;
    public UiButton? _leaveGameBtn;
    public UiButton? _moreGameBtn;

    static ArchiveData Archive => ArchiveData.GetInstance();

    protected override void OnCreate()
    {
        _leaveGameBtn = GameUtility.FindDeepChild<UiButton>(Transform, "Button_QuitGame");
        _moreGameBtn = GameUtility.FindDeepChild<UiButton>(Transform, "Button_MoreGame");
        EventTriggerListener.OnClickAddListener(_moreGameBtn, OnClickMoreGame, true);
        EventTriggerListener.OnClickAddListener(_leaveGameBtn, OnClickLeaveGame, true);
    }

    protected override void OnEnable()
    {
        UpdateUI();
        GoogleMobileAdsDemoScript.Instance?.ShowSmartBanners();
    }

    protected override void OnDisable() => GoogleMobileAdsDemoScript.Instance?.HideSmartBanners();

    public void UpdateUI()
    {
        // Both pictures are fetched by index, so a switch with fewer than two children is left as
        // it is.
        if (_setSound == null || _setSound.Transform.ChildCount < 2) return;
        bool on = Archive.GetMusicIsOn();
        _setSound.Transform.GetChild(0).GameObject.SetActive(on);
        _setSound.Transform.GetChild(1).GameObject.SetActive(!on);
    }

    public void SetSound()
    {
        bool on = !Archive.GetMusicIsOn();
        Archive.SetMusicIsOn(on);
        if (_setSound != null && _setSound.Transform.ChildCount >= 2)
        {
            _setSound.Transform.GetChild(0).GameObject.SetActive(true);
            _setSound.Transform.GetChild(1).GameObject.SetActive(!on);
        }
        DesktopOptions.ApplySoundVolume(World);
    }

    public void OnClickMoreGame()
    {
        // The panel closes only once the menu has been told to open its more-games view; without a
        // menu it stays open.
        var menu = MenuManager.instance;
        if (menu == null) return;
        menu.ShowMoreGame(true);
        GameObject.SetActive(false);
    }

    public void OnClickCloseBtn() => GameObject.SetActive(false);

    public void OnClickLeaveGame() => GamePlatform.Of(World).Application.Quit();
}
#pragma warning restore IDE1006
