/*
 * Picks one random destination on entry, hands it to the owner's navigation agent, then only
 * watches the distance on each tick; the node fails when there is no agent or it has been
 * destroyed.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names the trees use
/// <summary>
/// A tree task: walk once to a random point roughly ahead (through the enemy's navigation agent)
/// and succeed on arrival.
/// </summary>
public sealed class WanderOnce : Node
{
    public float arriveDistance = 0.1f;
    public float wanderDistance = 20f;
    public float wanderRate = 2f;
    public float speed = 3.5f;
    public float angularSpeed = 120f;

    NavigationAgent? agent;
    Vector3 destination;

    protected override void OnEnter(BehaviourContext context)
    {
        agent = context.Owner?.GetComponent<NavigationAgent>();
        if (agent == null) return;
        agent.Speed = speed;
        agent.AngularSpeed = angularSpeed;
        var t = agent.Transform;
        var r = context.Random.InsideUnitSphere;
        // The random part can be twice as long as the forward part, so the walk may turn back:
        // forward (0,0,1) and r (0,0,-1) give (0,0,-1), a point 20 units behind.
        var aim = t.Forward + r * wanderRate;
        destination = t.Position + (aim.LengthSquared() > 0 ? Vector3.Normalize(aim) : t.Forward) * wanderDistance;
        agent.SetDestination(destination);
    }

    protected override NodeStatus OnTick(BehaviourContext context)
    {
        if (agent == null || agent.IsDestroyed) return NodeStatus.Failure;
        if (agent.PathPending) return NodeStatus.Running;
        var own = agent.Transform.Position;
        // Height is ignored, as the random aim can point above or below the ground. The squared
        // distance is compared, so 0.1 means within about 0.32 units.
        var flat = new Vector3(own.X, destination.Y, own.Z);
        return Vector3.DistanceSquared(flat, destination) < arriveDistance ? NodeStatus.Success : NodeStatus.Running;
    }

    protected override void OnAbort(BehaviourContext context) => agent?.ResetPath();

    /// <summary>Back to the defaults.</summary>
    public void Reset()
    {
        arriveDistance = 0.1f;
        wanderDistance = 20f;
        wanderRate = 2f;
    }
}
#pragma warning restore IDE1006
