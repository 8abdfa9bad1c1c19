using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A soldier's behaviour tree. While the mission is not running he holds still. Until the player
/// has fired ("PlayerFired") he idles and now and then strolls a few steps. Once shots ring out he
/// goes back to his post, rises and takes "EnemyThinkTime" to find the player, fires a burst
/// ("EnemyBulletCount" shots at "AttackRate" a minute with "AttackSpread" and "Attack"), takes aim
/// again for a second burst, then ducks into cover for up to "CounchTime" and rises again.
/// </summary>
public static class EnemyBrain
{
    public static BehaviourTree Build(float strollDistance = 3f)
    {
        var halted = new Sequence(
            new CompareVariable("InGame", CompareOp.Equal, false),
            EnemyActions.Play(SoldierClips.Idle, 0.4f),
            EnemyActions.HoldStill()) { Name = "Halted" };

        var stroll = new WanderOnce { wanderDistance = strollDistance, wanderRate = 1.5f, arriveDistance = 0.3f, speed = 1.4f };
        var calm = new Repeater(new Sequence(
                EnemyActions.Play(SoldierClips.Idle, 0.4f),
                new WaitRandom(3f, 7f),
                EnemyActions.Play(SoldierClips.Walk, 0.3f),
                new AlwaysSucceed(new TimeLimit(stroll, 5f) { Name = "Stroll" }),
                EnemyActions.Play(SoldierClips.Idle, 0.4f),
                new WaitRandom(2f, 5f),
                EnemyActions.Play(SoldierClips.Walk, 0.3f),
                new AlwaysSucceed(new TimeLimit(new ReturnToPost(4f), 5f)))) { Name = "Calm" };

        // Guarded by "PlayerFired" and placed above the calm branch, so the first shot cuts a stroll short.
        // Soldiers take their time to react to the first shot, so a squad does not fire as one; then
        // each rises and fires before he ducks, so return fire starts within seconds of the first shot.
        var fight = new Sequence(new CompareVariable("PlayerFired", CompareOp.Equal, true), new WaitRandom(0.3f, 3.5f), new Repeater(new Sequence(
            new ReturnToPost(),
            EnemyActions.Play(SoldierClips.Aim, 0.35f),
            new FacePlayer(),
            new Wait(BehaviourValue.Global("EnemyThinkTime")),
            new BurstFire(),
            new Wait(BehaviourValue.Global("EnemyThinkTime")),
            new BurstFire(),
            EnemyActions.Play(SoldierClips.Crouch, 0.3f),
            new WaitShare(BehaviourValue.Global("CounchTime"), 0.5f),
            new WaitRandom(0.1f, 1.4f)))) { Name = "Fight" };

        return new BehaviourTree(new Selector(halted, fight, calm) { Reactive = true }, "Soldier");
    }
}
