/*
 * Keeps the older service's scores, sessions and key beside the game's players, with its SQL
 * written out here. A player needs no row in older_users: reads fill the gap from players, and
 * SetScoreAsync adds the row with the first score. Each call uses its own connection, and nothing
 * is kept in memory between calls.
 */
namespace Kobu.Server.Data;

using Dapper;
using Npgsql;

/// <summary>The older service's data in the game's PostgreSQL database, shared by every server on it.</summary>
internal sealed class PostgresOlderStore(NpgsqlDataSource source, TimeProvider clock) : IOlderStore
{
    /// <summary>
    /// Queries that use these columns must name players p and older_users o. For a player without
    /// an older_users row, COALESCE gives a score of 0 and the player's creation time for both
    /// times.
    /// </summary>
    private const string UserColumns =
        "p.id AS Id, p.username AS Username, COALESCE(o.score, 0) AS Score, " +
        "COALESCE(o.created_at, p.created_at) AS CreatedAtTicks, COALESCE(o.updated_at, p.created_at) AS UpdatedAtTicks";

    public Task MigrateAsync(CancellationToken ct) => PostgresOlderSchema.MigrateAsync(source, clock, ct);

    public async Task<IReadOnlyList<OlderUserRecord>> GetUsersAsync(int limit, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        var users = (await connection.QueryAsync<OlderUserRecord>(new CommandDefinition(
            $"""
            SELECT {UserColumns}
            FROM older_users o JOIN players p ON p.id = o.player_id
            WHERE o.score > 0
            ORDER BY o.score DESC, o.updated_at, o.player_id
            LIMIT @limit;
            """,
            new { limit }, cancellationToken: ct))).AsList();
        // With a limit of 50 and 20 scored players, up to 30 more follow in id order. The two
        // filters, above 0 and equal to 0, exclude each other, so they can share one list.
        if (users.Count < limit)
        {
            users.AddRange(await connection.QueryAsync<OlderUserRecord>(new CommandDefinition(
                $"""
                SELECT {UserColumns}
                FROM players p LEFT JOIN older_users o ON o.player_id = p.id
                WHERE COALESCE(o.score, 0) = 0
                ORDER BY p.id
                LIMIT @rest;
                """,
                new { rest = limit - users.Count }, cancellationToken: ct)));
        }

        return users;
    }

    /// <summary>
    /// Sets the score, even to a lower one, and returns the user as stored.
    /// </summary>
    public async Task<OlderUserRecord> SetScoreAsync(long playerId, int score, DateTimeOffset at, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        var ticks = at.UtcTicks;
        // The insert selects from players, so an unknown id adds nothing instead of breaking the
        // foreign key. On a conflict created_at stays as it was, while the score and update time
        // are replaced.
        await connection.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO older_users (player_id, score, created_at, updated_at)
            SELECT id, @score, created_at, @ticks FROM players WHERE id = @playerId
            ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at;
            """,
            new { playerId, score, ticks }, cancellationToken: ct));
        // An unknown player surfaces here, as QuerySingleAsync throws when no row comes back.
        return await connection.QuerySingleAsync<OlderUserRecord>(new CommandDefinition(
            $"SELECT {UserColumns} FROM players p LEFT JOIN older_users o ON o.player_id = p.id WHERE p.id = @playerId;",
            new { playerId }, cancellationToken: ct));
    }

    public async Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        // Clears this player's expired sessions before adding the new one, which keeps the table
        // from growing with each sign-in. A session that expires exactly at now counts as expired.
        await connection.ExecuteAsync(new CommandDefinition(
            """
            DELETE FROM older_sessions WHERE player_id = @PlayerId AND expires_at <= @now;
            INSERT INTO older_sessions (access_hash, refresh_hash, player_id, expires_at)
            VALUES (@AccessHash, @RefreshHash, @PlayerId, @expires);
            """,
            new { session.PlayerId, session.AccessHash, session.RefreshHash, now = now.UtcTicks, expires = session.ExpiresAt.UtcTicks },
            cancellationToken: ct));
    }

    /// <summary>
    /// Finds the session whether or not it has expired; the caller must compare ExpiresAtTicks with
    /// the time. An unknown hash gives null.
    /// </summary>
    public async Task<OlderSessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<OlderSessionLookup>(new CommandDefinition(
            "SELECT player_id AS PlayerId, expires_at AS ExpiresAtTicks FROM older_sessions WHERE access_hash = @accessHash;",
            new { accessHash }, cancellationToken: ct));
    }

    /// <summary>
    /// The key passed in is a proposal: the stored one comes back, so servers that race with
    /// different keys end up with the same one.
    /// </summary>
    public async Task<string> KeepApiKeyAsync(string made, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        // The first server to get here keeps its key; every later one reads that one.
        await connection.ExecuteAsync(new CommandDefinition(
            "INSERT INTO older_settings (name, value) VALUES ('api_key', @made) ON CONFLICT (name) DO NOTHING;",
            new { made }, cancellationToken: ct));
        return await connection.QuerySingleAsync<string>(new CommandDefinition(
            "SELECT value FROM older_settings WHERE name = 'api_key';", cancellationToken: ct));
    }

    /// <summary>
    /// The row is deleted outright, so a second call with the same hash gives false.
    /// </summary>
    public async Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        return await connection.ExecuteAsync(new CommandDefinition(
            "DELETE FROM older_sessions WHERE access_hash = @accessHash;", new { accessHash }, cancellationToken: ct)) == 1;
    }
}
