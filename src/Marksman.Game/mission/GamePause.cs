using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The pause panel: brought in while the mission is paused, parked again on continue.</summary>
public sealed class GamePause : Component
{
    public RectTransform? pause;
    public Vector2 tempPosition;

    readonly ContinueSubscription continueListener;

    public GamePause() => continueListener = new ContinueSubscription(OnContinue);

    protected override void OnEnable() => GameEventBus.AddListener(Events.GAMEPAUSE, OnPause);

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.GAMEPAUSE, OnPause);
        GoogleMobileAdsDemoScript.Instance?.HideSmartBanners();
        // A panel that is gone must not be called back on continue.
        continueListener.Stop();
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
            GoogleMobileAdsDemoScript.Instance?.ShowSmartBanners();
        }
        continueListener.Listen();
        var player = Player.CurrentUser;
        player.SetLastPlayerLevelId(player.currentLevelId);
    }

    public void OnContinue(GameEvent e)
    {
        continueListener.Stop();
        // The strip would sit over the mission's timer and buttons once play goes on.
        GoogleMobileAdsDemoScript.Instance?.HideSmartBanners();
        if (pause == null) return;
        pause.GameObject.SetActive(false);
        pause.AnchoredPosition = tempPosition;
    }

}
#pragma warning restore IDE1006
