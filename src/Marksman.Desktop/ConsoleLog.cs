using Marksman.Engine;

namespace Marksman.Desktop;

/// <summary>Writes the engine's log to the console: information to stdout, warnings and errors to stderr.</summary>
sealed class ConsoleLog : IDisposable
{
    readonly object gate = new();
    readonly Action<LogEntry> sink;

    ConsoleLog(TextWriter stdout, TextWriter stderr)
    {
        sink = e =>
        {
            var line = $"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}";
            lock (gate) (e.Level >= LogLevel.Warning ? stderr : stdout).WriteLine(line);
        };
        Log.AddSink(sink);
    }

    /// <summary>Sends log lines to the writers until disposed.</summary>
    public static ConsoleLog Attach(TextWriter stdout, TextWriter stderr) => new(stdout, stderr);

    public void Dispose() => Log.RemoveSink(sink);
}
