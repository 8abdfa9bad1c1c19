namespace Marksman.Game;

/// <summary>Ids of the game event bus. The values are fixed: buttons and scenes store them as numbers.</summary>
public enum Events
{
    NONE = 0,
    ENEMYDIE = 1,
    TIMEUP = 2,
    MONEYUSED = 3,
    MONEYCHANGED = 4,
    GAMERESTART = 5,
    MAINMENU = 6,
    BACKTOSTART = 7,
    GAMENEXT = 8,
    INTERSTITIALCLOSED = 9,
    GAMEFINISH = 10,
    GAMEPAUSE = 11,
    GAMECONTINUE = 12,
    GAMESTART = 13,
    USEMEDIKIT = 14,
    VIDEOCLOSED = 15,
    GAMEQUIT = 16,
    GAMEMORE = 17,
    GAMERATE = 18,
    ADDBULLECT = 19,
    AddTime = 20,
    SwitchGun = 21,
    GAMERESTART_INGAME = 22,
    MAINMENUE_INGAME = 23,
    UpdateMedikit = 24,
}
