namespace Marksman.Server;

/// <summary>
/// Everything an operator can set. Read from settings.json in the data folder, then from
/// MARKSMAN_* environment variables, then from the command line; tests build one directly.
/// </summary>
public sealed class ServerSettings
{
    public string Urls { get; set; } = "http://127.0.0.1:5080";
    public string DataDir { get; set; } = ".data/server";
    /// <summary>A PostgreSQL connection string; empty means SQLite in the data folder.</summary>
    public string Db { get; set; } = "";
    /// <summary>Base address put into content links; empty means the address the client used.</summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>Empty accepts any title id at login; otherwise logins must name this one.</summary>
    public string TitleId { get; set; } = "";
    public int SessionHours { get; set; } = 24;
    public int ContentLinkMinutes { get; set; } = 15;

    public int MaxRequestBytes { get; set; } = 256 * 1024;
    public int MaxUserDataKeysPerCall { get; set; } = 10;
    public int MaxUserDataValueLength { get; set; } = 10_000;
    public int MaxKeyLength { get; set; } = 100;
    public int MaxStatisticsPerCall { get; set; } = 25;

    /// <summary>
    /// The most one post may raise a statistic's total by: what one mission can add (the largest
    /// level has 16 enemies). 0 turns the check off.
    /// </summary>
    public int MaxStatisticIncrease { get; set; } = 16;

    /// <summary>
    /// The shortest mission, in seconds: the rise a post may make grows by a mission's worth for
    /// each such span since the total last changed (or since the account was made), so totals
    /// played up offline are taken when the player is back, while a forged total is not.
    /// </summary>
    public int StatisticSecondsPerMission { get; set; } = 20;

    /// <summary>SQLite's write-ahead log is restarted past this size and trimmed back to it.</summary>
    public int SqliteLogLimitMegabytes { get; set; } = 64;

    /// <summary>Requests per window; 0 turns a limit off. Counted in memory on SQLite, in the database on PostgreSQL (shared by its processes).</summary>
    public int RateLimitPerTicket { get; set; } = 300;
    public int RateLimitPerAddress { get; set; } = 3000;
    public int RateLimitWindowSeconds { get; set; } = 60;

    /// <summary>Aggregation of statistics the operator has not configured: Max, Last or Sum.</summary>
    public string DefaultAggregation { get; set; } = "Max";

    /// <summary>Country of players whose address matches no range (two letters, or empty).</summary>
    public string DefaultCountryCode { get; set; } = "";
    /// <summary>Address ranges to countries, e.g. "203.0.113.0/24=AU"; the first match wins.</summary>
    public List<string> CountryRanges { get; set; } = [];

    /// <summary>A database with nothing in it gets the demo catalogue of recommended games on start.</summary>
    public bool SeedDemoCatalogue { get; set; } = true;

    public string PromotionUser { get; set; } = "pixie";
    public string PromotionPassword { get; set; } = "mossgardens";

    /// <summary>Key of the admin HTTP paths; empty turns them off (the local command still works).</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>The store's public key for purchase receipts: PEM text, or Base64 of the DER key.</summary>
    public string GooglePlayPublicKey { get; set; } = "";

    /// <summary>A PFX or PEM certificate for HTTPS addresses, and its password when it has one.</summary>
    public string HttpsCertificate { get; set; } = "";
    public string HttpsCertificateKey { get; set; } = "";
    public string HttpsCertificatePassword { get; set; } = "";

    public ServerSettings Clone()
    {
        var copy = (ServerSettings)MemberwiseClone();
        copy.CountryRanges = [.. CountryRanges];
        return copy;
    }
}
