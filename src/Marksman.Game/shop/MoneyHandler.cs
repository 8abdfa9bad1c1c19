/*
 * Turns the score of each enemy death heard while the component is enabled into coins. OnEnemyDie
 * works out the amount, has ShowPopup draw it if there is a camera to draw through, then adds it
 * to Earned and sends the payment out as an event.
 */
using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the mission scenes know them
/// <summary>Pays every kill in coins (half as much again, rounded up, for a headshot) and shows the amount over the enemy.</summary>
public sealed class MoneyHandler : Component
{
    public Template? money;
    public RectTransform? parentTran;
    public float headshotMult = 1.5f;
    public int MoneyPerTime = 5;

    /// <summary>Coins paid for kills in this mission, for the result screen.</summary>
    public int Earned { get; private set; }

    protected override void OnEnable() => GameEventBus.AddListener(Events.ENEMYDIE, OnEnemyDie);
    protected override void OnDisable() => GameEventBus.RemoveListener(Events.ENEMYDIE, OnEnemyDie);

    public void OnEnemyDie(GameEvent evt)
    {
        if (money == null || parentTran == null) return;
        if (evt.data is not EnemyDeadInfo info) return;
        // A headshot on a score of 5 gives 1.5 * 5 = 7.5, paid as 8; any other kill pays the plain
        // 5.
        int amount = info.headShot ? (int)MathF.Ceiling(headshotMult * info.score) : info.score;

        var camera = Camera.MainOf(World);
        // Without an active camera or an enemy transform only the popup is skipped; the coins are
        // still paid.
        if (camera != null && camera.IsActiveAndEnabled && info.transform != null)
            ShowPopup(camera, info.transform.Position + new Vector3(0, 2, 0), amount);

        Earned += amount;
        // The event carries coins used, so a payment goes out negated: 8 earned is sent as -8.
        GameEventBus.Dispatch(Events.MONEYUSED, -amount);
    }

    void ShowPopup(Camera camera, Vector3 worldPoint, int amount)
    {
        var screen = camera.WorldToScreenPoint(worldPoint);
        var canvasPoint = World.Ui.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        var popup = money!.Instantiate(World, parentTran);
        popup.Transform.LocalRotation = Quaternion.Identity;
        if (popup.RectTransform is { } rect)
        {
            // The anchored position counts from the parent's corner, so the parent's own canvas
            // origin is taken off: (500, 300) in a parent at (100, 50) becomes (400, 250).
            var origin = World.Ui.TryGetCanvasRect(parentTran!, out var parentRect) ? new Vector2(parentRect.X, parentRect.Y) : Vector2.Zero;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = canvasPoint - origin;
        }
        CommonUtils.SetChildText(popup.Transform, "Text", string.Format(CultureInfo.InvariantCulture, "+ {0}", amount));
    }
}
#pragma warning restore IDE1006
