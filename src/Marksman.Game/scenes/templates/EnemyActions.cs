using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The tree actions the soldiers' behaviour is made of.</summary>
public static class EnemyActions
{
    /// <summary>Cross-fades the soldier's animation and succeeds at once.</summary>
    public static Node Play(string clip, float fade = 0.25f) => new ActionNode($"Play {clip}", c =>
    {
        c.Owner?.GetComponent<Animation>()?.CrossFade(clip, fade);
    });

    /// <summary>Holds still (stops walking) and keeps running: what a soldier does while the mission is not running.</summary>
    public static Node HoldStill() => new ActionNode("HoldStill", c =>
    {
        var agent = c.Owner?.GetComponent<NavigationAgent>();
        if (agent != null && agent.HasPath) agent.ResetPath();
        return NodeStatus.Running;
    });
}

/// <summary>Waits a random number of seconds between two bounds (so a squad does not move as one).</summary>
public sealed class WaitRandom(float min, float max) : Node
{
    double until;

    protected override void OnEnter(BehaviourContext context) => until = context.Time + context.Random.Range(min, max);

    protected override NodeStatus OnTick(BehaviourContext context) =>
        context.Time + BehaviourContext.TimeTolerance >= until ? NodeStatus.Success : NodeStatus.Running;
}

/// <summary>Waits a random share, between <paramref name="minShare"/> and all, of a number of seconds (a crouch of up to "CounchTime").</summary>
public sealed class WaitShare(BehaviourValue seconds, float minShare) : Node
{
    double until;

    protected override void OnEnter(BehaviourContext context)
    {
        float s = seconds.ResolveFloat(context);
        until = context.Time + (float.IsFinite(s) && s > 0 ? s * context.Random.Range(minShare, 1f) : 0);
    }

    protected override NodeStatus OnTick(BehaviourContext context) =>
        context.Time + BehaviourContext.TimeTolerance >= until ? NodeStatus.Success : NodeStatus.Running;
}

/// <summary>Turns the soldier toward the player about the vertical, at a soldier's pace; succeeds once facing him.</summary>
public sealed class FacePlayer(float degreesPerSecond = 240f) : Node
{
    // One search of the scene for the whole squad, kept while the player stays: the soldiers rouse
    // together, and each searching for himself cost 15 walks of the scene (20–50 µs and 4 KB each) at level 40.
    // With no player at all, one search a frame, not one per soldier per tick.
    sealed class Found
    {
        public GameObject? player;
        public long missedInFrame = -1;
    }

    /// <summary>The active object tagged as the player, searched for again once it is gone, hidden or re-tagged.</summary>
    internal static GameObject? PlayerIn(World world)
    {
        var found = PerWorld<Found>.Of(world);
        var player = found.player;
        if (player != null && !player.IsDestroyed && player.ActiveInHierarchy && player.Tag == MissionLayers.PlayerTag) return player;
        if (found.missedInFrame == world.Time.FrameCount) return null;
        found.player = player = world.FindWithTag(MissionLayers.PlayerTag);
        found.missedInFrame = player == null ? world.Time.FrameCount : -1;
        return player;
    }

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        var me = context.Owner;
        var player = context.World is { } world ? PlayerIn(world) : null;
        if (me == null || player == null) return NodeStatus.Success;
        var to = player.Transform.Position - me.Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-6f) return NodeStatus.Success;
        var want = MathUtil.LookRotation(to, Vector3.UnitY);
        var now = me.Transform.Rotation;
        me.Transform.Rotation = MathUtil.RotateTowards(now, want, degreesPerSecond * MathF.Max(context.DeltaTime, 1f / 60f));
        return MathUtil.Angle(me.Transform.Forward, Vector3.Normalize(to)) < 4f ? NodeStatus.Success : NodeStatus.Running;
    }
}

/// <summary>Walks back to the soldier's post when he has strayed from it; gives up after a few seconds.</summary>
public sealed class ReturnToPost(float giveUpSeconds = 6f) : Node
{
    double started;
    bool walking;

    protected override void OnEnter(BehaviourContext context)
    {
        started = context.Time;
        walking = false;
        var me = context.Owner;
        var post = me?.GetComponent<SoldierPost>();
        var agent = me?.GetComponent<NavigationAgent>();
        if (me == null || post == null || agent == null) return;
        if (Vector3.Distance(me.Transform.Position, post.post) < 0.6f) return;
        agent.SetDestination(post.post);
        me.GetComponent<Animation>()?.CrossFade(SoldierClips.Run, 0.2f);
        walking = true;
    }

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        if (!walking) return NodeStatus.Success;
        var me = context.Owner!;
        var agent = me.GetComponent<NavigationAgent>();
        var post = me.GetComponent<SoldierPost>()!;
        bool there = Vector3.Distance(me.Transform.Position, post.post) < 0.6f;
        bool stuck = agent == null || (!agent.PathPending && !agent.HasPath) || context.Time - started > giveUpSeconds;
        if (!there && !stuck) return NodeStatus.Running;
        agent?.ResetPath();
        return NodeStatus.Success;
    }

    protected override void OnAbort(BehaviourContext context) => context.Owner?.GetComponent<NavigationAgent>()?.ResetPath();
}

/// <summary>
/// A burst of fire at the player: "EnemyBulletCount" shots, one every 60 / "AttackRate" seconds
/// (the rate is in shots a minute), each with "AttackSpread" and "Attack" handed to the rifle.
/// The squad fires one burst at a time (see <see cref="FireTeam"/>): a soldier waits, aimed, for his turn.
/// </summary>
public sealed class BurstFire : Node
{
    int left;
    double next;
    float interval;
    bool holding;

    protected override void OnEnter(BehaviourContext context)
    {
        left = Math.Max(1, context.Globals.GetInt("EnemyBulletCount", 1));
        float rate = context.Globals.GetFloat("AttackRate", 50f);
        interval = rate > 1 ? 60f / rate : 1.2f;
        next = context.Time;
        holding = false;
    }

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        var me = context.Owner;
        var gun = me?.GetComponent<EnemyShoot>();
        if (gun == null || context.World == null) return NodeStatus.Failure;
        if (!holding)
        {
            if (!FireTeam.Of(context.World).TryTake(me!, context.Time)) return NodeStatus.Running;
            holding = true;
            next = context.Time;
        }
        if (context.Time + BehaviourContext.TimeTolerance < next) return NodeStatus.Running;
        gun.Fire(context.Globals.GetFloat("AttackSpread", 1f), context.Globals.GetFloat("Attack", 5f));
        me!.GetComponentInChildren<MuzzleGlow>()?.Flash();
        var anim = me!.GetComponent<Animation>();
        if (anim != null)
        {
            anim.Play(SoldierClips.Fire);
            anim.CrossFade(SoldierClips.Aim, 0.2f);
        }
        left--;
        next = context.Time + interval;
        if (left > 0) return NodeStatus.Running;
        Release(context);
        return NodeStatus.Success;
    }

    protected override void OnAbort(BehaviourContext context) => Release(context);

    void Release(BehaviourContext context)
    {
        if (holding && context.World != null && context.Owner != null) FireTeam.Of(context.World).Release(context.Owner, context.Time);
        holding = false;
    }
}

/// <summary>
/// The squad's fire discipline: one soldier fires a burst at a time, with a breath between bursts.
/// Without it a large squad at a high level emptied every rifle at once and a player died within
/// seconds of the first shot; with it the fire is a steady rattle whose weight still grows with the
/// level (longer, faster, straighter bursts), and the shooter of each burst can be spotted.
/// </summary>
public sealed class FireTeam
{
    /// <summary>Seconds between the end of one burst and the start of the next one.</summary>
    public const float Gap = 0.35f;

    GameObject? holder;
    double freeFrom;

    public static FireTeam Of(World world) => PerWorld<FireTeam>.Of(world);

    public bool TryTake(GameObject soldier, double now)
    {
        // A shooter killed mid-burst gives up his turn.
        if (holder != null && holder != soldier && (holder.IsDestroyed || !holder.ActiveInHierarchy || holder.GetComponent<DamageManager>() is { hp: <= 0 }))
        {
            holder = null;
            freeFrom = now;
        }
        if (holder == soldier) return true;
        if (holder != null || now + BehaviourContext.TimeTolerance < freeFrom) return false;
        holder = soldier;
        return true;
    }

    public void Release(GameObject soldier, double now)
    {
        if (holder != soldier) return;
        holder = null;
        freeFrom = now + Gap;
    }
}
