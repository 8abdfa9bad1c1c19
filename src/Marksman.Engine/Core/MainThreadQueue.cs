using System.Collections.Concurrent;

namespace Marksman.Engine;

/// <summary>Work that other threads (HTTP, file reads) hand back to the game; it runs at the start of the frame phase.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    internal void Drain(World world)
    {
        // Only what was queued before this frame runs now; later posts wait a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { world.ReportException(e, null); }
        }
    }
}
