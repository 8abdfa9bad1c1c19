/*
 * Supplies each test server with settings that point at an empty store, plus a function that
 * removes that store again. Both feeds the theories, and SkipIfMissing turns the PostgreSQL rows
 * into skips when no connection is configured. The caller must stop its server before calling
 * Remove, which deletes the data underneath it.
 */
using Npgsql;

namespace Marksman.Server.Tests;

/// <summary>Each store-dependent test runs once per store; the PostgreSQL runs skip, visibly, without MARKSMAN_TEST_PG.</summary>
public static class Stores
{
    public const string Variable = "MARKSMAN_TEST_PG";

    /// <summary>
    /// An empty variable counts as not set.
    /// </summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static TheoryData<StoreKind> Both => new() { StoreKind.Sqlite, StoreKind.Postgres };

    public static void SkipIfMissing(StoreKind kind) =>
        Skip.If(kind == StoreKind.Postgres && PostgresConnection == null,
            $"{Variable} is not set, so the PostgreSQL half is skipped (scripts/with-postgres.sh sets it)");

    /// <summary>A fresh, empty place to store: a temp folder for SQLite, a new schema for PostgreSQL.</summary>
    public static async Task<(ServerSettings Settings, Func<Task> Remove)> FreshAsync(StoreKind kind)
    {
        // Skips before anything is created, so there is nothing to clean up.
        SkipIfMissing(kind);
        var dir = Path.Combine(Path.GetTempPath(), "marksman-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var settings = new ServerSettings { DataDir = dir, Urls = "http://127.0.0.1:0", SeedDemoCatalogue = false };
        if (kind == StoreKind.Sqlite)
            return (settings, () => { TryDelete(dir); return Task.CompletedTask; });

        // An identifier cannot be an SQL parameter, so the name goes into the statement as text; a
        // letter, an underscore and hex digits need no quoting.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(PostgresConnection))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        settings.Db = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema }.ConnectionString;
        return (settings, async () =>
        {
            // Closes idle pooled connections that still point at the schema.
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(PostgresConnection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
            TryDelete(dir);
        });
    }

    static void TryDelete(string dir)
    {
        // A file still in use leaves the folder behind but does not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
