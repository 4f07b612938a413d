/*
 * Creates and upgrades the older service's tables in one transaction: it takes a lock, lets
 * SchemaSteps apply the steps and commits. If a step fails, the whole run rolls back. The tables
 * refer to players, so the game's schema has to be in place first.
 */
namespace Kobu.Server.Data.Postgres;

using Dapper;
using Npgsql;

/// <summary>
/// The older service's tables on PostgreSQL, numbered apart from the game's and migrated under an
/// advisory lock of their own, after the game's schema. A shipped step never changes. Times are UTC ticks.
/// </summary>
internal static class PostgresOlderSchema
{
    /// <summary>
    /// Servers must agree on this number to exclude one another, and another lock with the same
    /// number in this database would block migrations.
    /// </summary>
    private const long MigrationLock = 0x4B6F624F;

    /// <summary>
    /// The partial index on older_users has the filter and order of the store's ranking query;
    /// change them together.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE older_users (
            player_id   BIGINT  PRIMARY KEY REFERENCES players (id),
            score       INTEGER NOT NULL DEFAULT 0,
            created_at  BIGINT  NOT NULL,
            updated_at  BIGINT  NOT NULL
        );
        CREATE INDEX ix_older_users_score ON older_users (score DESC, updated_at, player_id) WHERE score > 0;

        CREATE TABLE older_sessions (
            access_hash   BYTEA   NOT NULL PRIMARY KEY,
            refresh_hash  BYTEA   NOT NULL UNIQUE,
            player_id     BIGINT  NOT NULL REFERENCES players (id),
            expires_at    BIGINT  NOT NULL
        );
        CREATE INDEX ix_older_sessions_player ON older_sessions (player_id, expires_at);

        -- Servers sharing the database share the key they made.
        CREATE TABLE older_settings (
            name   TEXT NOT NULL PRIMARY KEY,
            value  TEXT NOT NULL
        );
        """,
    ];

    public static async Task MigrateAsync(NpgsqlDataSource source, TimeProvider clock, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The lock lasts until the transaction ends, so it needs no release. A second server waits
        // here and then finds the first one's steps committed.
        await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@MigrationLock);", new { MigrationLock }, transaction);
        SchemaSteps.Apply(connection, transaction, "older_schema_version", Steps, "older-service schema", "", clock);
        await transaction.CommitAsync(ct);
    }
}
