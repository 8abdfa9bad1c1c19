/*
 * Keeps at most one of the player's guns active and saves the id of the one chosen. Enabling the
 * component prepares the guns and picks a starting index; that pick, the switch event and the step
 * to the next owned gun all go through SwitchGun(int), which sets GunIndex and CurrentGun. Fire,
 * zoom, reload and breath requests are handed to CurrentGun and reach no gun while it is null.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and the shop know them
/// <summary>
/// Holds the player's guns: equips the one last used, switches between owned guns, and passes
/// fire, zoom and reload requests to the current one.
/// </summary>
public sealed class GunHanddle : Component
{
    public Camera? FPScamera;
    public UiSlider? slider;
    public List<Gun> Guns = [];
    public int GunIndex = -1;
    public Gun? CurrentGun;
    public bool isFirstFire;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnEnable()
    {
        EquipGun();
        GameEventBus.AddListener(Events.GAMEFINISH, OnGameFinish);
        Bus.AddEventListener<int>(EventStringEnum.OnSwitchGun, OnSwitchGun);
    }

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.GAMEFINISH, OnGameFinish);
        Bus.RemoveEventListener<int>(EventStringEnum.OnSwitchGun, OnSwitchGun);
    }

    public void EquipGun()
    {
        if (Guns.Count == 0) Guns = GetComponentsInChildren<Gun>(includeInactive: true);
        foreach (var gun in Guns)
        {
            gun.NormalCamera = FPScamera;
            if (FPScamera != null) gun.fovTemp = FPScamera.FieldOfView;
            // Zero counts as not yet recorded, so a position taken earlier is kept when the
            // component is enabled again.
            if (gun.positionTemp == Vector3.Zero) gun.positionTemp = gun.Transform.LocalPosition;
        }
        int start = StartingGunIndex([.. Guns.Select(g => g.id)]);
        if (start >= 0) SwitchGun(start);
    }

    /// <summary>
    /// The gun a mission starts with, as an index into guns listed by id: the saved "MyGun" while
    /// the player still owns it, otherwise the last owned gun of the list; −1 when none is owned.
    /// </summary>
    public static int StartingGunIndex(IReadOnlyList<int> ids)
    {
        var player = Player.CurrentUser;
        var archive = ArchiveData.GetInstance();
        if (archive.HasKey("MyGun"))
        {
            int id = archive.GetLocalData("MyGun");
            // Relies on the list holding ids 1, 2, 3 and so on in order: saved id 3 gives index 2
            // without looking at ids.
            if (player.IsGunActived(id)) return id - 1;
        }
        for (int i = ids.Count - 1; i >= 0; i--)
            if (player.IsGunActived(ids[i])) return i;
        return -1;
    }

    public void SwitchGun(int index)
    {
        // Without an enabled camera the request is dropped before anything changes, so the gun in
        // hand and the saved id stay as they were.
        if (FPScamera == null || !FPScamera.Enabled) return;
        if (slider != null) slider.Value = 0;
        // Held before CurrentGun is replaced, because the new gun takes its reserve from it; null
        // on the first equip.
        var previous = CurrentGun;
        foreach (var gun in Guns) gun.SetActive(false);
        if (index < 0 || index >= Guns.Count) return;
        GunIndex = index;
        CurrentGun = Guns[index];
        CurrentGun.SetActive(true);
        if (previous != null) CurrentGun.TakeReserveFrom(previous);
        ArchiveData.GetInstance().SetLocalData("MyGun", CurrentGun.id);
    }

    /// <summary>The next owned gun after the current one, wrapping round.</summary>
    public void SwitchGun()
    {
        if (Guns.Count == 0) return;
        var player = Player.CurrentUser;
        for (int step = 1; step <= Guns.Count; step++)
        {
            // With three guns and GunIndex 2, the steps try 0, 1 and then 2 again, so the current
            // gun comes last; with GunIndex -1 the first try is 0.
            int i = ((GunIndex < 0 ? -1 : GunIndex) + step) % Guns.Count;
            if (!player.IsGunActived(Guns[i].id)) continue;
            SwitchGun(i);
            break;
        }
        FPSSniperScreen.Instance?.ResetSetSlider();
    }

    public void Shoot()
    {
        CurrentGun?.Shoot();
        // Set on each request, even with no gun in hand.
        BahaviorGlobalVariables.SetVariableValue("PlayerFired", true);
        isFirstFire = true;
    }

    public void Zoom() => CurrentGun?.Zoom();
    public void ZoomToggle() => CurrentGun?.ZoomToggle();
    public void ZoomAdjust(int delta) => CurrentGun?.ZoomDelta(delta);
    public void OffsetAdjust(Vector2 delta) => CurrentGun?.OffsetAdjust(delta);
    public void Reload() => CurrentGun?.Reload();
    public void HoldBreath(int noiseMult) => CurrentGun?.FPSmotor?.Holdbreath(noiseMult);

    public void OnGameFinish(GameEvent e)
    {
        if (e.data is GameRecords { FinishType: GameFinishType.Failed }) CurrentGun?.SetActive(false);
    }

    public void OnSwitchGun(int index) => SwitchGun(index);
}
#pragma warning restore IDE1006
