/*
 * Starts the marksman program as a child process and judges it by its exit code, its printed lines
 * and the pictures it saves. The tests go through Run, which hands back a result only once the
 * process has ended and both of its streams are read. The demo gets its display from xvfb-run,
 * while the option and benchmark tests start the program directly. The patterns and prefixes here
 * follow the exact wording of the program's output, so a changed line format there needs a change
 * here too.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Marksman.Desktop.Tests;

/// <summary>
/// The executable as a user runs it: ./marksman from the repository root, a real window under
/// Xvfb with Mesa's software GL. The tests of this class run one after another, so two builds
/// never race.
/// </summary>
public partial class WindowTests
{
    record Result(int Code, string Stdout, string Stderr);

    static Result Run(string file, IEnumerable<string> args, TimeSpan timeout, Action<ProcessStartInfo>? adjust = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = TestPaths.RepoRoot(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Called after the defaults are set and just before the start, so a test can override
        // them, as the benchmark does with the environment.
        adjust?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs: a child that fills a pipe nobody reads
        // blocks on its next write, and the wait below would run into its timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Under xvfb-run the game is a child of the started script. Killing the script alone
            // could leave the game holding the pipes open, and the reads in the message below
            // would not finish.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    static string Marksman => Path.Combine(TestPaths.RepoRoot(), "marksman");

    static string XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) return Path.Combine(dir, "xvfb-run");
        throw new InvalidOperationException("xvfb-run is needed for the window test: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0");
    }

    /// <summary>
    /// Multiline lets ^ match at each line of the whole output. The group takes the name up to the
    /// next space: "[info] Checkpoint result at " gives "result".
    /// </summary>
    [GeneratedRegex(@"^\[info\] Checkpoint (\S+) at ", RegexOptions.Multiline)]
    private static partial Regex CheckpointLine();

    [Fact]
    public void The_demo_in_a_window_exits_cleanly_with_a_real_picture_at_every_checkpoint()
    {
        var shots = TestPaths.NewTempFolder("shots");
        var data = TestPaths.NewTempFolder("data");
        try
        {
            // The screen arguments stay one string because -s takes a single value. Their 1280x720
            // is also the picture size asserted below, so the two change together.
            var result = Run(XvfbRun(), ["-a", "-s", "-screen 0 1280x720x24", Marksman,
                "--demo", "--shots", shots, "--quit-after", "15", "--data-dir", data], TimeSpan.FromMinutes(4));

            Assert.True(result.Code == 0, $"exit code {result.Code}\n{result.Stdout}\n{result.Stderr}");
            var checkpoints = CheckpointLine().Matches(result.Stdout).Select(m => m.Groups[1].Value).ToList();
            Assert.NotEmpty(checkpoints);
            var files = Directory.GetFiles(shots, "*.png").Select(f => Path.GetFileNameWithoutExtension(f)!).Order().ToList();
            // Both sides are sorted, so order does not matter, but the names must pair up one to
            // one: a missing picture, an extra one or a name logged twice fails.
            Assert.Equal(checkpoints.Order().ToList(), files);
            foreach (var name in checkpoints)
            {
                var png = PngImage.Read(Path.Combine(shots, name + ".png"));
                Assert.Equal((1280, 720), (png.Width, png.Height));
                int colours = png.DistinctColours();
                // A blank window also saves a PNG of the right size. It would hold one colour
                // covering 100 % of the picture, which this check and the next both refuse.
                Assert.True(colours >= 300, $"{name}: only {colours} distinct colours");
                Assert.True(png.LargestColourShare() < 0.5, $"{name}: one colour covers {png.LargestColourShare():P0} of the picture");
            }
        }
        finally
        {
            Directory.Delete(shots, true);
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--quit-after", "later")]
    public void A_bad_option_exits_with_code_2_and_one_line_on_stderr(params string[] args)
    {
        var result = Run(Marksman, args, TimeSpan.FromMinutes(4));

        Assert.Equal(2, result.Code);
        // Single fails on no line as well as on two, so a stack trace after the message would be
        // caught.
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("marksman: ", line);
    }

    /// <summary>
    /// Takes one line at a time: a name, two numbers and a unit, as in "store-write-flush: 12.5
    /// 30.1 us". A "skipped" line does not match.
    /// </summary>
    [GeneratedRegex(@"^[a-z0-9-]+: [0-9.]+ [0-9.]+ (us|fps)$")]
    private static partial Regex FigureLine();

    [Fact]
    public void The_benchmark_prints_its_figures_one_per_line()
    {
        // No display: the window figure says it was skipped instead of failing.
        var result = Run(Marksman, ["--bench"], TimeSpan.FromMinutes(4), psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.True(result.Code == 0, result.Stderr);
        var lines = result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("engine-frame-headless: ") && FigureLine().IsMatch(l));
        Assert.Contains(lines, l => l.StartsWith("showcase-frame-headless: ") && FigureLine().IsMatch(l));
        Assert.Contains(lines, l => l.StartsWith("store-write-flush: ") && FigureLine().IsMatch(l));
        Assert.Contains(lines, l => l.StartsWith("file-write-fsync-4k: ") && FigureLine().IsMatch(l));
        // A ratio has one number and no unit, so FigureLine would refuse it; 1.25 passes here, 1.2
        // does not.
        Assert.Contains(lines, l => Regex.IsMatch(l, @"^store-flush-vs-fsync: [0-9]+\.[0-9]{2}$"));
        Assert.Contains("engine-window-fps: skipped", result.Stdout);
        Assert.Contains("showcase-window-fps: skipped", result.Stdout);
        Assert.Contains(lines, l => Regex.IsMatch(l, @"^menu-cold-start-headless: [0-9]+\.[0-9] ms$"));
        Assert.Contains(lines, l => l.StartsWith("menu-frame-headless: ") && FigureLine().IsMatch(l));
        Assert.Contains("menu-cold-start-window: skipped", result.Stdout);
        Assert.Contains("menu-window-fps: skipped", result.Stdout);
    }
}
