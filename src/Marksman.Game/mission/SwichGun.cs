/*
 * Keeps the panel's resting position from OnStart, moves the panel to its anchor on a SwitchGun
 * event and puts it back, hidden, on continue. The continue subscription lives only from a switch
 * until the next continue or disable.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The slide-in panel for choosing another gun during a mission.</summary>
public sealed class SwichGun : Component
{
    public RectTransform? Swich;
    public Vector2 tempPosition;

    readonly ContinueSubscription continueListener;

    /// <summary>
    /// Built here because a field initializer cannot refer to an instance method.
    /// </summary>
    public SwichGun() => continueListener = new ContinueSubscription(OnContinue);

    protected override void OnEnable() => GameEventBus.AddListener(Events.SwitchGun, OnSwitchGun);

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.SwitchGun, OnSwitchGun);
        continueListener.Stop();
    }

    protected override void OnStart()
    {
        if (Swich == null) return;
        tempPosition = Swich.AnchoredPosition;
        Swich.GameObject.SetActive(false);
    }

    public void OnSwitchGun(GameEvent e)
    {
        // The pattern covers both states before the null check applies, so a missing panel is
        // skipped in either.
        if (GameValue.staus is GameStatu.InGame or GameStatu.Paused && Swich != null) Swich.AnchoredPosition = Vector2.Zero;
        continueListener.Listen();
        var player = Player.CurrentUser;
        player.SetLastPlayerLevelId(player.currentLevelId);
    }

    public void OnContinue(GameEvent e)
    {
        continueListener.Stop();
        if (Swich == null) return;
        Swich.AnchoredPosition = tempPosition;
        Swich.GameObject.SetActive(false);
    }

}
#pragma warning restore IDE1006
