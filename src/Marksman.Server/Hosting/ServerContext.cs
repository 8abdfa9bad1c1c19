/*
 * Builds the stores, limiter, country resolver and receipt validator once from the settings and
 * shares them through read-only properties. The stores work on the same Database, and Now and the
 * limiter use the same clock, so a test clock moves both together.
 */
namespace Marksman.Server;

/// <summary>What every request handler needs: settings, clock, stores and the checks.</summary>
public sealed class ServerContext
{
    /// <summary>
    /// Keeps the database it is given without disposing it.
    /// </summary>
    public ServerContext(ServerSettings settings, Database db, TimeProvider clock)
    {
        Settings = settings;
        Db = db;
        Clock = clock;
        Players = new PlayerStore(db);
        Statistics = new StatisticStore(db, StatisticDefinition.ParseAggregation(settings.DefaultAggregation));
        Title = new TitleStore(db);
        // One process per SQLite file counts in memory; processes sharing a PostgreSQL count there.
        Limits = db.Dialect.SingleWriter
            ? new RateLimiter(clock, settings.RateLimitWindowSeconds)
            : new SharedRateLimiter(db, clock, settings.RateLimitWindowSeconds);
        Countries = new CountryResolver(settings.CountryRanges, settings.DefaultCountryCode);
        Receipts = new ReceiptValidator(settings.GooglePlayPublicKey);
    }

    public ServerSettings Settings { get; }
    public Database Db { get; }
    public TimeProvider Clock { get; }
    public PlayerStore Players { get; }
    public StatisticStore Statistics { get; }
    public TitleStore Title { get; }
    public IRequestLimiter Limits { get; }
    public CountryResolver Countries { get; }
    public ReceiptValidator Receipts { get; }

    /// <summary>
    /// Read from the clock on every call, in Unix milliseconds; keep the value in a variable where
    /// several steps must agree on one time.
    /// </summary>
    public long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// UTC with exactly three decimals: 1500 gives 1970-01-01T00:00:01.500Z. The Z is literal text,
    /// correct because the value is taken as UTC first.
    /// </summary>
    public static string Iso(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
