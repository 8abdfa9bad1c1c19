using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// A bullet: flies as a physics body and, rather than trusting collisions, casts rays over the
/// stretch it flew each physics step, so a fast bullet cannot slip through a thin collider.
/// Accepted hits are resolved nearest first: hit zones take damage, oil tanks detonate, health
/// pickups are collected, and by default the first hit stops it. The player's bullets also drive
/// the action camera's slow motion while only the last enemy is left. Bullets may come from the
/// world's pool (<see cref="TemplatePool"/>): a bullet taken again starts as a new one would.
/// </summary>
public class AS_Bullet : Component, IPooled
{
    /// <summary>Every layer except 2, 4, 26, 27 and 29 (what bullets walk through).</summary>
    public const int ignoreWalkThru = -738197525;

    public Template? ParticleHit;
    public bool ParticleSticky;
    public int Damage = 10;
    public string DamageMethodName = "ApplyDamage";
    public string DoHitMethodName = "DoHit";
    public float MuzzleVelocity = 790f;
    public int LifeTime = 3;
    public int HitForce = 3000;
    public int HitCountMax = 10;
    public bool DestroyWhenHit = true;
    public float RunningRaylength = 40f;
    public float FirstRaylength = 20f;
    public float DetectorLength = 2000f;
    public List<string> IgnoreTag = ["Player"];
    public List<string> DestroyerTag = ["scene"];
    public bool IsEnemy;
    public Transform? source;
    public Template? lineRenderer;
    public float HitDistance;
    public bool hited, firsthited, destroyed;
    public AS_ActionPreset? actionPreset;
    public Vector3 pointShoot;
    public Vector3 initialPosition, initialVelocity, initialDirection;
    public List<Collider> hittedList = [];
    public float runningmMagnitude = 0.2f;
    public Vector3 latestPosition;
    public int hitcount;
    public bool targetdetected;

    protected Rigidbody? body;
    // Made once per bullet and reused by every physics step.
    readonly List<RaycastHit> hits = [], accepted = [];
    Comparison<RaycastHit>? nearestToStart;
    List<MeshRenderer>? renderers;
    int madeDamage;

    /// <summary>Where the bullet points (it faces its velocity in flight).</summary>
    public Vector3 Heading => Transform.Forward;

    /// <summary>How widely a hit may lie off the line of fire (dot product with the heading).</summary>
    protected virtual float AcceptCone => 0.9f;

    public Vector3 GetInitialPosistion() => initialPosition;

    protected override void OnCreate()
    {
        madeDamage = Damage;
        renderers = GetComponentsInChildren<MeshRenderer>(true);
        nearestToStart = (a, b) => Vector3.DistanceSquared(a.Point, initialPosition).CompareTo(Vector3.DistanceSquared(b.Point, initialPosition));
        Arm();
    }

    /// <summary>What a bullet does when it is made: its start, its slow-motion preset, its renderers shown.</summary>
    void Arm()
    {
        initialPosition = Transform.Position;
        LookUpPreset();
        foreach (var r in renderers!) r.Visible = true;
    }

    /// <summary>Taken again from the pool: every field a flight changed goes back to the template's.</summary>
    void IPooled.OnReuse()
    {
        Damage = madeDamage;
        source = null;
        HitDistance = 0;
        hited = firsthited = destroyed = targetdetected = false;
        actionPreset = null;
        pointShoot = initialVelocity = initialDirection = latestPosition = Vector3.Zero;
        hittedList.Clear();
        runningmMagnitude = 0.2f;
        hitcount = 0;
        Arm();
    }

    // Back in the pool (or gone with the scene): the camera must not follow the object's next flight.
    protected override void OnDisable() => actionPreset?.BulletGone(this);

    /// <summary>The slow-motion preset for this shot: only while the action camera is shown, never for enemy shots.</summary>
    protected virtual void LookUpPreset()
    {
        if (IsEnemy) return;
        var cam = AS_ActionCamera.Shown(World);
        if (cam == null) return;
        actionPreset = cam.GetPresets();
        actionPreset?.Shoot(GameObject);
    }

    protected override void OnStart()
    {
        initialVelocity = Heading * MuzzleVelocity;
        initialDirection = Heading;
        pointShoot = latestPosition = Transform.Position;
        body = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        hited = firsthited = destroyed = false;

        if (!RayShoot(first: true))
        {
            if (body.UseGravity) PredictTrajectory();
            else FirstDetectTarget();
        }
        World.Pools.Release(GameObject, LifeTime);
        body.Velocity = initialVelocity;
        Face(initialVelocity);
    }

    void Face(Vector3 velocity)
    {
        if (velocity.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(velocity, Vector3.UnitY);
    }

    protected override void OnFixedStep()
    {
        if (body == null) return;
        Face(body.Velocity);
        if (!destroyed)
        {
            // The physics step has already moved the body: the ray covers exactly the stretch it just flew.
            float flown = Vector3.Distance(latestPosition, Transform.Position);
            runningmMagnitude = flown > 0 ? flown : 0.2f;
            if (!RayShoot(first: false) && !hited) RunningDetectTarget();
        }
        latestPosition = Transform.Position;
    }

    bool Accepts(Collider? col) =>
        col != null && !IgnoreTag.Contains(col.GameObject.Tag) && col.GameObject.Tag != GameObject.Tag;

    public bool RayShoot(bool first)
    {
        var dir = first ? initialDirection : (body != null && body.Velocity.LengthSquared() > 0 ? Vector3.Normalize(body.Velocity) : Heading);
        float length = MathF.Max(first ? FirstRaylength : runningmMagnitude, 2f);
        var origin = first ? initialPosition : Transform.Position - dir * length;

        if (lineRenderer != null)
        {
            var line = World.Pools.Take(lineRenderer, Vector3.Zero, Quaternion.Identity);
            line.GetComponent<LineRenderer>()?.SetPositions(origin, origin + dir * length);
            World.Pools.Release(line, 10f);
        }

        accepted.Clear();
        World.Physics.RaycastAll(origin, dir, hits, length, ignoreWalkThru);
        foreach (var hit in hits)
        {
            if (hit.Collider == null) continue;
            var toHit = hit.Point - initialPosition;
            if (toHit.LengthSquared() < 1e-12f || Vector3.Dot(Vector3.Normalize(toHit), initialDirection) <= AcceptCone) continue;
            if (!Accepts(hit.Collider) || hittedList.Contains(hit.Collider)) continue;
            hittedList.Add(hit.Collider);
            accepted.Add(hit);
        }
        accepted.Sort(nearestToStart!);

        int processed = 0;
        foreach (var hit in accepted)
        {
            if (hitcount >= HitCountMax || destroyed) break;
            if (first) firsthited = true; else hited = true;
            var struck = hit.Collider.GameObject;
            var zone = struck.GetComponent<AS_BulletHiter>();
            if (zone != null) HitZone(hit, zone);
            else HitOther(hit);
            processed++;
            hitcount++;
            if (DestroyWhenHit || hitcount >= HitCountMax || DestroyerTag.Contains(struck.Tag)) destroyed = true;
        }
        if (destroyed)
        {
            actionPreset?.OnBulletDestroy();
            World.Pools.Release(GameObject, 3f);
        }
        return processed > 0;
    }

    protected virtual void HitZone(RaycastHit hit, AS_BulletHiter zone)
    {
        var struck = hit.Collider.GameObject;
        if (zone.ParticleHit != null) SpawnEffect(zone.ParticleHit, hit, struck.Transform.Rotation);
        if (actionPreset != null && !firsthited) actionPreset.TargetHited(this, zone, hit.Point);
        MoveTo(hit.Point);
        zone.OnHit(hit, this);
        SendHitMessages(struck);
    }

    protected void SendHitMessages(GameObject struck)
    {
        struck.SendMessageUpwards(DamageMethodName, (float)Damage);
        GameObject.SendMessageUpwards(DoHitMethodName);
    }

    protected virtual void HitOther(RaycastHit hit)
    {
        var struck = hit.Collider.GameObject;
        var tank = struck.GetComponent<OilTank>();
        if (tank != null) { tank.ApplyDamage(); return; }
        var pickup = struck.GetComponent<RotateWeapon>();
        if (pickup != null) { pickup.AddHealth(); return; }
        // Some surfaces answer with their own effect (sparks off metal); the rest with the bullet's.
        var impact = struck.GetComponentInParent<ImpactSurface>()?.effect ?? ParticleHit;
        if (impact != null) SpawnEffect(impact, hit, null);
    }

    protected void MoveTo(Vector3 point)
    {
        Transform.Position = point;
        if (body != null) body.Position = point;
    }

    /// <summary>An effect at the hit, facing along the hit normal, back in the pool after 7 seconds.</summary>
    protected void SpawnEffect(Template effect, RaycastHit hit, Quaternion? rotation)
    {
        var facing = rotation ?? (hit.Normal.LengthSquared() > 0 ? MathUtil.LookRotation(hit.Normal, MathF.Abs(hit.Normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity);
        var fx = World.Pools.Take(effect, hit.Point, facing);
        // The shooter must see where the shot landed, however far.
        if (!IsEnemy) fx.GetComponent<ImpactSize>()?.Fit(Camera.MainOf(World));
        if (ParticleSticky) fx.Transform.SetParent(hit.Collider.Transform);
        World.Pools.Release(fx, 7f);
    }

    protected virtual void OnFirstDetected(AS_BulletHiter zone, Vector3 point)
    {
        if (actionPreset != null && !firsthited) actionPreset.FirstDetected(this, zone, point);
    }

    protected virtual void OnTargetDetected(AS_BulletHiter zone, Vector3 point)
    {
        if (actionPreset != null && !firsthited && !targetdetected) actionPreset.TargetDetected(this, zone, point);
    }

    void FirstDetectTarget()
    {
        World.Physics.RaycastAll(initialPosition, initialDirection, hits, DetectorLength, ignoreWalkThru);
        foreach (var hit in hits)
        {
            if (!Accepts(hit.Collider)) continue;
            var zone = hit.Collider.GameObject.GetComponent<AS_BulletHiter>();
            if (zone != null) OnFirstDetected(zone, hit.Point);
        }
    }

    void PredictTrajectory()
    {
        var g = World.Physics.Gravity;
        float speed = initialVelocity.Length();
        if (speed <= 0) return;
        float dt = 1f / speed;
        var p = initialPosition;
        var v = initialVelocity;
        int steps = (int)DetectorLength;
        for (int i = 0; i < steps; i++)
        {
            var next = p + v * dt + 0.5f * g * dt * dt;
            v += g * dt;
            var step = next - p;
            if (step.LengthSquared() > 0)
            {
                World.Physics.RaycastAll(p, Vector3.Normalize(step), hits, 1f, ignoreWalkThru);
                foreach (var hit in hits)
                {
                    var zone = hit.Collider?.GameObject.GetComponent<AS_BulletHiter>();
                    if (zone == null) continue;
                    OnFirstDetected(zone, hit.Point);
                    return;
                }
            }
            p = next;
        }
    }

    void RunningDetectTarget()
    {
        // Nearest first (the list comes sorted by distance).
        World.Physics.RaycastAll(Transform.Position, Heading, hits, RunningRaylength, ignoreWalkThru);
        foreach (var hit in hits)
        {
            if (!Accepts(hit.Collider)) continue;
            var zone = hit.Collider.GameObject.GetComponent<AS_BulletHiter>();
            if (zone == null) continue;
            OnTargetDetected(zone, hit.Point);
            targetdetected = true;
            return;
        }
    }
}
#pragma warning restore IDE1006
