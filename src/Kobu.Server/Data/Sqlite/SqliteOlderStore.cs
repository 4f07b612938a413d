namespace Kobu.Server.Data.Sqlite;

using Dapper;
using Kobu.Server.Data.OlderStore;
using Kobu.Server.Data.Records;

/// <summary>The older service's data in the game's SQLite file. Every value reaches SQL as a parameter.</summary>
internal sealed class SqliteOlderStore(SqliteDatabase database, TimeProvider clock) : IOlderStore
{
    public Task MigrateAsync(CancellationToken ct) => OlderSchemaMigrations.MigrateAsync(database, clock, ct);

    public async Task<IReadOnlyList<OlderUserRecord>> GetUsersAsync(int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        // Scored accounts come off the score index; the rest, still at 0, by age. Sorting every account
        // on a computed score would read the whole table on each call.
        var users = (await connection.QueryAsync<OlderUserRecord>(
            $"""
            SELECT {OlderStoreSql.UserColumns}
            FROM older_users o INDEXED BY ix_older_users_score JOIN players p ON p.id = o.player_id
            WHERE o.score > 0
            ORDER BY o.score DESC, o.updated_at, o.player_id
            LIMIT @limit;
            """,
            new { limit })).AsList();
        if (users.Count < limit)
        {
            users.AddRange(await connection.QueryAsync<OlderUserRecord>(OlderStoreSql.UnscoredUsers, new { rest = limit - users.Count }));
        }

        return users;
    }

    public Task<OlderUserRecord> SetScoreAsync(long playerId, int score, DateTimeOffset at, CancellationToken ct) =>
        database.WriteAsync(context =>
        {
            var (connection, transaction) = (context.Connection, context.Transaction);
            connection.Execute(OlderStoreSql.SetScore, new { playerId, score, ticks = at.UtcTicks }, transaction);
            return connection.QuerySingle<OlderUserRecord>(OlderStoreSql.UserById, new { playerId }, transaction);
        }, ct);

    public Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            OlderStoreSql.SaveSession, OlderStoreSql.SessionParameters(session, now), context.Transaction), ct);

    public async Task<OlderSessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<OlderSessionLookup>(OlderStoreSql.FindSession, new { accessHash });
    }

    // Kept in the data folder beside the database: one server owns a SQLite folder.
    public Task<string> KeepApiKeyAsync(string made, CancellationToken ct) =>
        Task.FromResult(Older.OlderApiKeyFile.LoadOrKeep(Path.GetDirectoryName(database.FilePath)!, made));

    public Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            OlderStoreSql.RevokeSession, new { accessHash }, context.Transaction) == 1, ct);
}
