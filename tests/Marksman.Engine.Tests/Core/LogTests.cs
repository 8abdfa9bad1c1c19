using Marksman.Engine;

namespace Marksman.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public async Task A_silenced_flow_reaches_no_sink_and_no_capture_while_the_caller_still_logs()
    {
        var sunk = new List<string>();
        Action<LogEntry> sink = e => { lock (sunk) sunk.Add(e.Message); };
        Log.AddSink(sink);
        try
        {
            using var log = Log.Capture();
            // The silenced work runs on its own flow, as a background rehearsal does.
            await Task.Run(() =>
            {
                Log.Info("before the silence");
                Log.SilenceThisFlow();
                Log.Error("unseen work");
            });
            Log.Info("the caller again");

            Assert.Equal(["before the silence", "the caller again"], log.Lines());
            // Other tests log to the sinks in parallel: only these lines are looked for.
            lock (sunk)
            {
                Assert.Contains("before the silence", sunk);
                Assert.Contains("the caller again", sunk);
                Assert.DoesNotContain("unseen work", sunk);
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
