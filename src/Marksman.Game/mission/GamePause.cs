using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The pause panel: brought in while the mission is paused, parked again on continue.</summary>
public sealed class GamePause : Component
{
    public RectTransform? pause;
    public Vector2 tempPosition;

    bool listening;

    protected override void OnEnable() => GameEventBus.AddListener(Events.GAMEPAUSE, OnPause);

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.GAMEPAUSE, OnPause);
        // A panel that is gone must not be called back on continue.
        StopListening();
    }

    protected override void OnStart()
    {
        if (pause == null) return;
        tempPosition = pause.AnchoredPosition;
        pause.GameObject.SetActive(false);
    }

    public void OnPause(GameEvent e)
    {
        if (pause == null) return;
        if (GameValue.staus is GameStatu.InGame or GameStatu.Paused)
        {
            pause.GameObject.SetActive(true);
            pause.AnchoredPosition = Vector2.Zero;
        }
        if (!listening)
        {
            GameEventBus.AddListener(Events.GAMECONTINUE, OnContinue);
            listening = true;
        }
        var player = Player.CurrentUser;
        player.SetLastPlayerLevelId(player.currentLevelId);
    }

    public void OnContinue(GameEvent e)
    {
        StopListening();
        if (pause == null) return;
        pause.GameObject.SetActive(false);
        pause.AnchoredPosition = tempPosition;
    }

    void StopListening()
    {
        if (!listening) return;
        GameEventBus.RemoveListener(Events.GAMECONTINUE, OnContinue);
        listening = false;
    }
}
#pragma warning restore IDE1006
