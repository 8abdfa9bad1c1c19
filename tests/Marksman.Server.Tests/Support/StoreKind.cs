/*
 * Names the two databases that store-dependent tests run against.
 */
namespace Marksman.Server.Tests;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
