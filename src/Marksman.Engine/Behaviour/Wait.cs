namespace Marksman.Engine;

/// <summary>
/// Runs for a number of seconds on the tree's clock (scaled game time for a runner on a world,
/// so a paused game holds it). The seconds are a constant or a global variable read when the wait starts.
/// </summary>
public sealed class Wait(BehaviourValue seconds) : Node
{
    double startedAt;

    public BehaviourValue Seconds { get; } = seconds;

    /// <summary>How long the current run waits.</summary>
    public float Duration { get; private set; }

    public double Elapsed(BehaviourContext context) => IsRunning ? context.Time - startedAt : 0;

    protected override void OnEnter(BehaviourContext context)
    {
        startedAt = context.Time;
        float s = Seconds.ResolveFloat(context);
        Duration = float.IsFinite(s) && s > 0 ? s : 0;
    }

    protected override NodeStatus OnTick(BehaviourContext context) =>
        context.Time - startedAt + BehaviourContext.TimeTolerance >= Duration ? NodeStatus.Success : NodeStatus.Running;
}
