using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// An enemy's outline: thick and pulsing red in the first seconds and the last 15 of the
/// mission, thin whenever the player looks through the scope.
/// </summary>
public sealed class EnemyOutLineBlingBling : Component
{
    public Outline? ol;
    public bool isBlingBling;
    public GunHanddle? gunHandle;
    public bool isInvokeRun;
    public bool isMinus;
    public bool isToMinNum;
    public float maxNum = 0.8f;
    public float minNum = 0.2f;
    public float changedSpeed = 1f;
    public float middleNum;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnEnable()
    {
        ol ??= GetComponentInChildren<Outline>(true);
        // One scan for the whole squad: every soldier of the first frame asks for the same handler.
        gunHandle ??= World.FindSingle<GunHanddle>();
        Bus.AddEventListener<bool>(EventStringEnum.OnEnemyBlingBling, OnEnemyBlingBling);
        Bus.AddEventListener<bool>(EventStringEnum.OnGunZoom, OnGunZoom);
        var timer = TimeController.Instance;
        if (timer != null && timer.ShowOutLine()) OnEnemyBlingBling(true);
        else if (ol != null) ol.Shown = CurrentGunZoomed;
    }

    protected override void OnDisable()
    {
        Bus.RemoveEventListener<bool>(EventStringEnum.OnEnemyBlingBling, OnEnemyBlingBling);
        Bus.RemoveEventListener<bool>(EventStringEnum.OnGunZoom, OnGunZoom);
        StopPulse();
    }

    bool CurrentGunZoomed => gunHandle?.CurrentGun?.Zooming ?? false;

    public void OnGunZoom(bool zoomed)
    {
        if (TimeController.Instance?.ShowOutLine() == true) return;
        if (ol == null) return;
        ol.Width = 1f;
        ol.Shown = zoomed;
    }

    public void OnEnemyBlingBling(bool on)
    {
        if (on)
        {
            if (ol != null)
            {
                ol.Shown = true;
                ol.Width = 3.5f;
            }
            isBlingBling = true;
            if (!isInvokeRun)
            {
                middleNum = maxNum;
                isMinus = true;
                isToMinNum = false;
                isInvokeRun = true;
                InvokeRepeating(DoColorAlpha, 0.01f, 0.01f);
            }
        }
        else
        {
            if (ol != null)
            {
                ol.Shown = CurrentGunZoomed;
                ol.Width = 1f;
            }
            isBlingBling = false;
            StopPulse();
        }
    }

    void StopPulse()
    {
        if (!isInvokeRun) return;
        CancelInvoke(DoColorAlpha);
        isInvokeRun = false;
    }

    /// <summary>One step of the pulse: the alpha runs down to the minimum and back up, a triangle wave.</summary>
    public void DoColorAlpha()
    {
        float step = 0.001f * changedSpeed;
        if (isMinus)
        {
            middleNum -= step;
            if (middleNum <= minNum) { middleNum = minNum; isMinus = false; isToMinNum = true; }
        }
        else
        {
            middleNum += step;
            if (middleNum >= maxNum) { middleNum = maxNum; isMinus = true; isToMinNum = false; }
        }
        if (ol != null) ol.Color = new Color(1f, 0.0667f, 0.0667f, middleNum);
    }
}
#pragma warning restore IDE1006
