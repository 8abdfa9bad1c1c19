namespace Marksman.Game;

/// <summary>The short self-removing message of the HUD ("No bullet", "TIME+20 HP+100"), as the mission calls it.</summary>
public interface ITipsView
{
    void ShowTips(string text, float seconds);
}
