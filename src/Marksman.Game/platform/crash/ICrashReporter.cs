namespace Marksman.Game;

/// <summary>The crash-report service: a dependency check, then it collects every unhandled exception.</summary>
public interface ICrashReporter
{
    /// <summary>Checks (and where it can, fixes) what the service needs; the answer comes through the callback.</summary>
    void CheckAndFixDependencies(Action<CrashDependencyStatus> done);

    /// <summary>Takes the service's default app: from now on every reported exception is kept.</summary>
    void UseDefaultApp();

    /// <summary>True once the default app was taken.</summary>
    bool IsCollecting { get; }

    /// <summary>Keeps one unhandled exception; ignored until the default app was taken.</summary>
    void Report(Exception exception);
}
