/*
 * Turns the command line into one immutable record. Parse starts from the defaults and goes
 * through the arguments from left to right, replacing the record with a changed copy for each
 * option it knows. The small methods at the end check and normalise the text of a value, and throw
 * OptionException with the option's name when it does not fit. Rules that join two options wait
 * until the loop is over. The launcher catches the exception, prints its message and returns exit
 * code 2.
 */
using System.Globalization;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Null makes the launcher fall back to DataFolder.Default().
    /// </summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public bool Demo { get; init; }
    public string? ShotsDir { get; init; }
    /// <summary>Seconds of the game's clock after which the run ends cleanly.</summary>
    public double? QuitAfter { get; init; }
    public int Seed { get; init; }
    /// <summary>
    /// The launcher tests Help, Bench, DifficultyTable and DumpStore in that order and returns
    /// after the first one set, so --bench together with --dump-store prints only the figures.
    /// </summary>
    public bool Bench { get; init; }
    /// <summary>With --bench, only the figures whose names contain one of these words.</summary>
    public IReadOnlyList<string> BenchOnly { get; init; } = [];
    /// <summary>Play every level headless and print how hard each band of levels is.</summary>
    public bool DifficultyTable { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the persistent store as JSON and exit.</summary>
    public bool DumpStore { get; init; }
    /// <summary>Run the engine showcase instead of the game.</summary>
    public bool Showcase { get; init; }
    /// <summary>How the desktop store answers purchases; null leaves the setting (the dialog asks).</summary>
    public StoreAnswer? Store { get; init; }
    /// <summary>"fill" or "nofill" for the desktop ad network; null leaves its fill rate.</summary>
    public string? Ads { get; init; }
    /// <summary>Run as if the device had no network.</summary>
    public bool Offline { get; init; }
    /// <summary>Log every sound the window plays, with its time, and keep the clips in this folder as WAV files.</summary>
    public string? SoundLogDir { get; init; }
    /// <summary>The backend's base address; null runs the game's own server in this process, "off" none.</summary>
    public string? Backend { get; init; }
    /// <summary>The login's custom id instead of the one derived from the machine.</summary>
    public string? DeviceId { get; init; }

    public const string BackendOff = "off";

    /// <summary>
    /// Printed to stdout by the launcher for --help. It is plain text that nothing ties to the
    /// switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: marksman [options]

          --data-dir DIR        the game's data folder (default: $XDG_DATA_HOME/marksman or ~/.local/share/marksman)
          --headless            no window: the same game loop at a fixed 60 Hz step, as fast as the machine allows
          --demo                an autopilot plays through what exists
          --shots DIR           with --demo, a PNG at each of the autopilot's checkpoints; with --bench, the
                                pictures of the window figures that take them (missionN-levelL-window-shot)
          --quit-after SECONDS  end cleanly after this many seconds of game time
          --seed N              seed of the game's random numbers (default 0)
          --bench               print performance figures and exit
          --bench-only WORD     with --bench, only the figures whose names contain WORD (repeatable)
          --difficulty-table    play every level headless (the autopilot over 3 seeds, and a passive player)
                                on all cores and print, per map and five levels, enemies, distance, clock and wins
          --dump-store          print every key of the store in the data folder as JSON and exit
          --showcase            run the engine showcase instead of the game
          --store ANSWER        the desktop store's answer to purchases: ask (a dialog, the default), succeed, cancel, fail
          --ads MODE            the desktop ad network: fill (every ad loads) or nofill (none does)
          --offline             run as if the device had no network (no ads, no store purchases, no backend)
          --backend URL|off     the backend: a shared server at URL (http:// or https://), or off; by default
                                the game runs its own server inside this process, storing under DIR/server
          --device-id ID        log in with this id instead of the one derived from this machine and user
          --help                show this text
        """;

    /// <summary>Reads the arguments; throws <see cref="OptionException"/> for anything it cannot run.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign only: --data-dir=/a=b gives the name --data-dir and
            // the value /a=b. The test eq > 2 demands at least one character after the dashes, so
            // --=x stays whole and ends as an unknown option, as does -h=1.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Gives the current option's value, from behind the equals sign or from the next
            // argument. The second way advances the loop's own index so that the value is not read
            // as an option afterwards; call it once per option, or it takes a further argument.
            string Value()
            {
                // --shots= gives an empty string here, not null, so it counts as a value and is
                // left to the option's own check to refuse.
                if (inline != null) return inline;
                // A following argument with two dashes is taken for the next option, so --shots
                // --demo reports a missing value. A single dash passes, which lets --seed -5 work;
                // a value that itself begins with two dashes must be written with the equals sign.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{name} needs a value");
                return args[++i];
            }

            // Switches call this first, so --demo=false is an error and does not quietly turn the
            // demo on.
            void NoValue()
            {
                if (inline != null) throw new OptionException($"{name} takes no value");
            }

            switch (name)
            {
                // An option given twice keeps its last value, since each copy overwrites the
                // property.
                case "--data-dir": o = o with { DataDir = NonEmpty(name, Value()) }; break;
                case "--shots": o = o with { ShotsDir = NonEmpty(name, Value()) }; break;
                case "--quit-after": o = o with { QuitAfter = Seconds(name, Value()) }; break;
                case "--seed": o = o with { Seed = Integer(name, Value()) }; break;
                case "--store": o = o with { Store = Answer(name, Value()) }; break;
                case "--ads": o = o with { Ads = AdsMode(name, Value()) }; break;
                case "--offline": NoValue(); o = o with { Offline = true }; break;
                case "--log-sounds": o = o with { SoundLogDir = NonEmpty(name, Value()) }; break;
                case "--backend": o = o with { Backend = BackendAddress(name, Value()) }; break;
                case "--device-id": o = o with { DeviceId = DeviceIdValue(name, Value()) }; break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--demo": NoValue(); o = o with { Demo = true }; break;
                case "--bench": NoValue(); o = o with { Bench = true }; break;
                // Unlike the other options, this one collects: every use appends its word to a new
                // list.
                case "--bench-only": o = o with { BenchOnly = [.. o.BenchOnly, NonEmptyWord(name, Value())] }; break;
                case "--difficulty-table": NoValue(); o = o with { DifficultyTable = true }; break;
                case "--dump-store": NoValue(); o = o with { DumpStore = true }; break;
                case "--showcase": NoValue(); o = o with { Showcase = true }; break;
                case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                default:
                    // Quotes the whole argument, including anything after an equals sign, so the
                    // user sees what was typed.
                    throw new OptionException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        // Checked after the loop so that the order of the options does not matter: --bench-only
        // may come before --bench.
        if (o.BenchOnly.Count > 0 && !o.Bench) throw new OptionException("--bench-only needs --bench");
        if (o.ShotsDir != null && !o.Demo && !o.Bench) throw new OptionException("--shots needs --demo (pictures are taken at the autopilot's checkpoints) or --bench");
        return o;
    }

    /// <summary>
    /// Refuses blank text but returns the folder exactly as given, untrimmed, and does not look at
    /// the disk.
    /// </summary>
    static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionException($"{name} needs a folder, not an empty value") : value;

    static string NonEmptyWord(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionException($"{name} needs part of a figure's name, not an empty value") : value.Trim();

    /// <summary>
    /// Any casing of off becomes the BackendOff constant, so later code can compare with it
    /// exactly. Anything else must be an absolute http or https address.
    /// </summary>
    static string BackendAddress(string name, string value)
    {
        var v = value.Trim();
        if (v.Equals(BackendOff, StringComparison.OrdinalIgnoreCase)) return BackendOff;
        // Query, fragment and user info are refused, because the cut below would otherwise drop
        // the first two without a word.
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new OptionException($"{name} needs off or an address such as http://127.0.0.1:5080, not '{value}'");
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    static string DeviceIdValue(string name, string value)
    {
        var v = value.Trim();
        // The length is measured after trimming, so blank text fails as length 0; control
        // characters inside the id are refused too.
        if (v.Length is 0 or > 100 || v.Any(char.IsControl))
            throw new OptionException($"{name} needs 1 to 100 printable characters, not '{value}'");
        return v;
    }

    static StoreAnswer Answer(string name, string value) =>
        StoreSettings.TryParseAnswer(value, out var answer) ? answer
            : throw new OptionException($"{name} needs ask, succeed, cancel or fail, not '{value}'");

    /// <summary>
    /// Tries the mode on a throwaway settings object, so the accepted words are exactly those
    /// AdNetworkSettings knows. The launcher applies the returned text to the real settings later.
    /// </summary>
    static string AdsMode(string name, string value) =>
        new AdNetworkSettings().TryApplyMode(value) ? value.Trim().ToLowerInvariant()
            : throw new OptionException($"{name} needs fill or nofill, not '{value}'");

    static double Seconds(string name, string value)
    {
        // The invariant culture makes 1.5 mean the same on every system, and 1e3 is accepted as
        // 1000. NaN and infinity can come out of a successful parse, hence the separate IsFinite
        // test; zero is refused as well.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
            throw new OptionException($"{name} needs a positive number of seconds, not '{value}'");
        return s;
    }

    static int Integer(string name, string value)
    {
        // Only a leading sign is allowed besides digits, so spaces, separators and decimals fail.
        // So does a number outside the int range, such as 3000000000, which is refused and not
        // wrapped.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new OptionException($"{name} needs a whole number between {int.MinValue} and {int.MaxValue}, not '{value}'");
        return n;
    }
}
