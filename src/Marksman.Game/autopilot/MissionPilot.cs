using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Plays a running mission the way a person at the controls does, and nothing more: it turns the
/// view with the aim axes, taps the scope, fire and switch buttons of the touch controls, and taps
/// the HUD's medikit and the result panel's buttons through the UI. It picks the nearest enemy it
/// can see, works out how far the view must turn (inverting the view's sensitivity and smoothing),
/// leads a walking target and holds over for bullet drop, waits for the scope to settle, and fires
/// at the head. Each mission it plays is recorded. Put it on an object that survives scene loads:
/// it notices every mission scene that starts and plays it.
/// </summary>
public sealed class MissionPilot : Component
{
    public const string MissionCheckpoint = "mission";
    public const string ScopeCheckpoint = "scope";
    public const string HitCheckpoint = "hit";
    public const string SlowMotionCheckpoint = "slow-motion";
    public const string ResultCheckpoint = "result";

    /// <summary>The result panel's button pressed after each mission.</summary>
    public ResultButton AfterResult = ResultButton.Next;

    /// <summary>Missions to play; the result of the last one is left on screen.</summary>
    public int MaxMissions = int.MaxValue;

    /// <summary>Health below which a medikit is used.</summary>
    public float LowHealth = 40f;

    /// <summary>Real seconds the result panel stays up before the button is pressed.</summary>
    public float ResultPause = 1.5f;

    /// <summary>How close to the middle of the head the reticle must sit, as a share of the head's apparent radius.</summary>
    public float HeadTolerance = 0.4f;

    /// <summary>Real seconds spent on one head without a shot before the pilot settles for the body (when it can be seen).</summary>
    public float HeadPatience = 6f;

    /// <summary>
    /// Game seconds at least between two shots (0: as soon as the gun is ready): a person's pace of
    /// finding the next soldier and settling on him, so the soldiers get the time to fire back.
    /// </summary>
    public float ShotPause;

    /// <summary>Raised with a checkpoint's name at moments worth a picture; this frame is the one to take.</summary>
    public event Action<string>? CheckpointReached;

    public IReadOnlyList<PlayedMission> Missions => missions;

    /// <summary>A mission is being played (from its start to its result).</summary>
    public bool InMission => phase is Phase.Playing or Phase.Result;

    /// <summary>What the pilot is doing, in a line, for logs.</summary>
    public string Status { get; private set; } = "waiting";

    /// <summary>Missions begun so far; the one being played is this number.</summary>
    public int MissionNumber { get; private set; }

    /// <summary>Result panels left through one of their buttons.</summary>
    public int ResultsLeft { get; private set; }

    /// <summary>The result panel of the last mission has been shown (its checkpoint raised).</summary>
    public bool ResultShown => sawResult && phase is Phase.Result or Phase.Pressed;

    /// <summary>Every mission asked for has been played.</summary>
    public bool Done => missions.Count >= MaxMissions && phase != Phase.Playing;

    enum Phase { Waiting, Playing, Result, Pressed }

    sealed class Target(DamageManager dm)
    {
        public readonly DamageManager Dm = dm;
        public readonly Collider? Head = dm.GetComponentInChildren<Hit_Head>(true)?.GetComponent<Collider>();
        // Limbs may carry body zones too: the torso is the biggest of them.
        public readonly Collider? Body = dm.GetComponentsInChildren<Hit_Body>(true)
            .Select(z => z.GetComponent<Collider>()).OfType<Collider>()
            .OrderByDescending(c => c.Bounds.Extents.X * c.Bounds.Extents.Y * c.Bounds.Extents.Z).FirstOrDefault();
        public Vector3 Velocity;
        public Vector3 LastHead;
        public bool Tracked;
        public int LastHp = dm.hp;
        public int Misses;

        public bool Alive => !Dm.IsDestroyed && Dm.GameObject.ActiveInHierarchy && !Dm.isDie && Dm.hp > 0;
        public Transform Root => Dm.Transform;
    }

    /// <summary>What the pilot has seen of a gun's bullets.</summary>
    sealed class Ballistics
    {
        public float Speed = 790f;
        public bool Drops;
        public string Tag = "Untagged";
        public List<string> IgnoreTags = ["Player"];
    }

    readonly List<PlayedMission> missions = [];
    readonly List<Target> targets = [];
    readonly List<RaycastHit> hits = [];
    readonly Dictionary<int, Ballistics> ballistics = [];

    Phase phase = Phase.Waiting;
    GameManager? referee, lastReferee;
    GunHanddle? guns;
    FPSController? view;
    FPSInputMobileController? touch;
    MedikitButton? medikit;
    GameFinish? resultScreen;
    AS_ActionCamera? actionCamera;
    GameRecords? finished;

    // Timers, in real seconds.
    float elapsed, lookAround, zoomWait, switchWait, medikitWait, retarget, onTargetFor, zoomedFor, resultWait, resultShownAt, pressWait;
    // Aiming: a push through the controls, then frames to let it land; frames the reticle has sat still.
    int pulseWait, settledFrames;
    // The zoom slider press in progress (0 none, 1 down, 2 up) and where.
    int sliderPress;
    Vector2 sliderPoint;
    // The target, and what was last seen of its sight lines.
    Target? target, sightOf;
    int sightCheckIn;
    bool sightHead, sightBody;
    // The last shot: waiting for it to leave, when its bullet should have arrived, and whom it was for.
    bool awaitingShot;
    int shotBaseline, awaitFrames, shotAtHp;
    double holdFireUntil;
    Target? shotAt;
    AS_Bullet? pendingBullet;
    readonly HashSet<AS_Bullet> knownBullets = [];
    // The mission's tally and the checkpoints already raised.
    int shotsFired, medikitsUsed, coinsAtStart, pressTries;
    bool sawMission, sawScope, sawHit, sawSlowMotion, sawResult, recorded, bodyOnly;

    string AxisX => touch?.aimHorizontal ?? "AimHorizontal";
    string AxisY => touch?.aimVertical ?? "AimVertical";

    protected override void OnEnable()
    {
        GameEventBus.AddListener(Events.GAMEFINISH, OnGameFinish);
        GameEventBus.AddListener(Events.ENEMYDIE, OnEnemyDie);
    }

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.GAMEFINISH, OnGameFinish);
        GameEventBus.RemoveListener(Events.ENEMYDIE, OnEnemyDie);
        HoldStill();
    }

    protected override void OnUpdate()
    {
        switch (phase)
        {
            case Phase.Waiting or Phase.Pressed:
                LookForMission();
                break;
            case Phase.Playing:
                if (referee == null || referee.IsDestroyed)
                {
                    // The scene went away under us (menu, restart): wait for the next one.
                    HoldStill();
                    phase = Phase.Waiting;
                    break;
                }
                Play();
                break;
            case Phase.Result:
                ShowResult();
                break;
        }
    }

    void Raise(string checkpoint)
    {
        Log.Debug($"Pilot checkpoint {checkpoint} (map {GameValue.mapId}, level {GameValue.level})");
        CheckpointReached?.Invoke(checkpoint);
    }

    // ----- Finding and starting a mission -----

    void LookForMission()
    {
        if (missions.Count >= MaxMissions) return;
        lookAround -= World.Time.UnscaledDeltaTime;
        if (lookAround > 0) return;
        lookAround = 0.2f;
        var gm = World.FindObjectOfType<GameManager>();
        if (gm == null || gm == lastReferee || gm.statu != GameStatu.InGame) return;
        Begin(gm);
    }

    void Begin(GameManager gm)
    {
        referee = lastReferee = gm;
        MissionNumber++;
        guns = World.FindObjectOfType<GunHanddle>();
        touch = World.FindObjectOfType<FPSInputMobileController>();
        view = touch?.FPSmotor ?? World.FindObjectOfType<FPSController>();
        medikit = World.FindObjectOfType<MedikitButton>();
        resultScreen = World.FindObjectOfType<GameFinish>(includeInactive: true);
        actionCamera = gm.ActionCamera;
        coinsAtStart = Player.CurrentUser.Money;
        elapsed = zoomWait = switchWait = medikitWait = retarget = onTargetFor = zoomedFor = 0;
        holdFireUntil = 0;
        pulseWait = settledFrames = shotsFired = medikitsUsed = sliderPress = 0;
        awaitingShot = sawMission = sawScope = sawHit = sawSlowMotion = sawResult = recorded = bodyOnly = false;
        target = shotAt = sightOf = null;
        pendingBullet = null;
        knownBullets.Clear();
        finished = null;
        CollectTargets();
        phase = Phase.Playing;
        Log.Info($"Pilot: playing map {GameValue.mapId} level {GameValue.level} against {targets.Count} enemies");
    }

    void CollectTargets()
    {
        var known = new HashSet<DamageManager>(targets.Select(t => t.Dm));
        targets.RemoveAll(t => !t.Alive);
        IEnumerable<DamageManager> found = referee?.spwaner is { } spawner && spawner.Spawned.Count > 0
            ? spawner.Spawned.Where(e => !e.IsDestroyed).Select(e => e.GetComponent<DamageManager>()).OfType<DamageManager>()
            : World.FindObjectsOfType<DamageManager>();
        foreach (var dm in found)
        {
            if (!dm.isEnemy || known.Contains(dm)) continue;
            var t = new Target(dm);
            if (t.Alive && (t.Head != null || t.Body != null)) targets.Add(t);
        }
    }

    // ----- Playing -----

    void Play()
    {
        float dt = World.Time.UnscaledDeltaTime;
        elapsed += dt;
        Track();
        if (!sawMission && elapsed >= 0.5f)
        {
            sawMission = true;
            Raise(MissionCheckpoint);
        }
        if (!sawSlowMotion && actionCamera is { InAction: true } && World.Time.TimeScale < 0.5f)
        {
            sawSlowMotion = true;
            Raise(SlowMotionCheckpoint);
        }

        // Nothing to do while paused, while the continue offer runs, or while the action camera shows the shot.
        if (GameValue.staus != GameStatu.InGame || World.Time.TimeScale <= 0 || actionCamera is { InAction: true })
        {
            HoldStill();
            return;
        }
        UseMedikitWhenHurt(dt);

        var gun = guns?.CurrentGun;
        var eye = gun?.NormalCamera ?? guns?.FPScamera;
        // The first picture shows the area as the mission opens, before the scope comes up.
        if (gun == null || view == null || eye == null || !sawMission)
        {
            HoldStill();
            return;
        }
        ConfirmShot(gun);
        LearnBullet(gun);
        JudgeLastShot();

        zoomWait -= dt;
        switchWait -= dt;
        if (gun.gunState == GunStates.Empty)
        {
            // This gun is dry: try the next one.
            HoldStill();
            if (switchWait <= 0) { World.Input.TapButton(touch?.switchButton ?? "Switch"); switchWait = 1f; }
            return;
        }
        if (!gun.Zooming)
        {
            zoomedFor = 0;
            if (gun.gunState == GunStates.Ready && zoomWait <= 0) { World.Input.TapButton(touch?.aimButtom ?? "Aim"); zoomWait = 0.3f; }
        }
        else
        {
            zoomedFor += dt;
            ZoomAllTheWay();
        }

        retarget -= dt;
        if (target == null || !target.Alive || retarget <= 0) ChooseTarget(eye.Transform.Position);
        if (target == null)
        {
            HoldStill();
            return;
        }
        AimAndFire(gun, eye, dt);
    }

    /// <summary>Follows every target's head to know how it walks, and notices the first hit of the mission.</summary>
    void Track()
    {
        float dt = World.Time.DeltaTime;
        foreach (var t in targets)
        {
            if (t.Dm.IsDestroyed) continue;
            if (!sawHit && t.Dm.hp < t.LastHp)
            {
                sawHit = true;
                Raise(HitCheckpoint);
            }
            t.LastHp = t.Dm.hp;
            if (!t.Alive || dt <= 0) continue;
            var p = AimPoint(t, head: true);
            if (t.Tracked) t.Velocity = Vector3.Lerp(t.Velocity, (p - t.LastHead) / dt, 0.3f);
            t.LastHead = p;
            t.Tracked = true;
        }
    }

    void OnEnemyDie(GameEvent e)
    {
        if (phase != Phase.Playing || sawHit) return;
        sawHit = true;
        Raise(HitCheckpoint);
    }

    static Vector3 AimPoint(Target t, bool head)
    {
        var c = head ? t.Head ?? t.Body : t.Body ?? t.Head;
        return c != null ? c.Bounds.Center : t.Root.Position;
    }

    void ChooseTarget(Vector3 eye)
    {
        retarget = 0.5f;
        if (targets.RemoveAll(t => !t.Alive) > 0 || targets.Count == 0) CollectTargets();
        if (target != null && target.Alive && (ClearShot(eye, target, true) || ClearShot(eye, target, false))) return;

        Target? best = null, bestBody = null, nearest = null;
        foreach (var t in targets.OrderBy(t => Vector3.DistanceSquared(eye, AimPoint(t, true))))
        {
            nearest ??= t;
            if (ClearShot(eye, t, true)) { best = t; break; }
            if (bestBody == null && ClearShot(eye, t, false)) bestBody = t;
        }
        var chosen = best ?? bestBody ?? nearest;
        if (chosen != target)
        {
            target = chosen;
            onTargetFor = 0;
            settledFrames = 0;
            bodyOnly = false;
        }
    }

    Ballistics BallisticsOf(Gun gun)
    {
        if (!ballistics.TryGetValue(gun.id, out var b)) ballistics[gun.id] = b = new Ballistics();
        return b;
    }

    /// <summary>True when a bullet from the eye would reach this part of the target first, by the bullets' own rules.</summary>
    bool ClearShot(Vector3 eye, Target t, bool head)
    {
        var c = head ? t.Head : t.Body;
        if (c == null) return false;
        var to = c.Bounds.Center;
        var dir = to - eye;
        float dist = dir.Length();
        if (dist < 1e-3f) return false;
        var rules = guns?.CurrentGun is { } g ? BallisticsOf(g) : new Ballistics();
        World.Physics.RaycastAll(eye, dir, hits, dist + 1f, AS_Bullet.ignoreWalkThru);
        foreach (var h in hits)
        {
            if (h.Collider == null) continue;
            var go = h.Collider.GameObject;
            if (rules.IgnoreTags.Contains(go.Tag) || go.Tag == rules.Tag) continue;
            return go.Transform.IsChildOf(t.Root);
        }
        return false;
    }

    void AimAndFire(Gun gun, Camera eye, float dt)
    {
        var t = target!;
        onTargetFor += dt;
        // A head that cannot be held, or that the shots keep missing, leaves the body.
        if (!bodyOnly && (onTargetFor > HeadPatience || t.Misses >= 2) && t.Body != null) bodyOnly = true;
        var eyePos = eye.Transform.Position;
        // Sight lines are long rays: looked at again every few frames, not every one.
        if (--sightCheckIn <= 0 || sightOf != t)
        {
            sightOf = t;
            sightCheckIn = 4;
            sightHead = t.Head != null && ClearShot(eyePos, t, true);
            sightBody = t.Body != null && ClearShot(eyePos, t, false);
        }
        bool headClear = sightHead, bodyClear = sightBody;
        // The body only when it can be hit: a head over a wall is still the shot to take.
        bool head = headClear && !(bodyOnly && bodyClear);
        bool clear = headClear || bodyClear;
        var part = head ? t.Head : t.Body ?? t.Head;
        var centre = AimPoint(t, head);

        var rules = BallisticsOf(gun);
        float latency = 2f / 60f;
        var hold = AimSolver.HoldPoint(eyePos, centre, t.Velocity, rules.Speed, rules.Drops ? World.Physics.Gravity : Vector3.Zero, latency);
        // The gun adds its offset to the view's forward in world axes; point the view so that the sum goes where we want.
        var offset = new Vector3(gun.Offset.X, gun.Offset.Y, 0) * 0.001f;
        var want = Vector3.Normalize(Vector3.Normalize(hold - eyePos) - offset);

        var turned = view!.FPSmain != null ? view.FPSmain.Transform : view.Transform;
        var frame = (turned.Parent?.Rotation ?? Quaternion.Identity) * view.originalRotation;
        var (wantYaw, wantPitch) = AimSolver.Angles(want, frame);
        var (eyeYaw, eyePitch) = AimSolver.Angles(eye.Transform.Forward, frame);
        // Where the view comes to rest once the smoothing has caught up and the kick has faded.
        float restYaw = eyeYaw + (view.rotationXtemp - view.rotationX);
        float restPitch = eyePitch + (view.rotationYtemp - view.rotationY) - view.stunY;
        float yawToGo = AimSolver.WrapDegrees(wantYaw - restYaw), pitchToGo = wantPitch - restPitch;
        float yawNow = AimSolver.WrapDegrees(wantYaw - eyeYaw), pitchNow = wantPitch - eyePitch;

        if (pulseWait > 0)
        {
            // A push is on its way through the controls; look again once it has landed.
            pulseWait--;
            SetAim(0, 0);
        }
        else
        {
            float sens = touch?.touchSensMult ?? 0.05f;
            float perX = sens * view.sensitivityX * view.sensitivityXMult;
            float perY = sens * view.sensitivityY * view.sensitivityYMult;
            float ax = perX != 0 ? yawToGo / perX : 0, ay = perY != 0 ? pitchToGo / perY : 0;
            SetAim(Math.Clamp(ax, -5000f, 5000f), Math.Clamp(ay, -5000f, 5000f));
            pulseWait = 2;
        }

        Status = $"target {t.Root.Name} at {Vector3.Distance(eyePos, centre):0} m, head {(headClear ? "clear" : "hidden")}, body {(bodyClear ? "clear" : "hidden")}, aiming at the {(head ? "head" : "body")}, off {MathF.Max(MathF.Abs(yawNow), MathF.Abs(pitchNow)):0.000} deg, walking {t.Velocity.Length():0.0} m/s, misses {t.Misses}";
        float radius = part != null ? MathF.Min(part.Bounds.Extents.X, MathF.Min(part.Bounds.Extents.Y, part.Bounds.Extents.Z)) : 0.2f;
        float distance = Vector3.Distance(eyePos, hold);
        // Strict at first; the longer the sway keeps the reticle from settling, the more of the head is good enough.
        float share = HeadTolerance + (0.75f - HeadTolerance) * Math.Clamp(onTargetFor / 3f, 0f, 1f);
        float tolerance = share * MathF.Atan2(radius, MathF.Max(distance, 0.01f)) * MathUtil.Rad2Deg;
        bool settled = MathF.Max(MathF.Abs(yawNow), MathF.Abs(pitchNow)) < tolerance
                       && MathF.Max(MathF.Abs(yawToGo), MathF.Abs(pitchToGo)) < tolerance;
        settledFrames = settled ? settledFrames + 1 : 0;

        // The scope has come in when the view's field has reached the gun's zoom.
        bool scoped = gun.Zooming && zoomedFor >= 0.3f && sliderPress == 0
                      && (gun.ZoomFOVLists.Count == 0 || MathF.Abs(eye.FieldOfView - gun.currentFOV) < 1f);
        bool ready = gun.gunState == GunStates.Ready && gun.AmmoIn >= 1 && scoped && !awaitingShot
                     && World.Time.Time - gun.timefire > MathF.Max(gun.FireRate + 0.02f, ShotPause) && World.Time.Time >= holdFireUntil;
        if (clear && ready && settledFrames >= 3)
        {
            if (!sawScope)
            {
                sawScope = true;
                Raise(ScopeCheckpoint);
            }
            World.Input.TapButton(touch?.fireButtom ?? "Fire1");
            awaitingShot = true;
            awaitFrames = 0;
            shotBaseline = gun.ShotsFired;
            holdFireUntil = World.Time.Time + AimSolver.FlightTime(eyePos, hold, rules.Speed) + 0.15f;
            onTargetFor = 0;
            shotAt = t;
            shotAtHp = t.Dm.hp;
        }
    }

    void ConfirmShot(Gun gun)
    {
        if (!awaitingShot) return;
        if (gun.ShotsFired > shotBaseline)
        {
            awaitingShot = false;
            shotsFired += gun.ShotsFired - shotBaseline;
            // The bullet just fired: see how it flies.
            foreach (var b in World.FindObjectsOfType<AS_Bullet>())
            {
                if (b.IsEnemy || knownBullets.Contains(b)) continue;
                knownBullets.Add(b);
                pendingBullet = b;
            }
            knownBullets.RemoveWhere(b => b.IsDestroyed);
        }
        else if (++awaitFrames > 6)
        {
            // The tap did not fire (the gun was not ready after all): nothing to wait for.
            awaitingShot = false;
            shotAt = null;
            holdFireUntil = 0;
        }
    }

    /// <summary>Once the last bullet has had time to arrive: did it hurt the target?</summary>
    void JudgeLastShot()
    {
        if (shotAt == null || awaitingShot || World.Time.Time < holdFireUntil) return;
        if (shotAt.Alive && shotAt.Dm.hp >= shotAtHp)
        {
            shotAt.Misses++;
            Log.Info($"Pilot: missed {shotAt.Root.Name} ({shotAt.Misses})");
        }
        shotAt = null;
    }

    void LearnBullet(Gun gun)
    {
        if (pendingBullet == null) return;
        if (pendingBullet.IsDestroyed) { pendingBullet = null; return; }
        var body = pendingBullet.GetComponent<Rigidbody>();
        if (body == null) return; // it gets its body on its first frame
        var b = BallisticsOf(gun);
        b.Speed = pendingBullet.MuzzleVelocity;
        b.Drops = body.UseGravity;
        b.Tag = pendingBullet.GameObject.Tag;
        b.IgnoreTags = [.. pendingBullet.IgnoreTag];
        pendingBullet = null;
    }

    /// <summary>
    /// Pushes the scope's zoom slider to its far end with the pointer, as a thumb would: the far
    /// targets need all the magnification the gun has. A press takes two frames, down and up.
    /// </summary>
    void ZoomAllTheWay()
    {
        var slider = FPSSniperScreen.Instance?.ScreenSlider;
        if (sliderPress == 1)
        {
            World.Input.SetPointer(sliderPoint, false);
            sliderPress = 2;
            return;
        }
        if (sliderPress == 2) { sliderPress = 0; return; }
        if (slider == null || !slider.GameObject.ActiveInHierarchy || !slider.IsInteractable() || slider.NormalizedValue > 0.95f) return;
        if (slider.GameObject.RectTransform is not { } rect || !World.Ui.TryGetCanvasRect(rect, out var r)) return;
        var end = slider.Direction switch
        {
            SliderDirection.BottomToTop => new Vector2(r.Center.X, r.Y + 1),
            SliderDirection.TopToBottom => new Vector2(r.Center.X, r.YMax - 1),
            SliderDirection.RightToLeft => new Vector2(r.X + 1, r.Center.Y),
            _ => new Vector2(r.XMax - 1, r.Center.Y),
        };
        sliderPoint = World.Ui.CanvasToScreen(end);
        World.Input.SetPointer(sliderPoint, true);
        sliderPress = 1;
    }

    void UseMedikitWhenHurt(float dt)
    {
        medikitWait -= dt;
        var bar = HPSlider.Instance;
        if (bar?.dm == null || medikit == null || medikitWait > 0) return;
        float health = bar.Value;
        if (health <= 0 || health >= LowHealth || Player.CurrentUser.Medikit <= 0) return;
        var button = medikit.btn ?? medikit.GetComponent<UiButton>();
        if (button == null) return;
        medikitWait = 1f;
        int before = Player.CurrentUser.Medikit;
        World.Ui.Click(button.GameObject);
        if (Player.CurrentUser.Medikit < before)
        {
            medikitsUsed++;
            Log.Info($"Pilot: medikit used at health {health}");
        }
    }

    void SetAim(float x, float y)
    {
        World.Input.SetAxis(AxisX, x);
        World.Input.SetAxis(AxisY, y);
    }

    void HoldStill()
    {
        if (sliderPress == 1) World.Input.SetPointer(sliderPoint, false);
        sliderPress = 0;
        SetAim(0, 0);
        pulseWait = 0;
        settledFrames = 0;
    }

    // ----- The result -----

    void OnGameFinish(GameEvent e)
    {
        if (phase != Phase.Playing || e.data is not GameRecords record) return;
        HoldStill();
        finished = record;
        phase = Phase.Result;
        resultWait = pressWait = 0;
        pressTries = 0;
    }

    void ShowResult()
    {
        float dt = World.Time.UnscaledDeltaTime;
        resultWait += dt;
        if (!recorded && finished != null)
        {
            // A frame after the finish: the profile has paid the seconds left by now.
            recorded = true;
            // Every round fired counts, also one the pilot did not see leave.
            int shots = guns is { IsDestroyed: false } ? guns.Guns.Sum(g => g.ShotsFired) : shotsFired;
            var incoming = IncomingFire.Of(World);
            var played = PlayedMission.From(finished, Player.CurrentUser.Money - coinsAtStart, shots, medikitsUsed) with
            {
                DamageTaken = incoming?.DamageTaken ?? 0,
                EnemyShots = incoming?.EnemyShots ?? 0,
            };
            missions.Add(played);
            Log.Info($"Pilot: map {played.Map} level {played.Level} {played.Outcome}: {played.Kills} kills, {played.Headshots} headshots, {played.TimeLeft} s left, {played.ShotsFired} shots, +{played.CoinsEarned} coins, {played.EnemyShots} enemy shots, {played.DamageTaken} damage taken");
        }

        var panel = resultScreen?.finish;
        if (!sawResult)
        {
            bool noPanel = panel == null || referee == null || referee.IsDestroyed;
            if ((noPanel && resultWait >= 0.5f) || (!noPanel && PanelInPlace(panel!)) || resultWait >= 8f)
            {
                sawResult = true;
                resultShownAt = resultWait;
                Raise(ResultCheckpoint);
            }
            return;
        }
        if (AfterResult == ResultButton.None || missions.Count >= MaxMissions || panel == null) return;
        if (resultWait - resultShownAt < ResultPause) return;
        pressWait -= dt;
        if (pressWait > 0) return;
        Press(panel);
    }

    bool PanelInPlace(RectTransform panel)
    {
        if (!panel.GameObject.ActiveInHierarchy || panel.AnchoredPosition.LengthSquared() > 1f) return false;
        var content = panel.Find("Complete");
        return content == null || Vector3.Distance(content.LocalScale, resultScreen!.localScale) < 0.01f;
    }

    void Press(RectTransform panel)
    {
        ResultButton[] order = AfterResult switch
        {
            ResultButton.Next => [ResultButton.Next, ResultButton.Replay, ResultButton.Menu],
            ResultButton.Replay => [ResultButton.Replay, ResultButton.Next, ResultButton.Menu],
            _ => [ResultButton.Menu],
        };
        foreach (var choice in order)
        {
            var button = ButtonFor(choice, panel);
            if (button == null || !button.ActiveInHierarchy) continue;
            if (World.Ui.Click(button))
            {
                Log.Info($"Pilot: pressed {choice} on the result panel");
                phase = Phase.Pressed;
                ResultsLeft++;
                return;
            }
        }
        pressWait = 0.5f;
        if (++pressTries >= 20)
        {
            Log.Warning("Pilot: no result button could be pressed; leaving the panel up");
            phase = Phase.Pressed;
        }
    }

    GameObject? ButtonFor(ResultButton choice, RectTransform panel) => choice switch
    {
        ResultButton.Next => resultScreen?.goNextBtn?.GameObject ?? panel.Find("Complete/ButtonNext")?.GameObject,
        ResultButton.Replay => panel.Find("Complete/ButtonReplay")?.GameObject,
        ResultButton.Menu => panel.GameObject.GetComponentsInChildren<UiButton>()
            .FirstOrDefault(b => b.GameObject.Name.Contains("Menu", StringComparison.OrdinalIgnoreCase))?.GameObject,
        _ => null,
    };
}
