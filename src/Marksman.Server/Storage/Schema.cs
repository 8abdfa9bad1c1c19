/*
 * Holds the whole table layout as one SQL script and runs it in a single write transaction. Text
 * fills in the dialect's key, blob and table-option words, and CreateAsync sends the result
 * through Database.WriteAsync. Each statement creates only what is missing, so running it again on
 * a complete database changes nothing.
 */
namespace Marksman.Server;

/// <summary>The tables, created when missing. One text for both databases, with the dialect's few words.</summary>
public static class Schema
{
    /// <summary>
    /// IF NOT EXISTS looks at the name alone: a column added here does not reach a table that
    /// already exists. No foreign keys are declared, so the database does not check that a
    /// player_no or stat_id has its parent row. The unique index statistics_rank forbids two rows
    /// of one statistic with the same sort_key, while display_name may be null for many players
    /// despite being UNIQUE.
    /// </summary>
    public static string Text(SqlDialect d) => $"""
        CREATE TABLE IF NOT EXISTS players (
            player_no {d.AutoKey},
            id TEXT NOT NULL UNIQUE,
            custom_id TEXT NOT NULL UNIQUE,
            display_name TEXT UNIQUE,
            avatar_url TEXT,
            country_code TEXT,
            created_at BIGINT NOT NULL,
            last_login_at BIGINT,
            data_version BIGINT NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash TEXT PRIMARY KEY,
            player_no BIGINT NOT NULL,
            expires_at BIGINT NOT NULL
        ){d.KeyedTable};
        CREATE INDEX IF NOT EXISTS sessions_expiry ON sessions (expires_at);
        CREATE INDEX IF NOT EXISTS sessions_player ON sessions (player_no);
        CREATE TABLE IF NOT EXISTS statistic_defs (
            stat_id {d.AutoKey},
            name TEXT NOT NULL UNIQUE,
            aggregation TEXT NOT NULL,
            version BIGINT NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS statistics (
            stat_id BIGINT NOT NULL,
            player_no BIGINT NOT NULL,
            value BIGINT NOT NULL,
            sort_key BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (stat_id, player_no)
        ){d.KeyedTable};
        CREATE UNIQUE INDEX IF NOT EXISTS statistics_rank ON statistics (stat_id, sort_key);
        CREATE INDEX IF NOT EXISTS statistics_player ON statistics (player_no);
        CREATE TABLE IF NOT EXISTS rank_nodes (
            stat_id BIGINT NOT NULL,
            lvl INTEGER NOT NULL,
            prefix BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY (stat_id, lvl, prefix)
        ){d.KeyedTable};
        CREATE TABLE IF NOT EXISTS user_data (
            player_no BIGINT NOT NULL,
            data_key TEXT NOT NULL,
            data_value TEXT NOT NULL,
            permission TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_no, data_key)
        ){d.KeyedTable};
        CREATE TABLE IF NOT EXISTS title_data (
            data_key TEXT PRIMARY KEY,
            data_value TEXT NOT NULL,
            updated_at BIGINT NOT NULL
        ){d.KeyedTable};
        CREATE TABLE IF NOT EXISTS content_files (
            file_key TEXT PRIMARY KEY,
            body {d.BlobType} NOT NULL,
            updated_at BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS content_links (
            token_hash TEXT PRIMARY KEY,
            file_key TEXT NOT NULL,
            expires_at BIGINT NOT NULL
        ){d.KeyedTable};
        CREATE INDEX IF NOT EXISTS content_links_expiry ON content_links (expires_at);
        CREATE TABLE IF NOT EXISTS title_events (
            event_id TEXT PRIMARY KEY,
            player_no BIGINT NOT NULL,
            name TEXT NOT NULL,
            body TEXT,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS receipts (
            order_id TEXT PRIMARY KEY,
            player_no BIGINT NOT NULL,
            product_id TEXT,
            created_at BIGINT NOT NULL
        ){d.KeyedTable};
        CREATE TABLE IF NOT EXISTS rate_counts (
            counter_key TEXT NOT NULL,
            window_start BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY (counter_key, window_start)
        ){d.KeyedTable};
        CREATE TABLE IF NOT EXISTS promotion_lists (
            config_name TEXT PRIMARY KEY,
            version BIGINT NOT NULL,
            items TEXT NOT NULL
        ){d.KeyedTable};
        """;

    /// <summary>
    /// The work may run more than once, after a retryable error or a failed SQLite batch; IF NOT
    /// EXISTS and the rollback in between make that harmless.
    /// </summary>
    public static Task CreateAsync(Database db) => db.WriteAsync(async (c, tx) =>
    {
        // PostgreSQL holds this advisory lock until the transaction ends, so it must come first
        // and in the same transaction: a second process waits here, then finds the tables made.
        // SQLite's text is empty and skipped, since its write transaction already shuts out other
        // writers.
        if (db.Dialect.SchemaLock.Length > 0) await Database.ExecuteAsync(c, tx, db.Dialect.SchemaLock);
        // Both databases can roll back table creation, so a failure midway leaves none of this
        // run's tables behind.
        await Database.ExecuteAsync(c, tx, Text(db.Dialect));
    });
}
