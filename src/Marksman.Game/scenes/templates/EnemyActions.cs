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

/// <summary>Turns the soldier toward the player about the vertical, at a soldier's pace; succeeds once facing him.</summary>
public sealed class FacePlayer(float degreesPerSecond = 240f) : Node
{
    protected override NodeStatus OnTick(BehaviourContext context)
    {
        var me = context.Owner;
        var player = context.World?.FindWithTag(MissionLayers.PlayerTag);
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
/// </summary>
public sealed class BurstFire : Node
{
    int left;
    double next;
    float interval;

    protected override void OnEnter(BehaviourContext context)
    {
        left = Math.Max(1, context.Globals.GetInt("EnemyBulletCount", 1));
        float rate = context.Globals.GetFloat("AttackRate", 50f);
        interval = rate > 1 ? 60f / rate : 1.2f;
        next = context.Time;
    }

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        if (context.Time + BehaviourContext.TimeTolerance < next) return NodeStatus.Running;
        var me = context.Owner;
        var gun = me?.GetComponent<EnemyShoot>();
        if (gun == null) return NodeStatus.Failure;
        gun.Fire(context.Globals.GetFloat("AttackSpread", 1f), context.Globals.GetFloat("Attack", 5f));
        var anim = me!.GetComponent<Animation>();
        if (anim != null)
        {
            anim.Play(SoldierClips.Fire);
            anim.CrossFade(SoldierClips.Aim, 0.2f);
        }
        left--;
        next = context.Time + interval;
        return left <= 0 ? NodeStatus.Success : NodeStatus.Running;
    }
}
