/*
 * Parses the table once at construction, rejecting a malformed line with an exception, then
 * answers each lookup by scanning the ranges in table order. Where ranges overlap the earlier line
 * wins, so narrow ranges belong before wide ones.
 */
using System.Net;

namespace Marksman.Server;

/// <summary>A player's country from the operator's table of address ranges, never from the client.</summary>
public sealed class CountryResolver
{
    readonly List<(IPNetwork Range, string Country)> ranges = [];
    readonly string? fallback;

    public CountryResolver(IEnumerable<string> table, string fallback)
    {
        foreach (var line in table)
        {
            var parts = line.Split('=', 2, StringSplitOptions.TrimEntries);
            if (parts.Length != 2 || !IPNetwork.TryParse(parts[0], out var net) || !IsCode(parts[1]))
                throw new ArgumentException($"country range '{line}' is not of the form ADDRESS/BITS=CC");
            ranges.Add((net, parts[1].ToUpperInvariant()));
        }
        // An empty fallback is allowed and kept as null, which Resolve then returns for a missing
        // or unmatched address.
        if (fallback.Length > 0 && !IsCode(fallback)) throw new ArgumentException($"country code '{fallback}' is not two letters");
        this.fallback = fallback.Length > 0 ? fallback.ToUpperInvariant() : null;
    }

    static bool IsCode(string s) => s.Length == 2 && s.All(char.IsAsciiLetter);

    public string? Resolve(IPAddress? address)
    {
        if (address != null)
        {
            // An IPv4 address in the mapped form ::ffff:a.b.c.d would not match an IPv4 range, so
            // it is unwrapped first.
            if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
            foreach (var (range, country) in ranges)
                if (range.Contains(address)) return country;
        }
        return fallback;
    }
}
