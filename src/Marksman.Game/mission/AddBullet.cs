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

    bool listening;

    protected override void OnEnable() => GameEventBus.AddListener(Events.ADDBULLECT, OnAddBullet);

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.ADDBULLECT, OnAddBullet);
        StopListening();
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
        if (GameValue.staus != GameStatu.Init && Add != null) Add.AnchoredPosition = Vector2.Zero;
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
        if (Add != null) Add.AnchoredPosition = tempPosition;
    }

    /// <summary>The panel's close action.</summary>
    public void Continue()
    {
        if (Add != null)
        {
            Add.AnchoredPosition = tempPosition;
            Add.GameObject.SetActive(false);
        }
        StopListening();
    }

    void StopListening()
    {
        if (!listening) return;
        GameEventBus.RemoveListener(Events.GAMECONTINUE, OnContinue);
        listening = false;
    }
}
#pragma warning restore IDE1006
