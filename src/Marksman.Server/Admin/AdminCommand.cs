/*
 * Runs one operator command from start to end: parse the words and options, load settings, open
 * the database, create the schema, then switch on the first two words. The cases call the same
 * title, statistics and player stores as the HTTP admin routes. Results go to the given writer,
 * and the return value is 0 on success, 1 when the player to remove is not found and 2 when no
 * command was given. Wrong usage is thrown as UsageException for the caller to report.
 */
using System.Globalization;

namespace Marksman.Server;

/// <summary>
/// ./marksman-server admin ...: acts of the operator, straight on the database (local access is
/// the permission), never through a player's session.
/// </summary>
public static class AdminCommand
{
    public const string Help = """
        admin commands (each takes --data-dir DIR or --db CONNECTION, like the server):
          title-data set KEY VALUE        set a title data key (VALUE "-" reads standard input)
          title-data set KEY --file PATH  set it from a file
          title-data remove KEY
          title-data list
          content put KEY FILE            upload a content file
          content remove KEY
          content list
          promotion set FILE [--config NAME] [--version N]
          promotion show [--config NAME]
          statistic aggregation NAME max|last|sum
          leaderboard NAME [--start N] [--count N]
          player remove PLAYFABID
          events [--count N]
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        // The first list holds the options the cases read as values, the second the bare flag; an
        // option added to a case belongs here too.
        var cl = CommandLine.Parse(args, ["--data-dir", "--db", "--file", "--config", "--version", "--start", "--count"], ["--help"]);
        var w = cl.Words;
        // Answered before settings or database are touched, so help works without either. Asking
        // for help returns 0; giving no words at all prints the same text but returns 2.
        if (cl.Has("--help") || w.Count == 0 || w[0] == "help") { output.WriteLine(Help); return w.Count == 0 && !cl.Has("--help") ? 2 : 0; }
        var settings = SettingsLoader.Load(cl["--data-dir"], cl["--db"], null);
        await using var db = Database.FromSettings(settings);
        // Runs before every command, so a command also works on a database the server has not yet
        // opened.
        await Schema.CreateAsync(db);
        var server = new ServerContext(settings, db, TimeProvider.System);
        var now = server.Now;

        // Indexes count from the command itself: for "title-data set KEY VALUE", KEY is word 2 and
        // VALUE is word 3.
        string Word(int i, string what) => i < w.Count ? w[i] : throw new UsageException($"admin {string.Join(' ', w)}: missing {what}");
        // n is the number of words allowed, so the first surplus one is w[n]: "content list x"
        // calls NoMore(2) and names "x". Cases that write call it before the write, so a mistyped
        // command changes nothing.
        void NoMore(int n) { if (w.Count > n) throw new UsageException($"admin: unexpected argument '{w[n]}'"); }

        // A missing second word becomes empty text, so "content" alone falls to the default case.
        // The leaderboard and events cases accept anything there, since for leaderboard it is the
        // statistic's name.
        switch (w[0], w.Count > 1 ? w[1] : "")
        {
            case ("title-data", "set"):
            {
                var key = Word(2, "KEY");
                string value;
                // With --file the value comes from the file, so a VALUE word as well is refused as
                // surplus. Otherwise the word count is checked before "-" reads standard input, so
                // a usage error does not first wait for input.
                if (cl["--file"] is { } file) { NoMore(3); value = await File.ReadAllTextAsync(file); }
                else { value = Word(3, "VALUE"); NoMore(4); if (value == "-") value = await Console.In.ReadToEndAsync(); }
                await server.Title.SetTitleDataAsync(key, value, now);
                output.WriteLine($"title data '{key}' set ({value.Length} characters)");
                return 0;
            }
            case ("title-data", "remove"):
                NoMore(3);
                // A null value is what removes the key; the set case always passes text.
                await server.Title.SetTitleDataAsync(Word(2, "KEY"), null, now);
                output.WriteLine($"title data '{w[2]}' removed");
                return 0;
            case ("title-data", "list"):
                NoMore(2);
                foreach (var (k, v) in await server.Title.GetTitleDataAsync(null)) output.WriteLine($"{k}\t{v.Length} characters");
                return 0;
            case ("content", "put"):
            {
                var key = Word(2, "KEY");
                var bytes = await File.ReadAllBytesAsync(Word(3, "FILE"));
                NoMore(4);
                await server.Title.PutContentAsync(key, bytes, now);
                output.WriteLine($"content '{key}' stored ({bytes.Length} bytes)");
                return 0;
            }
            case ("content", "remove"):
                NoMore(3);
                // Word(2) is evaluated before either message is built, so a missing KEY gives a
                // usage error and not an index error on w[2].
                output.WriteLine(await server.Title.RemoveContentAsync(Word(2, "KEY")) ? $"content '{w[2]}' removed" : $"no content '{w[2]}'");
                return 0;
            case ("content", "list"):
                NoMore(2);
                foreach (var (k, size, _) in await server.Title.ListContentAsync()) output.WriteLine($"{k}\t{size} bytes");
                return 0;
            case ("promotion", "set"):
            {
                var (items, version) = PromotionEndpoint.ParseList(await File.ReadAllTextAsync(Word(2, "FILE")));
                NoMore(3);
                // The option wins over the version ParseList took from the file.
                if (cl["--version"] is { } v) version = long.Parse(v, CultureInfo.InvariantCulture);
                // Only --config names the list here; a configname inside the file is not looked
                // at, unlike in the HTTP promotion route.
                var config = cl["--config"] ?? PromotionEndpoint.DefaultConfig;
                // Prints the version SetPromotionAsync returns, not the one passed in.
                output.WriteLine($"promotion list '{config}' is now version {await server.Title.SetPromotionAsync(config, items, version)}");
                return 0;
            }
            case ("promotion", "show"):
            {
                NoMore(2);
                var config = cl["--config"] ?? PromotionEndpoint.DefaultConfig;
                var list = await server.Title.GetPromotionAsync(config);
                output.WriteLine(list is { } l ? $"version {l.Version}\n{l.Items}" : $"no promotion list '{config}'");
                return 0;
            }
            case ("statistic", "aggregation"):
            {
                var name = Word(2, "NAME");
                StatisticAggregation a;
                // Translated so that an unknown aggregation name is reported like any other usage
                // error.
                try { a = StatisticDefinition.ParseAggregation(Word(3, "max|last|sum")); }
                catch (ArgumentException e) { throw new UsageException(e.Message); }
                NoMore(4);
                await server.Statistics.SetAggregationAsync(name, a);
                output.WriteLine($"statistic '{name}' aggregates by {a}");
                return 0;
            }
            case ("leaderboard", _):
            {
                var name = Word(1, "NAME");
                NoMore(2);
                // Same bounds as the HTTP leaderboard: --start -3 reads from 0, and --count 5000
                // gives at most 1000 rows.
                var (rows, version) = await server.Statistics.TopAsync(name, Math.Max(0, cl.Int("--start", 0)), Math.Clamp(cl.Int("--count", 100), 0, 1000));
                output.WriteLine($"# {name} (version {version}): position, PlayFabId, value, display name");
                foreach (var r in rows) output.WriteLine($"{r.Position}\t{r.PlayFabId}\t{r.Value}\t{r.DisplayName}");
                return 0;
            }
            case ("player", "remove"):
                NoMore(3);
                if (await server.Players.RemoveAsync(Word(2, "PLAYFABID"))) { output.WriteLine($"player {w[2]} removed"); return 0; }
                // Goes to standard error and returns 1, so a script can tell an unknown player
                // from a removal.
                Console.Error.WriteLine($"marksman-server: no player {w[2]}");
                return 1;
            case ("events", _):
                NoMore(1);
                // At least one event is asked for, so --count 0 acts as 1; there is no upper
                // limit.
                foreach (var (id, player, name, body) in await server.Title.EventsAsync(Math.Max(1, cl.Int("--count", 20))))
                    output.WriteLine($"{id}\t{player}\t{name}\t{body}");
                return 0;
            default:
                throw new UsageException($"unknown admin command '{string.Join(' ', w)}' (see admin help)");
        }
    }
}
