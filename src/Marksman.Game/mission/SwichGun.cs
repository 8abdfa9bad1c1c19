using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The slide-in panel for choosing another gun during a mission.</summary>
public sealed class SwichGun : Component
{
    public RectTransform? Swich;
    public Vector2 tempPosition;

    bool listening;

    protected override void OnEnable() => GameEventBus.AddListener(Events.SwitchGun, OnSwitchGun);

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.SwitchGun, OnSwitchGun);
        StopListening();
    }

    protected override void OnStart()
    {
        if (Swich == null) return;
        tempPosition = Swich.AnchoredPosition;
        Swich.GameObject.SetActive(false);
    }

    public void OnSwitchGun(GameEvent e)
    {
        if (GameValue.staus is GameStatu.InGame or GameStatu.Paused && Swich != null) Swich.AnchoredPosition = Vector2.Zero;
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
        if (Swich == null) return;
        Swich.AnchoredPosition = tempPosition;
        Swich.GameObject.SetActive(false);
    }

    void StopListening()
    {
        if (!listening) return;
        GameEventBus.RemoveListener(Events.GAMECONTINUE, OnContinue);
        listening = false;
    }
}
#pragma warning restore IDE1006
