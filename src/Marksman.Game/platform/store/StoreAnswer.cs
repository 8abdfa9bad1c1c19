namespace Marksman.Game;

/// <summary>How the desktop store answers a purchase: the player decides in the dialog, or an automatic answer for checks.</summary>
public enum StoreAnswer
{
    Ask,
    Succeed,
    Cancel,
    Fail,
}
