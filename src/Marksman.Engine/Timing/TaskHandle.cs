using System.Collections;

namespace Marksman.Engine;

/// <summary>A running timed task; yield it from another task to wait until it ends.</summary>
public sealed class TaskHandle : IWait
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal bool endOfFrame;
    internal bool fixedStep;
    // When the task resumes from a timed wait: the moment that wait ended, so a wait yielded
    // straight after it starts there (a loop of one-second waits then ticks once a second).
    internal double? scaledDue, realDue;

    internal TaskHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public bool KeepWaiting(World world) => IsRunning;
}
