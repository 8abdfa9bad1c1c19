using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Marksman.Desktop.Tests.Sound;

/// <summary>
/// A throwaway PulseAudio server of our own with one virtual output ("rec", paced in real time
/// like a sound card) and a recorder on that output's monitor. The game connects to it through
/// PULSE_SERVER, so what it plays ends up in a WAV file exactly as a speaker would get it.
/// </summary>
sealed class SoundServer : IDisposable
{
    readonly string folder;
    readonly Process server;

    public string Socket { get; }
    /// <summary>The value of PULSE_SERVER for a client of this server.</summary>
    public string Address => "unix:" + Socket;

    SoundServer(string folder, Process server, string socket)
    {
        this.folder = folder;
        this.server = server;
        Socket = socket;
    }

    public static SoundServer Start()
    {
        var pulseaudio = Tool("pulseaudio", "pulseaudio");
        // A short path: a socket's path may not be longer than about 100 characters.
        var folder = Path.Combine("/tmp", $"mks-sound-{Guid.NewGuid():N}"[..20]);
        Directory.CreateDirectory(folder);
        var socket = Path.Combine(folder, "native");
        var psi = new ProcessStartInfo(pulseaudio) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "--log-target=stderr", "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}",
                     "-L", "module-null-sink sink_name=rec rate=44100 channels=2 format=s16le" })
            psi.ArgumentList.Add(a);
        // Its own home and runtime folders: nothing of a user's sound setup is read or changed.
        psi.Environment["HOME"] = folder;
        psi.Environment["XDG_RUNTIME_DIR"] = folder;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        psi.Environment.Remove("PULSE_SERVER");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists(socket) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
        if (!File.Exists(socket))
        {
            if (!p.HasExited) p.Kill();
            Directory.Delete(folder, true);
            throw new InvalidOperationException("the sound server did not start");
        }
        return new SoundServer(folder, p, socket);
    }

    /// <summary>Starts recording everything played into a 16-bit stereo 44.1 kHz WAV file.</summary>
    public Recorder Record(string wavPath)
    {
        var psi = new ProcessStartInfo(Tool("parecord", "pulseaudio-utils")) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { $"--server={Address}", "--device=rec.monitor", "--file-format=wav", "--format=s16le",
                     "--rate=44100", "--channels=2", wavPath })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        // Recording has begun once samples reach the file (past its 44-byte header): only then may
        // the game start, or its first sounds would come before the recording's first sample.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!p.HasExited && DateTime.UtcNow < until && (!File.Exists(wavPath) || new FileInfo(wavPath).Length < 44 + 4410 * 4))
            Thread.Sleep(50);
        if (p.HasExited) throw new InvalidOperationException("the recorder stopped at once: " + stderr.Result);
        if (new FileInfo(wavPath).Length < 44 + 4410 * 4) { p.Kill(); throw new InvalidOperationException("the recorder wrote nothing in 15 s"); }
        return new Recorder(p);
    }

    static string Tool(string name, string package)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        throw new InvalidOperationException($"{name} is needed for the sound test: apt-get install {package}");
    }

    public void Dispose()
    {
        if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
        server.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A running recorder; stopping it lets it finish the file's header.</summary>
    public sealed class Recorder(Process process) : IDisposable
    {
        public void Stop()
        {
            if (process.HasExited) return;
            kill(process.Id, 2); // SIGINT: the recorder closes its file as on Ctrl+C
            if (!process.WaitForExit(5000)) process.Kill();
        }

        public void Dispose()
        {
            Stop();
            process.Dispose();
        }

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int signal);
    }
}
