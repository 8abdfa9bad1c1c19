/*
 * Picks one of three modes from the arguments and turns the outcome into an exit code: 2 for a
 * usage error, 1 for an expected runtime failure, otherwise what the mode returned.
 */
namespace Marksman.Server;

/// <summary>The command: run the server, an admin act, or the benchmark.</summary>
public static class Entry
{
    const string Usage = """
        usage: marksman-server [--urls URL] [--data-dir DIR] [--db CONNECTION]
               marksman-server admin [--data-dir DIR] [--db CONNECTION] COMMAND ...   (admin help: marksman-server admin help)
               marksman-server --bench [--players N] [--store sqlite|postgres|both]
        Settings: DIR/settings.json and MARKSMAN_* environment variables (see docs/server.md).
        """;

    public static async Task<int> RunAsync(string[] args)
    {
        try
        {
            // "admin" counts only as the first argument. The await inside the try matters:
            // returning the bare task would let its exceptions pass the catch blocks below.
            if (args.Length > 0 && args[0] == "admin") return await AdminCommand.RunAsync(args[1..], Console.Out);
            // --bench may stand anywhere and is removed, since the benchmark's own parser would
            // reject it as unknown.
            if (args.Contains("--bench")) return await Benchmark.RunAsync([.. args.Where(a => a != "--bench")]);
            var cl = CommandLine.Parse(args, ["--urls", "--data-dir", "--db"], ["--help"]);
            if (cl.Has("--help")) { Console.WriteLine(Usage); return 0; }
            if (cl.Words.Count > 0) throw new UsageException($"unexpected argument '{cl.Words[0]}' (see --help)");
            var settings = SettingsLoader.Load(cl["--data-dir"], cl["--db"], cl["--urls"]);
            await using var host = await ServerHost.StartAsync(settings);
            // Holds the process until shutdown; the host is then disposed before 0 is returned.
            await host.WaitForShutdownAsync();
            return 0;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("marksman-server: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or FormatException
                                      or System.Data.Common.DbException or System.Security.Cryptography.CryptographicException)
        {
            // Only the message is shown for these types; any other exception goes on uncaught with
            // its stack trace.
            Console.Error.WriteLine("marksman-server: " + e.Message);
            return 1;
        }
    }
}
