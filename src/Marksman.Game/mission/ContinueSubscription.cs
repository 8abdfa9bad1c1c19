namespace Marksman.Game;

/// <summary>
/// A listener of <see cref="Events.GAMECONTINUE"/> that is held only while a panel or the
/// mission has paused play: subscribing twice keeps one listener, and a disabled owner can let go
/// without knowing whether it was listening.
/// </summary>
sealed class ContinueSubscription(Action<GameEvent> onContinue)
{
    bool listening;

    public void Listen()
    {
        if (listening) return;
        GameEventBus.AddListener(Events.GAMECONTINUE, onContinue);
        listening = true;
    }

    public void Stop()
    {
        if (!listening) return;
        GameEventBus.RemoveListener(Events.GAMECONTINUE, onContinue);
        listening = false;
    }
}
