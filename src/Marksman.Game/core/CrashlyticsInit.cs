using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Starts crash reporting on its scene's first frame: a dependency check, then every unhandled exception is reported.</summary>
public sealed class CrashlyticsInit : Component
{
    public const string TestCrashMessage = "This is a test crash, ignore.";

    protected override void OnStart()
    {
        var reporter = GamePlatform.Of(World).CrashReports;
        if (reporter == null)
        {
            Report(CrashDependencyStatus.UnavailableMissing);
            return;
        }
        reporter.CheckAndFixDependencies(status =>
        {
            if (status != CrashDependencyStatus.Available) { Report(status); return; }
            // A start scene loaded again must not report every exception twice.
            if (reporter.IsCollecting) return;
            reporter.UseDefaultApp();
            World.UnhandledException += reporter.Report;
        });
    }

    static void Report(CrashDependencyStatus status) =>
        Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));

    /// <summary>Raises an error on purpose, to see a report arrive; nothing in the game calls it.</summary>
    public void TestForeCrash() => throw new InvalidOperationException(TestCrashMessage);
}
