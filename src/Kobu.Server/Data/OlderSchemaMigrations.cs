namespace Kobu.Server.Data;

using Dapper;

/// <summary>
/// The older service's tables, numbered apart from the game's so the two schemas grow on their own.
/// A shipped step never changes. Times are UTC ticks.
/// </summary>
internal static class OlderSchemaMigrations
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE older_users (
            player_id   INTEGER PRIMARY KEY REFERENCES players (id),
            score       INTEGER NOT NULL DEFAULT 0,
            created_at  INTEGER NOT NULL,
            updated_at  INTEGER NOT NULL
        );
        CREATE INDEX ix_older_users_score ON older_users (score DESC, updated_at, player_id) WHERE score > 0;

        CREATE TABLE older_sessions (
            access_hash   BLOB    NOT NULL PRIMARY KEY,
            refresh_hash  BLOB    NOT NULL UNIQUE,
            player_id     INTEGER NOT NULL REFERENCES players (id),
            expires_at    INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX ix_older_sessions_player ON older_sessions (player_id, expires_at);
        """,
    ];

    public static Task MigrateAsync(SqliteDatabase database, TimeProvider clock, CancellationToken ct) =>
        database.WriteAsync(context =>
        {
            var (connection, transaction) = (context.Connection, context.Transaction);
            connection.Execute(
                "CREATE TABLE IF NOT EXISTS older_schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at INTEGER NOT NULL);",
                transaction: transaction);
            var current = connection.ExecuteScalar<long>("SELECT COALESCE(MAX(version), 0) FROM older_schema_version;", transaction: transaction);
            if (current > Steps.Length)
            {
                throw new InvalidOperationException(
                    $"The database {database.FilePath} has older-service schema version {current}, newer than this server knows ({Steps.Length}).");
            }

            for (var version = (int)current + 1; version <= Steps.Length; version++)
            {
                connection.Execute(Steps[version - 1], transaction: transaction);
                connection.Execute(
                    "INSERT INTO older_schema_version (version, applied_at) VALUES (@version, @at);",
                    new { version, at = clock.GetUtcNow().UtcTicks }, transaction);
            }

            return Steps.Length;
        }, ct);
}
