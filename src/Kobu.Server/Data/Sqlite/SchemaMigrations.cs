/*
 * Brings a SQLite file to the schema the game store works on. MigrateAsync first switches the file
 * to a WAL journal on a connection of its own, then hands the step list to SchemaSteps.Apply as
 * one write job, which runs the steps that the schema_version table does not record yet. Readers
 * count on WAL to go on reading while the writer commits. The older service's tables are numbered
 * in a version table of their own and are not touched here.
 */
namespace Kobu.Server.Data.Sqlite;

using Dapper;

/// <summary>
/// The schema, as numbered steps applied in order at start-up. A step, once shipped, never changes:
/// a later change is a new step. Times are stored as UTC ticks.
/// </summary>
internal static class SchemaMigrations
{
    /// <summary>
    /// A step's number is its position plus one, so the first element is version 1. A database
    /// recorded at version 2 runs only the third and fourth elements; inserting or reordering
    /// entries would shift the numbers and make such a database skip or repeat a step. New steps
    /// therefore go at the end. A step also has to work on tables that already hold rows, which is
    /// why added NOT NULL columns carry a default.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id              INTEGER PRIMARY KEY,
            username        TEXT    NOT NULL COLLATE NOCASE UNIQUE,
            password_hash   TEXT    NOT NULL,
            wallet_id       TEXT    NOT NULL UNIQUE,
            status          TEXT    NOT NULL DEFAULT 'active',
            default_pet_id  INTEGER NULL,
            best_score      INTEGER NOT NULL DEFAULT 0,
            best_at         INTEGER NULL,
            claimable       INTEGER NOT NULL DEFAULT 0,
            created_at      INTEGER NOT NULL
        );
        -- best_at is set by the first win; the board reads its top rows, names included, off this index alone.
        CREATE INDEX ix_players_scoreboard ON players (best_score DESC, best_at, id, username) WHERE best_at IS NOT NULL;

        CREATE TABLE pets (
            id           INTEGER PRIMARY KEY,
            player_id    INTEGER NOT NULL REFERENCES players (id),
            token_id     INTEGER NOT NULL UNIQUE,
            design_id    INTEGER NOT NULL,
            name         TEXT    NOT NULL,
            description  TEXT    NOT NULL,
            image        TEXT    NOT NULL,
            design_name  TEXT    NOT NULL,
            created_at   INTEGER NOT NULL
        );
        CREATE INDEX ix_pets_player ON pets (player_id);

        CREATE TABLE sessions (
            access_hash   BLOB    NOT NULL PRIMARY KEY,
            refresh_hash  BLOB    NOT NULL UNIQUE,
            player_id     INTEGER NOT NULL REFERENCES players (id),
            expires_at    INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX ix_sessions_player ON sessions (player_id, expires_at);

        CREATE TABLE games (
            id          INTEGER PRIMARY KEY,
            player_id   INTEGER NOT NULL REFERENCES players (id),
            pet_id      INTEGER NOT NULL REFERENCES pets (id),
            token_id    INTEGER NOT NULL,
            status      TEXT    NOT NULL DEFAULT 'open',
            score       INTEGER NULL,
            opened_at   INTEGER NOT NULL,
            closed_at   INTEGER NULL
        );
        CREATE INDEX ix_games_player ON games (player_id);
        """,
        """
        -- Sessions before this step may be refreshed until their access token expires.
        ALTER TABLE sessions ADD COLUMN refresh_expires_at INTEGER NOT NULL DEFAULT 0;
        UPDATE sessions SET refresh_expires_at = expires_at;
        CREATE INDEX ix_sessions_refresh ON sessions (player_id, refresh_expires_at);
        CREATE INDEX ix_games_open ON games (player_id, opened_at) WHERE status = 'open';

        CREATE TABLE attempts (
            key           TEXT    NOT NULL PRIMARY KEY,
            window_start  INTEGER NOT NULL,
            count         INTEGER NOT NULL
        ) WITHOUT ROWID;

        CREATE TABLE sign_in_failures (
            username_key  TEXT    NOT NULL PRIMARY KEY,
            failures      INTEGER NOT NULL,
            locked_until  INTEGER NULL
        ) WITHOUT ROWID;
        """,
        """
        -- Refreshes chain sessions into families; a used refresh token is marked, not dropped, so its replay is seen.
        ALTER TABLE sessions ADD COLUMN family BLOB NULL;
        ALTER TABLE sessions ADD COLUMN used_at INTEGER NULL;
        UPDATE sessions SET family = refresh_hash;
        CREATE INDEX ix_sessions_family ON sessions (family);

        -- Failures count per account and client address, and only recent ones: the old per-account rows go.
        DELETE FROM sign_in_failures;
        ALTER TABLE sign_in_failures ADD COLUMN last_failure_at INTEGER NULL;
        CREATE INDEX ix_sign_in_failures_age ON sign_in_failures (last_failure_at);
        """,
        """
        -- Judged closes: the chart each was played on, and the replays that closed games.
        ALTER TABLE games ADD COLUMN verified INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE games ADD COLUMN chart TEXT NULL;
        ALTER TABLE games ADD COLUMN song INTEGER NULL;
        CREATE INDEX ix_games_chart ON games (chart, score) WHERE verified = 1 AND status = 'win';
        CREATE INDEX ix_games_verified ON games (player_id, score) WHERE verified = 1 AND status = 'win';
        CREATE TABLE replays (
            hash     TEXT    NOT NULL PRIMARY KEY,
            game_id  INTEGER NOT NULL REFERENCES games (id)
        ) WITHOUT ROWID;
        """,
    ];

    /// <summary>
    /// Numbering starts at 1 without gaps, so the count of steps is also the highest version, 4
    /// with this list.
    /// </summary>
    public static int LatestVersion => Steps.Length;

    /// <summary>
    /// Running it again on an up-to-date file changes nothing: the journal is already WAL and no
    /// step is left to apply. A file with a higher version than LatestVersion makes Apply throw.
    /// </summary>
    public static async Task MigrateAsync(SqliteDatabase database, TimeProvider clock, CancellationToken ct)
    {
        await using (var connection = await database.OpenAsync(ct))
        {
            // WAL is a property of the file; it has to be switched outside any transaction.
            var mode = await connection.ExecuteScalarAsync<string>("PRAGMA journal_mode = WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException($"The database {database.FilePath} cannot use a WAL journal (it reports \"{mode}\").");
            }
        }

        // All pending steps and their version rows share one savepoint. If a file at version 1
        // fails in step 3, step 2 is undone with it and the file stays at version 1, ready for
        // another try.
        await database.WriteAsync(context =>
            SchemaSteps.Apply(context.Connection, context.Transaction, "schema_version", Steps, "schema", database.FilePath, clock), ct);
    }
}
