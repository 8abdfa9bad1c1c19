using System.Diagnostics;
using Marksman.Engine;

namespace Marksman.Desktop.Tests.Sound;

/// <summary>
/// The game heard through a sound server, as a player's desktop would play it: the demo's first
/// mission in a real window, its output recorded from a virtual speaker and checked against the
/// game's own sound log. A second run with the settings' sound switch off must stay silent.
/// </summary>
public class SoundRecordingTests
{
    sealed record DemoRun(string Log, WavFile Recording, string ClipFolder, double StopAt);

    /// <summary>Plays the demo with sound into its own server until a moment after the log line that starts with <paramref name="until"/>.</summary>
    static DemoRun PlayDemo(string folder, string until, Action<KeyValueStore>? settings = null)
    {
        var data = Path.Combine(folder, "data");
        var clips = Path.Combine(folder, "clips");
        var wav = Path.Combine(folder, "heard.wav");
        Directory.CreateDirectory(folder);
        if (settings != null)
        {
            using var store = KeyValueStore.Open(data);
            settings(store);
            store.Flush();
        }
        using var server = SoundServer.Start();
        var log = new System.Text.StringBuilder();
        double? stopAt = null;
        using (var recorder = server.Record(wav))
        {
            var psi = new ProcessStartInfo(XvfbRun()) { WorkingDirectory = TestPaths.RepoRoot(), UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Path.Combine(TestPaths.RepoRoot(), "marksman"),
                         "--demo", "--quit-after", "150", "--log-sounds", clips, "--data-dir", data })
                psi.ArgumentList.Add(a);
            psi.Environment["PULSE_SERVER"] = server.Address;
            // Two raster threads for the software renderer, not one a core: the picture is not what
            // this test looks at, and two windows' worth of raster threads starved the game's own sound
            // thread on a busy machine (gaps of silence in the recording, sounds not found).
            psi.Environment["LP_NUM_THREADS"] = "2";
            using var game = Process.Start(psi)!;
            var resultSeen = new ManualResetEventSlim();
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (log) log.AppendLine(e.Data);
                if (e.Data.StartsWith(until, StringComparison.Ordinal)) resultSeen.Set();
            };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine("stderr: " + e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var timeout = DateTime.UtcNow.AddMinutes(4);
            while (!resultSeen.IsSet && !game.HasExited && DateTime.UtcNow < timeout) resultSeen.Wait(200);
            bool seen = resultSeen.IsSet;
            if (seen) Thread.Sleep(2500);
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            recorder.Stop();
            var text = log.ToString();
            File.WriteAllText(Path.Combine(folder, "game.log"), text);
            Assert.True(seen, $"no line '{until}' came\n" + text);
            var line = text.Split('\n').First(l => l.StartsWith(until, StringComparison.Ordinal));
            // Both kinds of line give the world's real time as "at N s".
            stopAt = double.Parse(System.Text.RegularExpressions.Regex.Match(line, @" at ([0-9.]+) s").Groups[1].Value,
                System.Globalization.CultureInfo.InvariantCulture);
        }
        return new DemoRun(log.ToString(), WavFile.Read(wav), clips, stopAt!.Value);
    }

    [Fact]
    public void A_mission_is_heard_as_the_log_says_without_clipping_and_the_sound_switch_silences_it()
    {
        var folder = TestPaths.NewTempFolder("sound");
        bool keep = true;
        try
        {
            // Both runs at once: each has its own server, recorder, window and data folder.
            // The heard run lasts until the first result (its jingle comes just before); the muted
            // one until its first shot has been asked for.
            var heardRun = Task.Run(() => PlayDemo(Path.Combine(folder, "on"), "[info] Checkpoint result at "));
            var mutedRun = Task.Run(() => PlayDemo(Path.Combine(folder, "off"), "[info] Sound Shot", store => store.SetInt("IsMusicOn", 0)));
            var heard = heardRun.Result;
            var muted = mutedRun.Result;

            CheckHeard(heard);
            CheckMuted(muted);
            keep = false;
        }
        finally
        {
            // A failed run keeps its recordings and clips for a person to listen to.
            if (!keep) Directory.Delete(folder, true);
            else Console.WriteLine($"sound test: recordings kept in {folder}");
        }
    }

    static bool Key(string name) => name.StartsWith("Shot", StringComparison.Ordinal) || name.Contains("Hit", StringComparison.Ordinal)
        || name is "Success" or "Failure";

    static void CheckHeard(DemoRun run)
    {
        var played = Recording.Sounds(run.Log).Where(s => s.At <= run.StopAt).ToList();
        Assert.Contains(played, s => s.Name.StartsWith("Shot", StringComparison.Ordinal));
        Assert.Contains(played, s => s.Name.Contains("Hit", StringComparison.Ordinal));
        Assert.Contains(played, s => s.Name is "Success" or "Failure");
        Assert.Equal((44100, 2), (run.Recording.SampleRate, run.Recording.Channels));

        var mono = run.Recording.Mono();
        int rate = run.Recording.SampleRate;
        var (found, offset) = Recording.Match(mono, rate, played, run.ClipFolder);
        // Said with a failure: gaps of silence inside sounds mean a machine too busy to feed the sound server.
        var gaps = Recording.SilentGaps(mono, rate);
        int peak = run.Recording.Peak;
        var report = $"log clock + {offset:0.00} s = recording; peak {peak} of 32767 ({20 * Math.Log10(Math.Max(1, peak) / 32767.0):0.0} dBFS); "
            + $"{gaps.Count} gap(s) of digital silence inside sounds ({string.Join(", ", gaps.Select(g => $"{(g.To - g.From) * 1000.0 / rate:0} ms at {g.From / (double)rate:0.00} s"))})\n"
            + string.Join("\n", found);
        Console.WriteLine("sound test:\n" + report);
        var key = found.Where(f => Key(f.Sound.Name)).ToList();
        foreach (var f in key)
        {
            // Each sound on time against its neighbours (a stalled device delays all later sounds
            // alike, which a player hears as a hiccup of the machine, not of the game), and the
            // whole run within 200 ms of the log's clock.
            var near = key.Where(n => Math.Abs(n.Sound.At - f.Sound.At) <= 10).Select(n => n.LagMs).Order().ToList();
            double local = near[near.Count / 2];
            Assert.True(Math.Abs(f.LagMs - local) <= 60 && Math.Abs(f.LagMs) <= 200, $"{f.Sound.Name} at {f.Sound.At} s is off its moment\n{report}");
            Assert.True(f.Match >= 0.8, $"{f.Sound.Name} at {f.Sound.At} s is not in the recording\n{report}");
            // Where the mix would pass the game's limiter (0.89 of full scale) the sound is heard lower.
            double lowest = 0.8 * Math.Min(1, 0.89 / f.MixPeak);
            Assert.True(f.GainRatio >= lowest && f.GainRatio <= 1.25, $"{f.Sound.Name} at {f.Sound.At} s is heard at the wrong level\n{report}");
        }
        // Nothing reaches full scale: the loudest moment keeps some headroom.
        Assert.True(peak < 32767, $"the output clips (peak {peak})\n{report}");
    }

    static void CheckMuted(DemoRun run)
    {
        var played = Recording.Sounds(run.Log).Where(s => s.At <= run.StopAt).ToList();
        Assert.Contains(played, s => s.Name.StartsWith("Shot", StringComparison.Ordinal));
        Assert.All(played, s => Assert.Equal(0f, s.Gain));
        Assert.True(run.Recording.Seconds > 10, $"only {run.Recording.Seconds:0.0} s recorded");
        Assert.True(run.Recording.Peak <= 4, $"the muted game was heard (peak {run.Recording.Peak})");
    }

    static string XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) return Path.Combine(dir, "xvfb-run");
        throw new InvalidOperationException("xvfb-run is needed for the sound test: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0");
    }
}
