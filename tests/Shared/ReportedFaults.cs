using Marksman.Engine;

namespace Marksman.Testing;

/// <summary>
/// Turns an exception a component reports into a failing test: the world logs and swallows it,
/// so without this a throwing component would only leave a log line. A test that means to make a
/// component throw says so first with <see cref="Expect{T}"/>; the faults it expected are kept in
/// <see cref="Expected"/> for it to check. One guard may watch several worlds.
/// </summary>
internal sealed class ReportedFaults
{
    readonly List<Func<Exception, bool>> expectations = [];
    readonly List<Exception> unexpected = [];

    public List<Exception> Expected { get; } = [];

    public ReportedFaults() { }

    public ReportedFaults(World world) => Watch(world);

    /// <summary>Fails the test on what this world reports, from now on.</summary>
    public World Watch(World world)
    {
        world.UnhandledException += OnReported;
        return world;
    }

    /// <summary>Lets reports of this type (and, when given, whose message contains the text) pass.</summary>
    public void Expect<T>(string? messagePart = null) where T : Exception =>
        expectations.Add(e => e is T && (messagePart is null || e.Message.Contains(messagePart, StringComparison.Ordinal)));

    void OnReported(Exception e)
    {
        if (expectations.Any(x => x(e))) { Expected.Add(e); return; }
        unexpected.Add(e);
        // Thrown from the report itself so the test stops at the frame where the fault happened.
        throw Failure(e);
    }

    /// <summary>Fails when a fault was reported that no expectation let pass (in case the code under test swallowed the first throw).</summary>
    public void ThrowIfAny()
    {
        if (unexpected.Count > 0) throw Failure(unexpected[0]);
    }

    Exception Failure(Exception e) =>
        new InvalidOperationException($"A component reported {e.GetType().Name}: {e.Message} ({unexpected.Count} unexpected fault(s) in all)", e);
}
