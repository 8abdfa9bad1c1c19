using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and the shop know them
/// <summary>
/// One gun: fires bullets from the centre of the view, works a bolt or chambers at once, reloads
/// from its reserve, spends the stored ammunition, and zooms the view by steps or by the slider.
/// States (<see cref="GunStates"/>): 0 ready, 1 cooling after a bolt-action shot, 2 working the
/// bolt, 3 reload requested, 4 reloading, 5 empty (firing only clicks).
/// </summary>
public sealed class Gun : Component
{
    public int id = 1;
    public bool Active = true;
    public Template? Bullets;
    public float LifeTimeBullet = 5f;
    public Template? Shell;
    public Transform? ShellSpawn;
    public Camera? NormalCamera;
    public float FireRate = 0.2f;
    public float KickPower = 10f;
    public List<float> ZoomFOVLists = [];
    public float ZoomFOV = 50f;
    public float currentFOV = 50f;
    public float maxMulti = 4f;
    public float fovPerMulti = 2f;
    public int IndexZoom;
    public Vector2 Offset;
    public float CooldownTime = 0.8f;
    public float BoltTime = 0.35f;
    public Sprite? CrosshairImg;
    public Sprite? CrosshairZoom;
    public bool HideGunWhileZooming = true;
    public AudioClip? SoundGunFire, SoundBoltEnd, SoundBoltStart, SoundReloadStart, SoundReloadEnd, SoundEmpty;
    public float MouseSensitive = 1f;
    public bool Zooming;
    public bool SemiAuto;
    public bool InfinityAmmo = true;
    public int BulletNum = 1;
    public int Spread;
    public int Clip = 30;
    public int ClipSize = 30;
    public int AmmoIn = 1;
    public int AmmoPack = 90;
    public int AmmoPackMax = 90;
    public float MouseSensitiveZoom = 0.5f;
    public bool boltout;
    public float timefire = -1000f;
    public int gunState;
    public float fovTemp = 60f;
    public float cooldowntime = -1000f;
    public Quaternion rotationTemp = Quaternion.Identity;
    public Vector3 positionTemp;
    public string IdlePose = "Idle", ShootPose = "Shoot", ReloadPose = "Reload", BoltPose = "Bolt";
    public FPSController? FPSmotor;
    public RectTransform? theDisplay;

    /// <summary>The bullets fired so far this mission (newest last); the autopilot and tests follow them.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The bullet of the last shot (bullets come from the world's pool, so the object is reused later).</summary>
    public AS_Bullet? LastBullet { get; private set; }

    /// <summary>The HUD's node the gun finds its display by, and the unscoped crosshair in it.</summary>
    public const string DisplayNode = "SniperScreen", CrosshairNode = "OutCamera";

    float Now => World.Time.TimeF;
    Animation? Anim => GetComponentInChildren<Animation>(true);

    protected override void OnStart()
    {
        theDisplay ??= World.Find(DisplayNode)?.RectTransform;
        FPSmotor ??= Transform.Root.GameObject.GetComponentInChildren<FPSController>(true);
        Zooming = false;
        if (NormalCamera != null) fovTemp = NormalCamera.FieldOfView;
        if (!reserveKnown)
        {
            int stock = Player.CurrentUser.GetMaterialCount(id);
            // A floor, not a cap: every mission starts with at least this many in reserve.
            int floor = 50 - ClipSize;
            AmmoPack = stock >= floor ? stock : floor;
            reserveKnown = true;
        }
        AmmoIn = Math.Min(AmmoIn, 1);
    }

    // Set once the reserve is this gun's own: from the stock on its first frame, or carried over.
    bool reserveKnown;

    /// <summary>The gun draws on the shared bullet pool (guns 2 to 8; the starter gun never runs dry).</summary>
    public bool OnSharedPool => id is >= 2 and <= 8 && !InfinityAmmo;

    /// <summary>
    /// Takes over the reserve of the gun put away when both draw on the shared pool: the rifles
    /// share one reserve, as the shop says, instead of each starting a copy of the stock.
    /// </summary>
    public void TakeReserveFrom(Gun previous)
    {
        if (previous == this || !OnSharedPool || !previous.OnSharedPool || !previous.reserveKnown) return;
        AmmoPack = previous.AmmoPack;
        reserveKnown = true;
    }

    public void SetActive(bool active)
    {
        Active = active;
        GameObject.SetActive(active);
        Zooming = false;
        IndexZoom = 0;
        // Drops out of sight and rises back into place with the sway.
        Transform.LocalPosition = positionTemp - Vector3.UnitY;
        if (NormalCamera != null) NormalCamera.FieldOfView = fovTemp;
    }

    void Play(AudioClip? clip)
    {
        if (clip != null) World.Audio.PlayOneShot(clip, 1f, MathF.Max(0.5f, World.Time.TimeScale));
    }

    public void Shoot()
    {
        // A hair of tolerance: taps exactly one fire interval apart must not fire on clock rounding.
        if (!Active || Now - timefire <= FireRate + 1e-4f) return;
        if (gunState == GunStates.Empty)
        {
            Play(SoundEmpty);
            return;
        }
        if (gunState != GunStates.Ready) return;

        if (AmmoIn >= 1)
        {
            FPSmotor?.Stun(KickPower);
            Play(SoundGunFire);
            for (int i = 0; i < BulletNum; i++) FireBullet();
            boltout = false;
            var anim = Anim;
            if (anim != null && anim[ShootPose] != null)
            {
                anim.Stop();
                anim.Play(ShootPose);
            }
            timefire = cooldowntime = Now;
            if (!InfinityAmmo) Player.CurrentUser.BuyGunAmmo(id, -1);
            AmmoIn -= 1;
            if (!SemiAuto)
            {
                gunState = GunStates.Cooling;
            }
            else
            {
                EjectCase();
                if (Clip > 0) { AmmoIn = 1; Clip -= 1; }
                else gunState = GunStates.ReloadRequested;
            }
        }
        if (Clip < 1 && AmmoIn < 1) gunState = GunStates.ReloadRequested;
    }

    void FireBullet()
    {
        if (Bullets == null || NormalCamera == null) return;
        var cam = NormalCamera;
        var screen = cam.ScreenSize;
        var muzzle = cam.ScreenToWorldPoint(new Vector3((int)screen.X / 2, (int)screen.Y / 2, 0));
        var rx = World.Random.Range(-Spread, Spread);
        var ry = World.Random.Range(-Spread, Spread);
        var rz = World.Random.Range(-Spread, Spread);
        var heading = cam.Transform.Forward + new Vector3(Offset.X + rx, Offset.Y + ry, rz) * 0.001f;
        var bullet = World.Pools.Take(Bullets, muzzle, cam.Transform.Rotation);
        bullet.Transform.Rotation = MathUtil.LookRotation(heading, cam.Transform.Up);
        World.Pools.Release(bullet, LifeTimeBullet);
        LastBullet = bullet.GetComponent<AS_Bullet>();
        ShotsFired++;
    }

    void EjectCase()
    {
        if (Shell == null || ShellSpawn == null) return;
        var shell = World.Pools.Take(Shell, ShellSpawn.Position, ShellSpawn.Rotation);
        var body = shell.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.AddForce(ShellSpawn.Right * 2f, ForceMode.Impulse);
            body.AddTorque(World.Random.InsideUnitSphere * 10f, ForceMode.Impulse);
        }
        World.Pools.Release(shell, 5f);
    }

    /// <summary>How far a clip has played (0..1); a missing clip counts as played.</summary>
    static float Progress(Animation anim, string name)
    {
        var state = anim[name];
        if (state == null) return 1f;
        if (!state.IsPlaying && state.Time >= state.Length) return 1f;
        return state.NormalizedTime;
    }

    protected override void OnUpdate()
    {
        if (HideGunWhileZooming && NormalCamera != null && NormalCamera.Enabled) FPSmotor?.HideGun(!Zooming);
        var anim = Anim;
        if (anim == null || !Active) return;

        switch (gunState)
        {
            case GunStates.Ready:
                ShowCrosshair();
                if (AmmoIn < 1)
                {
                    if (Clip < 1)
                    {
                        gunState = GunStates.ReloadRequested;
                    }
                    else
                    {
                        anim.CrossFade(BoltPose, 0.5f);
                        gunState = GunStates.WorkingBolt;
                        if (Zooming) FPSmotor?.Stun(0.2f);
                        Play(SoundBoltStart);
                        Clip -= 1;
                    }
                }
                break;
            case GunStates.Cooling:
                if (cooldowntime + CooldownTime <= Now) gunState = GunStates.Ready;
                break;
            case GunStates.WorkingBolt:
                {
                    float p = Progress(anim, BoltPose);
                    if (p > BoltTime && !boltout)
                    {
                        EjectCase();
                        boltout = true;
                        if (Zooming) FPSmotor?.Stun(0.1f);
                    }
                    if (p > 0.9f)
                    {
                        gunState = GunStates.Ready;
                        AmmoIn = 1;
                        anim.CrossFade(IdlePose, 0.3f);
                        Play(SoundBoltEnd);
                    }
                    break;
                }
            case GunStates.ReloadRequested:
                if (anim[ReloadPose] == null) gunState = GunStates.Ready;
                else if (AmmoPack < 1 && !InfinityAmmo) gunState = GunStates.Empty;
                else
                {
                    anim.CrossFade(ReloadPose, 0.5f);
                    gunState = GunStates.Reloading;
                    Zooming = false;
                    Play(SoundReloadStart);
                }
                break;
            case GunStates.Reloading:
                if (Progress(anim, ReloadPose) > 0.8f)
                {
                    gunState = GunStates.Ready;
                    FillMagazine();
                    if (Clip >= 1)
                    {
                        anim.CrossFade(IdlePose, 0.3f);
                        Play(SoundReloadEnd);
                    }
                }
                break;
        }

        if (FPSmotor != null)
        {
            float mult = Zooming ? MouseSensitiveZoom : MouseSensitive;
            FPSmotor.sensitivityXMult = FPSmotor.sensitivityYMult = mult;
            FPSmotor.Noise = Zooming;
        }
        if (NormalCamera != null)
        {
            if (!Zooming)
            {
                NormalCamera.FieldOfView += (fovTemp - NormalCamera.FieldOfView) / 10f;
            }
            else if (ZoomFOVLists.Count > 0)
            {
                MouseSensitiveZoom = currentFOV * MouseSensitive * 0.16f / 10f;
                NormalCamera.FieldOfView += (currentFOV - NormalCamera.FieldOfView) / 10f;
            }
        }
    }

    // Cartridges left in the old magazine are not put back in the reserve.
    void FillMagazine()
    {
        if (InfinityAmmo) Clip = ClipSize;
        else if (AmmoPack >= ClipSize) { Clip = ClipSize; AmmoPack -= ClipSize; }
        else if (AmmoPack >= 1) { Clip = AmmoPack; AmmoPack = 0; }
    }

    void ShowCrosshair()
    {
        var image = theDisplay?.Find(CrosshairNode)?.GameObject.GetComponent<UiImage>();
        if (image != null && CrosshairImg != null) image.Sprite = CrosshairImg;
    }

    protected override void OnFixedStep()
    {
        if (!Active) return;
        float m = Math.Clamp((FPSmotor?.motor?.Speed ?? 0f) * 0.5f, 0f, 10f);
        var (a, f) = m > 2 ? (0.2f, 1.4f) : m >= 1 ? (0.1f, 1f) : (0.05f, 0f);
        float t = World.Time.TimeF;
        var target = positionTemp + new Vector3(a * 0.2f * MathF.Cos(f * t * 5f), a * 0.3f * MathF.Sin(f * t * 10f), 0);
        Transform.LocalPosition = MathUtil.MoveTowards(Transform.LocalPosition, target, 4f * World.Time.FixedDeltaTime);
    }

    /// <summary>The aim button: in or out, announced to the enemy outlines.</summary>
    public void Zoom()
    {
        Zooming = !Zooming;
        EventDispatcher.GetInstance().GetEventManagerInstance.TriggerEvent(EventStringEnum.OnGunZoom, Zooming);
    }

    /// <summary>Steps through the zoom steps, then back out.</summary>
    public void ZoomToggle()
    {
        if (ZoomFOVLists.Count == 0) return;
        Zooming = true;
        if (IndexZoom < ZoomFOVLists.Count - 1)
        {
            IndexZoom++;
            currentFOV = ZoomFOVLists[IndexZoom];
        }
        else
        {
            Zooming = false;
            IndexZoom = 0;
            currentFOV = ZoomFOVLists[0];
        }
    }

    public void ZoomToggle(float sense)
    {
        Zooming = true;
        currentFOV = ZoomFOV - Math.Clamp(sense, 0f, 1f) * maxMulti * fovPerMulti;
    }

    /// <summary>The scope slider (0..1): further right, narrower view.</summary>
    public void ZoomDelta(float delta)
    {
        if (!Active) return;
        Zooming = true;
        currentFOV = MathF.Max(0f, ZoomFOV - Math.Clamp(delta, 0f, 1f) * maxMulti * fovPerMulti);
    }

    public void ZoomDelta(int plus)
    {
        if (!Active) return;
        if (plus >= 1 && IndexZoom < ZoomFOVLists.Count - 1) IndexZoom++;
        else if (plus < 1 && IndexZoom > 0) IndexZoom--;
    }

    public void OffsetAdjust(Vector2 adj) => Offset += adj;

    /// <summary>Asks for a reload at the next frame.</summary>
    public void Reload() => gunState = GunStates.ReloadRequested;
}
#pragma warning restore IDE1006
