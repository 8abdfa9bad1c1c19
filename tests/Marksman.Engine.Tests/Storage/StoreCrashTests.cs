using System.Diagnostics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Storage;

/// <summary>A flush must be on disk when it returns: a child process is killed outright right after it.</summary>
public class StoreCrashTests
{
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    static void RunProbeAndKillItAfterTheFlush(string dataDir, string key, int value)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Marksman.Engine.StoreProbe.dll");
        Assert.True(File.Exists(probe), $"the probe program is missing at {probe}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", probe, dataDir, key, value.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);

        using var child = Process.Start(start)!;
        try
        {
            var line = child.StandardOutput.ReadLine();
            // SIGKILL at once: nothing of the child's runs after this, no finaliser, no close.
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(30_000), "the probe did not die");
            Assert.True(line == "flushed " + value, $"the probe said '{line}'; stderr: {child.StandardError.ReadToEnd()}");
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_flushed_value_survives_the_process_being_killed_right_after_the_flush()
    {
        using var folder = new TempFolder();

        // Several rounds: each reopen must recover what the killed writer left in the log.
        for (int round = 1; round <= 3; round++)
        {
            RunProbeAndKillItAfterTheFlush(folder.Path, "money", 1000 + round);

            using var store = KeyValueStore.Open(folder.Path);
            Assert.Equal(1000 + round, store.GetInt("money"));
            Assert.Equal("flushed " + (1000 + round), store.GetString("money.note"));
            Assert.False(store.HasKey("money.unflushed"));
        }
    }
}
