namespace Kobu.Server.Data.Sqlite;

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
        database.WriteAsync(context => SchemaSteps.Apply(
            context.Connection, context.Transaction, "older_schema_version", Steps, "older-service schema", database.FilePath, clock), ct);
}
