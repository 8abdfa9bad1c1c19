using Marksman.Engine;

namespace Marksman.Desktop;

/// <summary>Writes the engine's log to the console: information to stdout, warnings and errors to stderr.</summary>
static class ConsoleLog
{
    static readonly object gate = new();

    public static void Attach(TextWriter stdout, TextWriter stderr)
    {
        Log.AddSink(e =>
        {
            var line = $"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}";
            lock (gate) (e.Level >= LogLevel.Warning ? stderr : stdout).WriteLine(line);
        });
    }
}
