/*
 * Slides an ammunition panel in and out by moving its anchored position. OnStart stores the
 * resting position and hides the panel; an ADDBULLECT event then moves it to zero and starts
 * listening for the continue event. Either that event or Continue puts it back and ends the
 * listening.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The slide-in panel that offers more ammunition (its purchases are the shop's).</summary>
public sealed class AddBullet : Component
{
    public RectTransform? Add;
    public Vector2 tempPosition;
    public Component? shopManager;
    public GunHanddle? gunHanddle;
    public GameObject? button;
    public GameObject? thisButton;

    readonly ContinueSubscription continueListener;

    /// <summary>
    /// Built here because a field initializer cannot refer to the instance method OnContinue.
    /// </summary>
    public AddBullet() => continueListener = new ContinueSubscription(OnContinue);

    protected override void OnEnable() => GameEventBus.AddListener(Events.ADDBULLECT, OnAddBullet);

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.ADDBULLECT, OnAddBullet);
        // Does nothing if no continue event was awaited; otherwise the bus would keep calling a
        // disabled panel.
        continueListener.Stop();
    }

    protected override void OnStart()
    {
        gunHanddle ??= World.FindObjectOfType<GunHanddle>();
        if (Add == null) return;
        tempPosition = Add.AnchoredPosition;
        Add.GameObject.SetActive(false);
    }

    public void OnAddBullet(GameEvent e)
    {
        if (thisButton != null)
        {
            button?.SetActive(GameValue.staus is GameStatu.Failed or GameStatu.Completed);
            thisButton.SetActive(true);
        }
        // During Init the panel keeps its place, yet the listener and the level id below are still
        // set.
        if (GameValue.staus != GameStatu.Init && Add != null) Add.AnchoredPosition = Vector2.Zero;
        continueListener.Listen();
        var player = Player.CurrentUser;
        player.SetLastPlayerLevelId(player.currentLevelId);
    }

    public void OnContinue(GameEvent e)
    {
        continueListener.Stop();
        if (Add != null) Add.AnchoredPosition = tempPosition;
    }

    /// <summary>The panel's close action.</summary>
    public void Continue()
    {
        if (Add != null)
        {
            Add.AnchoredPosition = tempPosition;
            // Unlike OnContinue, closing also deactivates the panel object.
            Add.GameObject.SetActive(false);
        }
        continueListener.Stop();
    }

}
#pragma warning restore IDE1006
