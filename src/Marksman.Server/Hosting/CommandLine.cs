/*
 * Splits arguments into valued options, switches and plain words against lists the caller
 * supplies, so each command decides what it accepts. Parse is the only step that fills the object;
 * the indexer, Has and Int then read from it.
 */
namespace Marksman.Server;

/// <summary>Options of the form --name VALUE. Anything else is a usage error, reported in one line.</summary>
public sealed class CommandLine
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly HashSet<string> flags = new(StringComparer.Ordinal);

    public List<string> Words { get; } = [];

    public static CommandLine Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> valued, IReadOnlyCollection<string>? switches = null)
    {
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                // Splits at the first '=' only, so --db=Host=x gives --db the value "Host=x".
                var eq = a.IndexOf('=');
                var name = eq > 0 ? a[..eq] : a;
                if (valued.Contains(name))
                {
                    // A repeated option keeps its last value. In the spaced form the next argument
                    // is taken as it is, even if it starts with "--".
                    if (eq > 0) cl.values[name] = a[(eq + 1)..];
                    else if (i + 1 < args.Count) cl.values[name] = args[++i];
                    else throw new UsageException($"option {name} needs a value");
                }
                else if (switches?.Contains(name) == true && eq < 0) cl.flags.Add(name);
                else throw new UsageException($"unknown option '{a}' (see --help)");
            }
            else cl.Words.Add(a);
        }
        return cl;
    }

    public string? this[string name] => values.GetValueOrDefault(name);
    public bool Has(string flag) => flags.Contains(flag);

    /// <summary>
    /// An absent option gives the fallback; text that is not a number, or is outside the int range,
    /// is a usage error.
    /// </summary>
    public int Int(string name, int fallback) =>
        this[name] is not { } v ? fallback : int.TryParse(v, out var n) ? n : throw new UsageException($"option {name} needs a number, not '{v}'");
}

/// <summary>
/// Thrown for a mistake on the command line; Entry prints its message and returns 2.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
