/*
 * Runs the launcher inside the test process and judges it by its exit code, its captured output,
 * the log and what it leaves in the data folder. The tests go through LaunchWith, directly or by
 * way of Launch, which calls Launcher.Run with string writers. The codes they expect are 0 for a
 * run that ended well, 1 for one that failed and 2 for a command line that was refused. Tests that
 * play the game use a temporary data folder and delete it in a finally block. BrokenTour and
 * LockingTour are put in through GameSetup's AddAutopilot to cause trouble in the middle of a run.
 */
using System.Collections;
using Marksman.Engine;

namespace Marksman.Desktop.Tests;

public class LauncherTests
{
    /// <summary>
    /// Used for lines that end in a refusal or the help text, so no setup is given.
    /// </summary>
    static (int code, string stdout, string stderr) Launch(params string[] args) => LaunchWith(null, args);

    static (int code, string stdout, string stderr) LaunchWith(GameSetup? setup, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The call returns once the run is over, so both writers hold the complete output when
        // they are read.
        int code = Launcher.Run(args, stdout, stderr, setup);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Waits before it throws, so the failure comes from a script already under way and not from
    /// its first step.
    /// </summary>
    sealed class BrokenTour : Autopilot
    {
        protected override IEnumerator Script()
        {
            yield return Wait(0.5f);
            throw new InvalidOperationException("the tour lost its way");
        }
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--seed", "many")]
    [InlineData("--quit-after")]
    public void A_bad_line_exits_with_code_2_and_one_line_on_stderr(params string[] args)
    {
        var (code, stdout, stderr) = Launch(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Dropping empty entries removes the piece after the final line break, so one written line
        // counts as one.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("marksman: ", line);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, stdout, _) = Launch("--help");

        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--headless", "--demo", "--shots", "--quit-after", "--seed", "--bench", "--dump-store", "--showcase", "--help" })
            Assert.Contains(option, stdout);
    }

    [Fact]
    public void A_headless_demo_runs_on_game_time_and_stops_when_asked()
    {
        var data = TestPaths.NewTempFolder("launcher");
        try
        {
            using var log = Log.Capture();

            var (code, _, stderr) = LaunchWith(GameSetup.Showcase, "--headless", "--demo", "--quit-after", "4", "--data-dir", data);

            // Passing stderr as the message puts the launcher's own reason in the test report.
            Assert.True(code == 0, stderr);
            var checkpoints = log.Lines().Where(l => l.StartsWith("Checkpoint ")).ToList();
            // The tour stops for pictures at about 1 s and 3 s of game time; 4 s ends it before the third.
            Assert.Equal(2, checkpoints.Count);
            // The prefix stops after one decimal, so the exact frame on which the checkpoint falls
            // may vary a little.
            Assert.StartsWith("Checkpoint 01-terrain-sky-fog at 1.0", checkpoints[0]);
            Assert.True(File.Exists(Path.Combine(data, KeyValueStore.FileName)), "the store lives in the data folder");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_demo_left_to_run_ends_when_the_autopilot_is_done()
    {
        var data = TestPaths.NewTempFolder("launcher");
        try
        {
            using var log = Log.Capture();

            // There is no --quit-after here: the autopilot finishing is what has to end the run.
            var (code, _, stderr) = LaunchWith(GameSetup.Showcase, "--headless", "--demo", "--data-dir", data);

            Assert.True(code == 0, stderr);
            var reached = log.Lines().Count(l => l.StartsWith("Checkpoint "));
            Assert.True(reached > 2, "the whole tour ran");
            // The count in the closing line must agree with the checkpoint lines themselves; nine
            // of them would call for "finished after 9 checkpoints."
            Assert.Contains($"Autopilot ShowcaseAutopilot finished after {reached} checkpoints.", log.Lines());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_demo_whose_script_fails_ends_at_once_and_fails_the_run()
    {
        var data = TestPaths.NewTempFolder("launcher");
        // The with expression makes a changed copy, so GameSetup.Showcase keeps its own autopilot
        // for the other tests.
        var setup = GameSetup.Showcase with { AddAutopilot = go => go.AddComponent<BrokenTour>() };
        try
        {
            using var log = Log.Capture();

            // Without the failure ending it, a headless demo with no time limit would never stop.
            var (code, _, stderr) = LaunchWith(setup, "--headless", "--demo", "--data-dir", data);

            Assert.Equal(1, code);
            // The single exception must be counted once, although it ends the whole demo.
            Assert.Contains("the demo hit 1 error(s)", stderr);
            Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("the tour lost its way"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // The log is process-wide and other tests run beside these: only the launcher's own lines count.
    static IEnumerable<string> OwnLines(string stderr) =>
        stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("marksman: ", StringComparison.Ordinal));

    // Another program's open write transaction on the store, as `BEGIN EXCLUSIVE` in a database tool leaves it.
    static Microsoft.Data.Sqlite.SqliteConnection HoldStore(string data)
    {
        // Pooling is off so that disposing the connection really closes the file and drops the
        // lock, instead of keeping the handle in a pool.
        var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, KeyValueStore.FileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        // The transaction is left open on purpose. The caller owns the connection, and disposing
        // it rolls the transaction back and frees the store.
        return c;
    }

    sealed class LockingTour : Autopilot
    {
        /// <summary>
        /// Static because the run itself creates the component, so the test has no instance to ask
        /// for the connection it must release.
        /// </summary>
        public static Microsoft.Data.Sqlite.SqliteConnection? Held;

        protected override IEnumerator Script()
        {
            // The value is set before the lock is taken; the other way round, this call would
            // itself run against a held store.
            World.Store!.SetInt("progress", 5);
            Held = HoldStore(Path.GetDirectoryName(World.Store.FilePath)!);
            yield return Wait(0.5f);
        }
    }

    [Fact]
    public void A_store_another_program_holds_locked_stops_the_start_with_one_line_and_no_crash()
    {
        var data = TestPaths.NewTempFolder("launcher");
        try
        {
            // Creates the store the way the game does and closes it again, so the lock below is
            // the only hold on it.
            KeyValueStore.Open(data).Dispose();
            // Declared inside the try, so it is disposed before the finally block runs; on Windows
            // an open database file would stop the folder from being deleted.
            using var other = HoldStore(data);

            var (code, _, stderr) = LaunchWith(GameSetup.Showcase, "--headless", "--quit-after", "1", "--data-dir", data);

            Assert.Equal(1, code);
            var line = Assert.Single(OwnLines(stderr));
            Assert.Contains("progress cannot be saved", line);
            Assert.Contains("the store is in use by another process: ", line);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_data_folder_is_told_so_at_start()
    {
        var data = TestPaths.NewTempFolder("launcher");
        try
        {
            // The lock is held by this same process, so it has to conflict between two takers in
            // one process as well as between two programs.
            using var first = InstanceLock.TryTake(data);
            Assert.NotNull(first);

            var (code, _, stderr) = LaunchWith(GameSetup.Showcase, "--headless", "--quit-after", "1", "--data-dir", data);

            Assert.Equal(1, code);
            Assert.Contains("another copy of the game is running on the data folder", stderr);
            // No store file means the launcher gave up before it opened the store.
            Assert.False(File.Exists(Path.Combine(data, KeyValueStore.FileName)));
            // Released early to show that the same folder then starts normally and the refused run
            // left nothing in the way. The using disposes it a second time at the end, so Dispose
            // must bear two calls.
            first!.Dispose();
            Assert.Equal(0, LaunchWith(GameSetup.Showcase, "--headless", "--quit-after", "1", "--data-dir", data).code);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_store_locked_during_play_makes_the_last_save_fail_with_one_line_not_a_crash()
    {
        var data = TestPaths.NewTempFolder("launcher");
        var setup = GameSetup.Showcase with { AddAutopilot = go => go.AddComponent<LockingTour>() };
        try
        {
            var (code, _, stderr) = LaunchWith(setup, "--headless", "--demo", "--data-dir", data);
            // Must come after the run, whose last save has to meet the lock, and before the
            // asserts, so that a failing one does not leave the file open when the folder is
            // deleted.
            LockingTour.Held!.Dispose();

            Assert.Equal(1, code);
            var line = Assert.Single(OwnLines(stderr));
            Assert.Contains("the last progress could not be saved: the store is in use by another process", line);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
