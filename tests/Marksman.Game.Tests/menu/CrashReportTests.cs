/*
 * Checks that crash reporting starts through a CrashlyticsInit component and writes unhandled
 * exceptions to a folder. A test puts a CrashReportFolder on the game's platform, adds the
 * component and steps the game, which starts collecting; only exceptions after that become files.
 * The other tests cover a report made before the start, a start that fails, and the deliberate
 * test crash.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Menu;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder. xUnit creates a new instance of the class for each
    /// test, so no two tests share it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "marksman-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Throws from its update on each frame while fail is set, so a test can choose the frame of
    /// the fault.
    /// </summary>
    sealed class Faulty : Component
    {
        public bool fail;
        protected override void OnUpdate()
        {
            if (fail) ThrowFromDeepInside();
        }

        /// <summary>
        /// A method of its own, so that its name stands in the stack trace the report must contain.
        /// </summary>
        static void ThrowFromDeepInside() => throw new InvalidOperationException("the scope fell off");
    }

    [Fact]
    public void Once_started_every_unhandled_exception_becomes_a_report_with_time_build_and_stack()
    {
        using var game = new TestGame();
        var reports = new CrashReportFolder(folder, "Marksman test-build");
        game.Platform.CrashReports = reports;
        var faulty = new GameObject("Faulty", game.World).AddComponent<Faulty>();
        new GameObject("Start", game.World).AddComponent<CrashlyticsInit>();
        // A second start must not double the reports: the Assert.Single below allows one file for
        // one exception.
        new GameObject("Start again", game.World).AddComponent<CrashlyticsInit>();
        game.Step();
        Assert.True(reports.IsCollecting);

        game.Faults.Expect<InvalidOperationException>("the scope fell off");
        faulty.fail = true;
        game.Step();

        var file = Assert.Single(Directory.GetFiles(Path.Combine(folder, CrashReportFolder.FolderName)));
        var text = File.ReadAllText(file);
        // The pattern is anchored without multiline mode, so the time must open the report.
        Assert.Matches(@"^Time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} UTC", text);
        Assert.Contains("Build: Marksman test-build", text);
        Assert.Contains("System.InvalidOperationException: the scope fell off", text);
        Assert.Contains("ThrowFromDeepInside", text);
    }

    [Fact]
    public void Nothing_is_reported_before_the_service_started()
    {
        var reports = new CrashReportFolder(folder, "b");

        reports.Report(new InvalidOperationException("early"));

        Assert.Empty(reports.Written);
        Assert.False(Directory.Exists(Path.Combine(folder, CrashReportFolder.FolderName)));
    }

    [Fact]
    public void A_service_that_cannot_start_says_why_in_one_error_line()
    {
        using var log = Log.Capture();
        using var game = new TestGame();
        // A file standing at the folder's path keeps a directory from being created there, which
        // makes the start fail.
        File.WriteAllText(folder, "a file where the data folder should be");
        try
        {
            game.Platform.CrashReports = new CrashReportFolder(folder, "b");
            new GameObject("Start", game.World).AddComponent<CrashlyticsInit>();
            game.Step();
        }
        finally
        {
            // Dispose removes only a directory, so the file has to be deleted here, even when the
            // step throws.
            File.Delete(folder);
        }

        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableOther", log.Lines(LogLevel.Error));
        Assert.False(game.Platform.CrashReports.IsCollecting);
    }

    [Fact]
    public void The_test_crash_raises_its_message()
    {
        using var game = new TestGame();
        var init = new GameObject("Start", game.World).AddComponent<CrashlyticsInit>();

        // Called directly rather than through a game step, so the exception reaches Assert.Throws
        // itself.
        var e = Assert.Throws<InvalidOperationException>(init.TestForeCrash);
        Assert.Equal("This is a test crash, ignore.", e.Message);
    }
}
