/*
 * Keeps the older service's scores and sessions in tables of their own, tied to the game's players
 * by player_id. An account needs no older_users row: reads fall back to score 0 and the account's
 * creation time, and SetScoreAsync adds the row on the first write. Sessions are looked up by
 * access hash and end by deletion, while the API key lives in a file outside the database.
 */
namespace Kobu.Server.Data;

using Dapper;

/// <summary>The older service's data in the game's SQLite file. Every value reaches SQL as a parameter.</summary>
internal sealed class SqliteOlderStore(SqliteDatabase database, TimeProvider clock) : IOlderStore
{
    /// <summary>
    /// Expects players as p and older_users as o. The COALESCE fallbacks matter under a LEFT JOIN,
    /// where an account without a record has NULL in each o column.
    /// </summary>
    private const string UserColumns =
        "p.id AS Id, p.username AS Username, COALESCE(o.score, 0) AS Score, " +
        "COALESCE(o.created_at, p.created_at) AS CreatedAtTicks, COALESCE(o.updated_at, p.created_at) AS UpdatedAtTicks";

    public Task MigrateAsync(CancellationToken ct) => OlderSchemaMigrations.MigrateAsync(database, clock, ct);

    public async Task<IReadOnlyList<OlderUserRecord>> GetUsersAsync(int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        // Scored accounts come off the score index; the rest, still at 0, by age. Sorting every account
        // on a computed score would read the whole table on each call.
        var users = (await connection.QueryAsync<OlderUserRecord>(
            $"""
            SELECT {UserColumns}
            FROM older_users o INDEXED BY ix_older_users_score JOIN players p ON p.id = o.player_id
            WHERE o.score > 0
            ORDER BY o.score DESC, o.updated_at, o.player_id
            LIMIT @limit;
            """,
            new { limit })).AsList();
        // With a limit of 10 and 4 scored accounts, the second query asks for 6. The filters,
        // above 0 and equal to 0, do not overlap, so it adds accounts the first one left out.
        if (users.Count < limit)
        {
            users.AddRange(await connection.QueryAsync<OlderUserRecord>(
                $"""
                SELECT {UserColumns}
                FROM players p LEFT JOIN older_users o ON o.player_id = p.id
                WHERE COALESCE(o.score, 0) = 0
                ORDER BY p.id
                LIMIT @rest;
                """,
                new { rest = limit - users.Count }));
        }

        return users;
    }

    public Task<OlderUserRecord> SetScoreAsync(long playerId, int score, DateTimeOffset at, CancellationToken ct) =>
        database.WriteAsync(context =>
        {
            var (connection, transaction) = (context.Connection, context.Transaction);
            var ticks = at.UtcTicks;
            // The record is born with the account's own creation time, as the list shows it before any write.
            connection.Execute(
                """
                INSERT INTO older_users (player_id, score, created_at, updated_at)
                SELECT id, @score, created_at, @ticks FROM players WHERE id = @playerId
                ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at;
                """,
                new { playerId, score, ticks }, transaction);
            // Read back inside the transaction, so the answer carries the stored created_at, which
            // an update leaves alone. For an unknown player the insert selects nothing and
            // QuerySingle throws.
            return connection.QuerySingle<OlderUserRecord>(
                $"SELECT {UserColumns} FROM players p LEFT JOIN older_users o ON o.player_id = p.id WHERE p.id = @playerId;",
                new { playerId }, transaction);
        }, ct);

    /// <summary>
    /// Removes this player's expired sessions before adding the new one; live ones remain, so a
    /// player can hold several.
    /// </summary>
    public Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            """
            DELETE FROM older_sessions WHERE player_id = @PlayerId AND expires_at <= @now;
            INSERT INTO older_sessions (access_hash, refresh_hash, player_id, expires_at)
            VALUES (@AccessHash, @RefreshHash, @PlayerId, @expires);
            """,
            new { session.PlayerId, session.AccessHash, session.RefreshHash, now = now.UtcTicks, expires = session.ExpiresAt.UtcTicks },
            context.Transaction), ct);

    /// <summary>
    /// Returns a session even after it has expired; the caller must check ExpiresAtTicks.
    /// </summary>
    public async Task<OlderSessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<OlderSessionLookup>(
            "SELECT player_id AS PlayerId, expires_at AS ExpiresAtTicks FROM older_sessions WHERE access_hash = @accessHash;",
            new { accessHash });
    }

    // Kept in the data folder beside the database: one server owns a SQLite folder.
    public Task<string> KeepApiKeyAsync(string made, CancellationToken ct) =>
        Task.FromResult(Older.OlderApiKeyFile.LoadOrKeep(Path.GetDirectoryName(database.FilePath)!, made));

    /// <summary>
    /// True only when a row was deleted, so revoking the same session again, or an unknown hash,
    /// gives false rather than an error.
    /// </summary>
    public Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            "DELETE FROM older_sessions WHERE access_hash = @accessHash;", new { accessHash }, context.Transaction) == 1, ct);
}
