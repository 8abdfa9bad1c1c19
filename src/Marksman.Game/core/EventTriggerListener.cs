using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Attaches click actions to buttons that may be missing.</summary>
public static class EventTriggerListener
{
    /// <summary>Adds a click action when the button exists; the click sound flag is kept for callers and does nothing.</summary>
    public static void OnClickAddListener(UiButton? button, Action listener, bool isNeedClickAudio)
    {
        if (button == null) return;
        button.OnClick.AddListener(listener);
    }
}
