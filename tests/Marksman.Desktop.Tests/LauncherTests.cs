using Marksman.Engine;

namespace Marksman.Desktop.Tests;

public class LauncherTests
{
    static (int code, string stdout, string stderr) Launch(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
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
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("marksman: ", line);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, stdout, _) = Launch("--help");

        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--headless", "--demo", "--shots", "--quit-after", "--seed", "--bench", "--help" })
            Assert.Contains(option, stdout);
    }

    [Fact]
    public void A_headless_demo_runs_on_game_time_and_stops_when_asked()
    {
        var data = TestPaths.NewTempFolder("launcher");
        try
        {
            using var log = Log.Capture();

            var (code, _, stderr) = Launch("--headless", "--demo", "--quit-after", "4", "--data-dir", data);

            Assert.True(code == 0, stderr);
            var checkpoints = log.Lines().Where(l => l.StartsWith("Checkpoint ")).ToList();
            // The tour stops for pictures at about 1 s and 3 s of game time; 4 s ends it before the third.
            Assert.Equal(2, checkpoints.Count);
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

            var (code, _, stderr) = Launch("--headless", "--demo", "--data-dir", data);

            Assert.True(code == 0, stderr);
            Assert.Contains(log.Lines(), l => l.StartsWith("Autopilot ShowcaseAutopilot finished after 5 checkpoints"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
