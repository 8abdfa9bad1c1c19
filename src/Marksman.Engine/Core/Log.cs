namespace Marksman.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine's log. Many game rules are observable only through the lines they log, so the log is
/// a first-class output: sinks receive every line, and <see cref="Capture"/> lets a test read the
/// lines written on its own flow of execution even while other tests log in parallel.
/// </summary>
public static class Log
{
    static readonly AsyncLocal<LogCapture?> capture = new();
    static readonly AsyncLocal<bool> quiet = new();
    static readonly object sinkLock = new();
    static Action<LogEntry>[] sinks = [];

    /// <summary>The lowest level passed to sinks; captures always see everything.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (quiet.Value) return;
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        capture.Value?.Add(entry);
        if (level < MinimumLevel) return;
        foreach (var sink in Volatile.Read(ref sinks)) sink(entry);
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (sinkLock) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (sinkLock) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>
    /// Drops every line logged from here on this flow of execution (work nobody watches, such as a
    /// rehearsal of a scene on a background thread): no sink and no capture sees them.
    /// </summary>
    public static void SilenceThisFlow() => quiet.Value = true;

    /// <summary>Starts recording the lines logged on this flow of execution until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(capture.Value);
        capture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (capture.Value == c) capture.Value = c.Outer;
    }
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = [];
    internal LogCapture? Outer { get; }

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal void Add(LogEntry e)
    {
        lock (entries) entries.Add(e);
        Outer?.Add(e);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public IEnumerable<string> Lines(LogLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);
    public bool Contains(string message) => Entries.Any(e => e.Message == message);
    public void Clear() { lock (entries) entries.Clear(); }
    public void Dispose() => Log.EndCapture(this);
}
