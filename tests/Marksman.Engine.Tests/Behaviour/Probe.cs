/*
 * Plays its results from a queue, one per tick, and then repeats the last one for good. Callbacks
 * are written to a list owned by the caller, so probes sharing it leave one common order of
 * events.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Behaviour;

/// <summary>An action that plays back scripted results and writes down what happened to it.</summary>
sealed class Probe : Node
{
    readonly Queue<NodeStatus> script;
    readonly NodeStatus last;
    public readonly List<string> Log;

    public Probe(string name, List<string> log, params NodeStatus[] results)
    {
        Name = name;
        Log = log;
        script = new Queue<NodeStatus>(results);
        // A probe given no results succeeds on every tick.
        last = results.Length > 0 ? results[^1] : NodeStatus.Success;
    }

    /// <summary>
    /// Zero means the parent never reached this node.
    /// </summary>
    public int Ticks { get; private set; }

    protected override void OnEnter(BehaviourContext context) => Log.Add(Name + ".enter");
    protected override NodeStatus OnTick(BehaviourContext context)
    {
        Ticks++;
        var s = script.Count > 0 ? script.Dequeue() : last;
        Log.Add($"{Name}.{s}");
        return s;
    }
    protected override void OnExit(BehaviourContext context, NodeStatus status) => Log.Add($"{Name}.exit");
    protected override void OnAbort(BehaviourContext context) => Log.Add($"{Name}.abort");
}
