namespace Marksman.Engine;

/// <summary>
/// How the host shows the game: in a window or over the whole monitor. The game asks by setting
/// <see cref="FullScreen"/>; a window host follows at its next frame and may flip it itself (a key
/// the player presses), so the value is always what is on screen or about to be.
/// </summary>
public sealed class ScreenMode
{
    public bool FullScreen { get; set; }

    /// <summary>Raised when <see cref="Toggle"/> flips the mode (the host's own key).</summary>
    public event Action<bool>? Toggled;

    public void Toggle()
    {
        FullScreen = !FullScreen;
        Toggled?.Invoke(FullScreen);
    }
}
