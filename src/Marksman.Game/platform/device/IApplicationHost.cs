namespace Marksman.Game;

/// <summary>What the game asks of the app around it: quitting and opening web pages.</summary>
public interface IApplicationHost
{
    /// <summary>Ends the app; the host leaves its loop after the current frame.</summary>
    void Quit();

    void OpenURL(string url);
}
