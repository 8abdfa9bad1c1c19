/*
 * Listens to its button only while enabled: the listener goes on in OnEnable and comes off in
 * OnDisable, so enabling again does not stack a second one. A click dispatches the event first and
 * then plays the clip, while the show and hide actions go through one guarded helper.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the screens bind them
/// <summary>A button that raises a game event when clicked (nothing for NONE), plus show/hide actions for the scene to bind.</summary>
public sealed class ButtonClick : Component
{
    public Events EventId = Events.NONE;
    public AudioClip? clickClip;
    public GameObject? Gb, Gb1, Gb2;
    public UiButton? btn;

    protected override void OnEnable()
    {
        btn ??= GetComponent<UiButton>();
        btn?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable() => btn?.OnClick.RemoveListener(OnClick);

    public void OnClick()
    {
        if (EventId != Events.NONE) GameEventBus.Dispatch(EventId);
        if (clickClip != null) World.Audio.PlayOneShot(clickClip);
    }

    public void kai()
    {
        Show(Gb, true);
        Show(Gb1, false);
    }

    public void guan()
    {
        Show(Gb, false);
        Show(Gb1, true);
    }

    public void kaiguan() => Show(Gb, false);

    public void GB2kai() => Show(Gb2, true);

    static void Show(GameObject? go, bool on)
    {
        // Unset or destroyed targets are skipped, and so are those already in the wanted state.
        if (go != null && !go.IsDestroyed && go.ActiveSelf != on) go.SetActive(on);
    }
}
#pragma warning restore IDE1006
