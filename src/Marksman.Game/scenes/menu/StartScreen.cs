using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The start screen's backdrop follows the sound setting: full colour with the logo when on, dimmed when off.</summary>
public sealed class StartScreen : Component
{
    public RunBackGround? background;

    protected override void OnStart()
    {
        // The first screen of a run: from here on every sound plays at the stored settings.
        DesktopOptions.ApplySoundVolume(World);
        background?.IsOn(ArchiveData.GetInstance().GetMusicIsOn());
    }
}
