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
    public string Status => aimNote?.ToString() ?? "waiting";

    // The last aim's figures, written out only when the line is read: the aim runs every frame.
    AimNote? aimNote;

    readonly record struct AimNote(string Target, float Distance, bool HeadClear, bool BodyClear, bool Head, float Off, float Walking, int Misses)
    {
        public override string ToString() =>
            $"target {Target} at {Distance:0} m, head {(HeadClear ? "clear" : "hidden")}, body {(BodyClear ? "clear" : "hidden")}, aiming at the {(Head ? "head" : "body")}, off {Off:0.000} deg, walking {Walking:0.0} m/s, misses {Misses}";
    }

    /// <summary>Missions begun so far; the one being played is this number.</summary>
    public int MissionNumber { get; private set; }

    /// <summary>Result panels left through one of their buttons.</summary>
    public int ResultsLeft { get; private set; }

    /// <summary>The result panel of the last mission has been shown (its checkpoint raised).</summary>
    public bool ResultShown => run.SawResult && phase is Phase.Result or Phase.Pressed;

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

    /// <summary>
    /// Everything the pilot knows of the mission it is playing, made fresh when a mission begins
    /// so nothing of the last one carries over; the pilot itself keeps only what lasts across
    /// missions (the missions played, what it has learnt of the guns' bullets).
    /// </summary>
    sealed class Run
    {
        public readonly GameManager? Referee;
        public readonly GunHanddle? Guns;
        public readonly FPSController? View;
        public readonly FPSInputMobileController? Touch;
        public readonly MedikitButton? Medikit;
        public readonly GameFinish? ResultScreen;
        public readonly AS_ActionCamera? ActionCamera;
        public readonly int CoinsAtStart;
        public readonly List<Target> Targets = [];
        public GameRecords? Finished;

        // Timers, in real seconds.
        public float Elapsed, ZoomWait, SwitchWait, MedikitWait, Retarget, OnTargetFor, ZoomedFor, ResultWait, ResultShownAt, PressWait;
        // Aiming: a push through the controls, then frames to let it land; frames the reticle has sat still.
        public int PulseWait, SettledFrames;
        // The zoom slider press in progress (0 none, 1 down, 2 up) and where.
        public int SliderPress;
        public Vector2 SliderPoint;
        // The target, and what was last seen of its sight lines.
        public Target? Target, SightOf;
        public int SightCheckIn;
        public bool SightHead, SightBody;
        // The last shot: waiting for it to leave, when its bullet should have arrived, and whom it was for.
        public bool AwaitingShot;
        public int ShotBaseline, AwaitFrames, ShotAtHp;
        public double HoldFireUntil;
        public Target? ShotAt;
        public AS_Bullet? PendingBullet;
        // The mission's tally and the checkpoints already raised.
        public int ShotsFired, MedikitsUsed, PressTries;
        public bool SawMission, SawScope, SawHit, SawSlowMotion, SawResult, Recorded, BodyOnly;

        /// <summary>No mission yet.</summary>
        public Run() { }

        /// <summary>A mission that has just started: finds the controls and screens it will use.</summary>
        public Run(World world, GameManager referee)
        {
            Referee = referee;
            Guns = world.FindObjectOfType<GunHanddle>();
            Touch = world.FindObjectOfType<FPSInputMobileController>();
            View = Touch?.FPSmotor ?? world.FindObjectOfType<FPSController>();
            Medikit = world.FindObjectOfType<MedikitButton>();
            ResultScreen = world.FindObjectOfType<GameFinish>(includeInactive: true);
            ActionCamera = referee.ActionCamera;
            CoinsAtStart = Player.CurrentUser.Money;
        }
    }

    readonly List<PlayedMission> missions = [];
    readonly List<RaycastHit> hits = [];
    readonly Dictionary<int, Ballistics> ballistics = [];

    // The gun keeps its shot's time as a float: a pause of whole frames since it lands within its
    // rounding of the frame, early or late by how far into the run the mission is. Well under a frame.
    const double PaceTolerance = 1e-3;

    Phase phase = Phase.Waiting;
    GameManager? lastReferee;
    // Real seconds until the next look for a mission scene, counted from the scene's start: a load
    // lasts as many frames as its background work takes, and the pilot must begin on the same frame
    // of the mission whatever the menu's frames before it were.
    float lookAround;
    string lookedInScene = "";
    Run run = new();

    string AxisX => run.Touch?.aimHorizontal ?? "AimHorizontal";
    string AxisY => run.Touch?.aimVertical ?? "AimVertical";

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
                if (run.Referee == null || run.Referee.IsDestroyed)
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
        if (World.Scenes.ActiveSceneName != lookedInScene)
        {
            lookedInScene = World.Scenes.ActiveSceneName;
            lookAround = 0;
        }
        lookAround -= World.Time.UnscaledDeltaTime;
        if (lookAround > 0) return;
        lookAround = 0.2f;
        var gm = World.FindObjectOfType<GameManager>();
        if (gm == null || gm == lastReferee || gm.statu != GameStatu.InGame) return;
        Begin(gm);
    }

    void Begin(GameManager gm)
    {
        lastReferee = gm;
        MissionNumber++;
        run = new Run(World, gm);
        CollectTargets();
        phase = Phase.Playing;
        Log.Info($"Pilot: playing map {GameValue.mapId} level {GameValue.level} against {run.Targets.Count} enemies");
    }

    void CollectTargets()
    {
        var known = new HashSet<DamageManager>(run.Targets.Select(t => t.Dm));
        run.Targets.RemoveAll(t => !t.Alive);
        IEnumerable<DamageManager> found = run.Referee?.spwaner is { } spawner && spawner.Spawned.Count > 0
            ? spawner.Spawned.Where(e => !e.IsDestroyed).Select(e => e.GetComponent<DamageManager>()).OfType<DamageManager>()
            : World.FindObjectsOfType<DamageManager>();
        foreach (var dm in found)
        {
            if (!dm.isEnemy || known.Contains(dm)) continue;
            var t = new Target(dm);
            if (t.Alive && (t.Head != null || t.Body != null)) run.Targets.Add(t);
        }
    }

    // ----- Playing -----

    void Play()
    {
        float dt = World.Time.UnscaledDeltaTime;
        run.Elapsed += dt;
        Track();
        if (!run.SawMission && run.Elapsed >= 0.5f)
        {
            run.SawMission = true;
            Raise(MissionCheckpoint);
        }
        if (!run.SawSlowMotion && run.ActionCamera is { InAction: true } && World.Time.TimeScale < 0.5f)
        {
            run.SawSlowMotion = true;
            Raise(SlowMotionCheckpoint);
        }

        // Nothing to do while paused, while the continue offer runs, or while the action camera shows the shot.
        if (GameValue.staus != GameStatu.InGame || World.Time.TimeScale <= 0 || run.ActionCamera is { InAction: true })
        {
            HoldStill();
            return;
        }
        UseMedikitWhenHurt(dt);

        var gun = run.Guns?.CurrentGun;
        var eye = gun?.NormalCamera ?? run.Guns?.FPScamera;
        // The first picture shows the area as the mission opens, before the scope comes up.
        if (gun == null || run.View == null || eye == null || !run.SawMission)
        {
            HoldStill();
            return;
        }
        ConfirmShot(gun);
        LearnBullet(gun);
        JudgeLastShot();

        run.ZoomWait -= dt;
        run.SwitchWait -= dt;
        if (gun.gunState == GunStates.Empty)
        {
            // This gun is dry: try the next one.
            HoldStill();
            if (run.SwitchWait <= 0) { World.Input.TapButton(run.Touch?.switchButton ?? "Switch"); run.SwitchWait = 1f; }
            return;
        }
        if (!gun.Zooming)
        {
            run.ZoomedFor = 0;
            if (gun.gunState == GunStates.Ready && run.ZoomWait <= 0) { World.Input.TapButton(run.Touch?.aimButtom ?? "Aim"); run.ZoomWait = 0.3f; }
        }
        else
        {
            run.ZoomedFor += dt;
            ZoomAllTheWay();
        }

        run.Retarget -= dt;
        if (run.Target == null || !run.Target.Alive || run.Retarget <= 0) ChooseTarget(eye.Transform.Position);
        if (run.Target == null)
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
        foreach (var t in run.Targets)
        {
            if (t.Dm.IsDestroyed) continue;
            if (!run.SawHit && t.Dm.hp < t.LastHp)
            {
                run.SawHit = true;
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
        if (phase != Phase.Playing || run.SawHit) return;
        run.SawHit = true;
        Raise(HitCheckpoint);
    }

    static Vector3 AimPoint(Target t, bool head)
    {
        var c = head ? t.Head ?? t.Body : t.Body ?? t.Head;
        return c != null ? c.Bounds.Center : t.Root.Position;
    }

    void ChooseTarget(Vector3 eye)
    {
        run.Retarget = 0.5f;
        if (run.Targets.RemoveAll(t => !t.Alive) > 0 || run.Targets.Count == 0) CollectTargets();
        if (run.Target != null && run.Target.Alive && (ClearShot(eye, run.Target, true) || ClearShot(eye, run.Target, false))) return;

        Target? best = null, bestBody = null, nearest = null;
        foreach (var t in run.Targets.OrderBy(t => Vector3.DistanceSquared(eye, AimPoint(t, true))))
        {
            nearest ??= t;
            if (ClearShot(eye, t, true)) { best = t; break; }
            if (bestBody == null && ClearShot(eye, t, false)) bestBody = t;
        }
        var chosen = best ?? bestBody ?? nearest;
        if (chosen != run.Target)
        {
            run.Target = chosen;
            run.OnTargetFor = 0;
            run.SettledFrames = 0;
            run.BodyOnly = false;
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
        var rules = run.Guns?.CurrentGun is { } g ? BallisticsOf(g) : new Ballistics();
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
        var t = run.Target!;
        run.OnTargetFor += dt;
        // A head that cannot be held, or that the shots keep missing, leaves the body.
        if (!run.BodyOnly && (run.OnTargetFor > HeadPatience || t.Misses >= 2) && t.Body != null) run.BodyOnly = true;
        var eyePos = eye.Transform.Position;
        // Sight lines are long rays: looked at again every few frames, not every one.
        if (--run.SightCheckIn <= 0 || run.SightOf != t)
        {
            run.SightOf = t;
            run.SightCheckIn = 4;
            run.SightHead = t.Head != null && ClearShot(eyePos, t, true);
            run.SightBody = t.Body != null && ClearShot(eyePos, t, false);
        }
        bool headClear = run.SightHead, bodyClear = run.SightBody;
        // The body only when it can be hit: a head over a wall is still the shot to take.
        bool head = headClear && !(run.BodyOnly && bodyClear);
        bool clear = headClear || bodyClear;
        var part = head ? t.Head : t.Body ?? t.Head;
        var centre = AimPoint(t, head);

        var rules = BallisticsOf(gun);
        float latency = 2f / 60f;
        var hold = AimSolver.HoldPoint(eyePos, centre, t.Velocity, rules.Speed, rules.Drops ? World.Physics.Gravity : Vector3.Zero, latency);
        // The gun adds its offset to the view's forward in world axes; point the view so that the sum goes where we want.
        var offset = new Vector3(gun.Offset.X, gun.Offset.Y, 0) * 0.001f;
        var want = Vector3.Normalize(Vector3.Normalize(hold - eyePos) - offset);

        var turned = run.View!.FPSmain != null ? run.View.FPSmain.Transform : run.View.Transform;
        var frame = (turned.Parent?.Rotation ?? Quaternion.Identity) * run.View.originalRotation;
        var (wantYaw, wantPitch) = AimSolver.Angles(want, frame);
        var (eyeYaw, eyePitch) = AimSolver.Angles(eye.Transform.Forward, frame);
        // Where the view comes to rest once the smoothing has caught up and the kick has faded.
        float restYaw = eyeYaw + (run.View.rotationXtemp - run.View.rotationX);
        float restPitch = eyePitch + (run.View.rotationYtemp - run.View.rotationY) - run.View.stunY;
        float yawToGo = AimSolver.WrapDegrees(wantYaw - restYaw), pitchToGo = wantPitch - restPitch;
        float yawNow = AimSolver.WrapDegrees(wantYaw - eyeYaw), pitchNow = wantPitch - eyePitch;

        if (run.PulseWait > 0)
        {
            // A push is on its way through the controls; look again once it has landed.
            run.PulseWait--;
            SetAim(0, 0);
        }
        else
        {
            float sens = run.Touch?.touchSensMult ?? 0.05f;
            float perX = sens * run.View.sensitivityX * run.View.sensitivityXMult;
            float perY = sens * run.View.sensitivityY * run.View.sensitivityYMult;
            float ax = perX != 0 ? yawToGo / perX : 0, ay = perY != 0 ? pitchToGo / perY : 0;
            SetAim(Math.Clamp(ax, -5000f, 5000f), Math.Clamp(ay, -5000f, 5000f));
            run.PulseWait = 2;
        }

        aimNote = new AimNote(t.Root.Name, Vector3.Distance(eyePos, centre), headClear, bodyClear, head, MathF.Max(MathF.Abs(yawNow), MathF.Abs(pitchNow)), t.Velocity.Length(), t.Misses);
        float radius = part != null ? MathF.Min(part.Bounds.Extents.X, MathF.Min(part.Bounds.Extents.Y, part.Bounds.Extents.Z)) : 0.2f;
        float distance = Vector3.Distance(eyePos, hold);
        // Strict at first; the longer the sway keeps the reticle from settling, the more of the head is good enough.
        float share = HeadTolerance + (0.75f - HeadTolerance) * Math.Clamp(run.OnTargetFor / 3f, 0f, 1f);
        float tolerance = share * MathF.Atan2(radius, MathF.Max(distance, 0.01f)) * MathUtil.Rad2Deg;
        bool settled = MathF.Max(MathF.Abs(yawNow), MathF.Abs(pitchNow)) < tolerance
                       && MathF.Max(MathF.Abs(yawToGo), MathF.Abs(pitchToGo)) < tolerance;
        run.SettledFrames = settled ? run.SettledFrames + 1 : 0;

        // The scope has come in when the view's field has reached the gun's zoom.
        bool scoped = gun.Zooming && run.ZoomedFor >= 0.3f && run.SliderPress == 0
                      && (gun.ZoomFOVLists.Count == 0 || MathF.Abs(eye.FieldOfView - gun.currentFOV) < 1f);
        bool ready = gun.gunState == GunStates.Ready && gun.AmmoIn >= 1 && scoped && !run.AwaitingShot
                     && World.Time.Time - gun.timefire + PaceTolerance > MathF.Max(gun.FireRate + 0.02f, ShotPause) && World.Time.Time >= run.HoldFireUntil;
        if (clear && ready && run.SettledFrames >= 3)
        {
            if (!run.SawScope)
            {
                run.SawScope = true;
                Raise(ScopeCheckpoint);
            }
            World.Input.TapButton(run.Touch?.fireButtom ?? "Fire1");
            run.AwaitingShot = true;
            run.AwaitFrames = 0;
            run.ShotBaseline = gun.ShotsFired;
            run.HoldFireUntil = World.Time.Time + AimSolver.FlightTime(eyePos, hold, rules.Speed) + 0.15f;
            run.OnTargetFor = 0;
            run.ShotAt = t;
            run.ShotAtHp = t.Dm.hp;
        }
    }

    void ConfirmShot(Gun gun)
    {
        if (!run.AwaitingShot) return;
        if (gun.ShotsFired > run.ShotBaseline)
        {
            run.AwaitingShot = false;
            run.ShotsFired += gun.ShotsFired - run.ShotBaseline;
            // The bullet just fired: see how it flies.
            run.PendingBullet = gun.LastBullet;
        }
        else if (++run.AwaitFrames > 6)
        {
            // The tap did not fire (the gun was not ready after all): nothing to wait for.
            run.AwaitingShot = false;
            run.ShotAt = null;
            run.HoldFireUntil = 0;
        }
    }

    /// <summary>Once the last bullet has had time to arrive: did it hurt the target?</summary>
    void JudgeLastShot()
    {
        if (run.ShotAt == null || run.AwaitingShot || World.Time.Time < run.HoldFireUntil) return;
        if (run.ShotAt.Alive && run.ShotAt.Dm.hp >= run.ShotAtHp)
        {
            run.ShotAt.Misses++;
            Log.Info($"Pilot: missed {run.ShotAt.Root.Name} ({run.ShotAt.Misses})");
        }
        run.ShotAt = null;
    }

    void LearnBullet(Gun gun)
    {
        if (run.PendingBullet == null) return;
        if (run.PendingBullet.IsDestroyed) { run.PendingBullet = null; return; }
        var body = run.PendingBullet.GetComponent<Rigidbody>();
        if (body == null) return; // it gets its body on its first frame
        var b = BallisticsOf(gun);
        b.Speed = run.PendingBullet.MuzzleVelocity;
        b.Drops = body.UseGravity;
        b.Tag = run.PendingBullet.GameObject.Tag;
        b.IgnoreTags = [.. run.PendingBullet.IgnoreTag];
        run.PendingBullet = null;
    }

    /// <summary>
    /// Pushes the scope's zoom slider to its far end with the pointer, as a thumb would: the far
    /// targets need all the magnification the gun has. A press takes two frames, down and up.
    /// </summary>
    void ZoomAllTheWay()
    {
        var slider = FPSSniperScreen.Instance?.ScreenSlider;
        if (run.SliderPress == 1)
        {
            World.Input.SetPointer(run.SliderPoint, false);
            run.SliderPress = 2;
            return;
        }
        if (run.SliderPress == 2) { run.SliderPress = 0; return; }
        if (slider == null || !slider.GameObject.ActiveInHierarchy || !slider.IsInteractable() || slider.NormalizedValue > 0.95f) return;
        if (slider.GameObject.RectTransform is not { } rect || !World.Ui.TryGetCanvasRect(rect, out var r)) return;
        var end = slider.Direction switch
        {
            SliderDirection.BottomToTop => new Vector2(r.Center.X, r.Y + 1),
            SliderDirection.TopToBottom => new Vector2(r.Center.X, r.YMax - 1),
            SliderDirection.RightToLeft => new Vector2(r.X + 1, r.Center.Y),
            _ => new Vector2(r.XMax - 1, r.Center.Y),
        };
        run.SliderPoint = World.Ui.CanvasToScreen(end);
        World.Input.SetPointer(run.SliderPoint, true);
        run.SliderPress = 1;
    }

    void UseMedikitWhenHurt(float dt)
    {
        run.MedikitWait -= dt;
        var bar = HPSlider.Instance;
        if (bar?.dm == null || run.Medikit == null || run.MedikitWait > 0) return;
        float health = bar.Value;
        if (health <= 0 || health >= LowHealth || Player.CurrentUser.Medikit <= 0) return;
        var button = run.Medikit.btn ?? run.Medikit.GetComponent<UiButton>();
        if (button == null) return;
        run.MedikitWait = 1f;
        int before = Player.CurrentUser.Medikit;
        World.Ui.Click(button.GameObject);
        if (Player.CurrentUser.Medikit < before)
        {
            run.MedikitsUsed++;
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
        if (run.SliderPress == 1) World.Input.SetPointer(run.SliderPoint, false);
        run.SliderPress = 0;
        SetAim(0, 0);
        run.PulseWait = 0;
        run.SettledFrames = 0;
    }

    // ----- The result -----

    void OnGameFinish(GameEvent e)
    {
        if (phase != Phase.Playing || e.data is not GameRecords record) return;
        HoldStill();
        run.Finished = record;
        phase = Phase.Result;
    }

    void ShowResult()
    {
        float dt = World.Time.UnscaledDeltaTime;
        run.ResultWait += dt;
        if (!run.Recorded && run.Finished != null)
        {
            // A frame after the finish: the profile has paid the seconds left by now.
            run.Recorded = true;
            // Every round fired counts, also one the pilot did not see leave.
            int shots = run.Guns is { IsDestroyed: false } ? run.Guns.Guns.Sum(g => g.ShotsFired) : run.ShotsFired;
            var incoming = IncomingFire.Of(World);
            var played = PlayedMission.From(run.Finished, Player.CurrentUser.Money - run.CoinsAtStart, shots, run.MedikitsUsed) with
            {
                DamageTaken = incoming?.DamageTaken ?? 0,
                EnemyShots = incoming?.EnemyShots ?? 0,
            };
            missions.Add(played);
            Log.Info($"Pilot: map {played.Map} level {played.Level} {played.Outcome}: {played.Kills} kills, {played.Headshots} headshots, {played.TimeLeft} s left, {played.ShotsFired} shots, +{played.CoinsEarned} coins, {played.EnemyShots} enemy shots, {played.DamageTaken} damage taken");
        }

        var panel = run.ResultScreen?.finish;
        if (!run.SawResult)
        {
            bool noPanel = panel == null || run.Referee == null || run.Referee.IsDestroyed;
            if ((noPanel && run.ResultWait >= 0.5f) || (!noPanel && PanelInPlace(panel!)) || run.ResultWait >= 8f)
            {
                run.SawResult = true;
                run.ResultShownAt = run.ResultWait;
                Raise(ResultCheckpoint);
            }
            return;
        }
        if (AfterResult == ResultButton.None || missions.Count >= MaxMissions || panel == null) return;
        if (run.ResultWait - run.ResultShownAt < ResultPause) return;
        run.PressWait -= dt;
        if (run.PressWait > 0) return;
        Press(panel);
    }

    bool PanelInPlace(RectTransform panel)
    {
        if (!panel.GameObject.ActiveInHierarchy || panel.AnchoredPosition.LengthSquared() > 1f) return false;
        var content = panel.Find(ResultPaths.Content);
        return content == null || Vector3.Distance(content.LocalScale, run.ResultScreen!.localScale) < 0.01f;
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
        run.PressWait = 0.5f;
        if (++run.PressTries >= 20)
        {
            Log.Warning("Pilot: no result button could be pressed; leaving the panel up");
            phase = Phase.Pressed;
        }
    }

    GameObject? ButtonFor(ResultButton choice, RectTransform panel) => choice switch
    {
        ResultButton.Next => run.ResultScreen?.goNextBtn?.GameObject ?? panel.Find(ResultPaths.Next)?.GameObject,
        ResultButton.Replay => panel.Find(ResultPaths.Replay)?.GameObject,
        ResultButton.Menu => panel.GameObject.GetComponentsInChildren<UiButton>()
            .FirstOrDefault(b => b.GameObject.Name.Contains("Menu", StringComparison.OrdinalIgnoreCase))?.GameObject,
        _ => null,
    };
}
