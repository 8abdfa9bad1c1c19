using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Shows a padlock on a level button that cannot be clicked yet and dims its number.</summary>
public sealed class LevelLockIcon : Component
{
    public UiButton? button;
    public UiImage? lockImage;
    public UiText? number;

    protected override void OnLateUpdate()
    {
        if (button == null) return;
        bool locked = !button.Interactable;
        if (lockImage != null) lockImage.Enabled = locked;
        if (number != null) number.Alpha = locked ? 0.4f : 1f;
    }
}
