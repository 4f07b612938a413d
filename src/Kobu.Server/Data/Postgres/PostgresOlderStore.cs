/*
 * Keeps the older service's users, sessions and key in PostgreSQL, with most of its SQL taken from
 * OlderStoreSql. Each call opens its own connection and holds no state between calls, so servers
 * meet only in the database. MigrateAsync must run first, after the game's own schema exists.
 */
namespace Kobu.Server.Data.Postgres;

using Dapper;
using Kobu.Server.Data.OlderStore;
using Kobu.Server.Data.Records;
using Npgsql;

/// <summary>The older service's data in the game's PostgreSQL database, shared by every server on it.</summary>
internal sealed class PostgresOlderStore(NpgsqlDataSource source, TimeProvider clock) : IOlderStore
{
    public Task MigrateAsync(CancellationToken ct) => PostgresOlderSchema.MigrateAsync(source, clock, ct);

    /// <summary>
    /// Lists scored players from the highest score down; equal scores go to the earlier update,
    /// then the lower id.
    /// </summary>
    public async Task<IReadOnlyList<OlderUserRecord>> GetUsersAsync(int limit, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        var users = (await connection.QueryAsync<OlderUserRecord>(new CommandDefinition(
            $"""
            SELECT {OlderStoreSql.UserColumns}
            FROM older_users o JOIN players p ON p.id = o.player_id
            WHERE o.score > 0
            ORDER BY o.score DESC, o.updated_at, o.player_id
            LIMIT @limit;
            """,
            new { limit }, cancellationToken: ct))).AsList();
        // Places left over go to players without a score. With a limit of 10 and 4 scored players,
        // rest is 6; a full list skips the second query.
        if (users.Count < limit)
        {
            users.AddRange(await connection.QueryAsync<OlderUserRecord>(new CommandDefinition(
                OlderStoreSql.UnscoredUsers, new { rest = limit - users.Count }, cancellationToken: ct)));
        }

        return users;
    }

    public async Task<OlderUserRecord> SetScoreAsync(long playerId, int score, DateTimeOffset at, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        await connection.ExecuteAsync(new CommandDefinition(
            OlderStoreSql.SetScore, new { playerId, score, ticks = at.UtcTicks }, cancellationToken: ct));
        // Reads the stored row back, so the caller gets what the database holds. QuerySingleAsync
        // throws if the player has none.
        return await connection.QuerySingleAsync<OlderUserRecord>(new CommandDefinition(
            OlderStoreSql.UserById, new { playerId }, cancellationToken: ct));
    }

    public async Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        await connection.ExecuteAsync(new CommandDefinition(
            OlderStoreSql.SaveSession, OlderStoreSql.SessionParameters(session, now), cancellationToken: ct));
    }

    public async Task<OlderSessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<OlderSessionLookup>(new CommandDefinition(
            OlderStoreSql.FindSession, new { accessHash }, cancellationToken: ct));
    }

    /// <summary>
    /// Returns the key in force, which may differ from the one passed in, so callers must go on
    /// with the result.
    /// </summary>
    public async Task<string> KeepApiKeyAsync(string made, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        // The first server to get here keeps its key; every later one reads that one.
        await connection.ExecuteAsync(new CommandDefinition(
            "INSERT INTO older_settings (name, value) VALUES ('api_key', @made) ON CONFLICT (name) DO NOTHING;",
            new { made }, cancellationToken: ct));
        // This has to follow the insert: by now a row exists, whichever server wrote it.
        return await connection.QuerySingleAsync<string>(new CommandDefinition(
            "SELECT value FROM older_settings WHERE name = 'api_key';", cancellationToken: ct));
    }

    /// <summary>
    /// True when this call removed the session, false when the hash matched nothing.
    /// </summary>
    public async Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        return await connection.ExecuteAsync(new CommandDefinition(
            OlderStoreSql.RevokeSession, new { accessHash }, cancellationToken: ct)) == 1;
    }
}
