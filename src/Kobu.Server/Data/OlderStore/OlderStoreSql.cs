namespace Kobu.Server.Data.OlderStore;

using Kobu.Server.Data.Records;

/// <summary>
/// The older service's statements both stores run as they stand (SQLite and PostgreSQL agree on
/// these); only the scored list's index hint differs, so each store keeps that one.
/// </summary>
internal static class OlderStoreSql
{
    public const string UserColumns =
        "p.id AS Id, p.username AS Username, COALESCE(o.score, 0) AS Score, " +
        "COALESCE(o.created_at, p.created_at) AS CreatedAtTicks, COALESCE(o.updated_at, p.created_at) AS UpdatedAtTicks";

    // Accounts still at 0, by age: they follow the scored ones once those run out.
    public const string UnscoredUsers =
        $"""
        SELECT {UserColumns}
        FROM players p LEFT JOIN older_users o ON o.player_id = p.id
        WHERE COALESCE(o.score, 0) = 0
        ORDER BY p.id
        LIMIT @rest;
        """;

    // The record is born with the account's own creation time, as the list shows it before any write.
    public const string SetScore =
        """
        INSERT INTO older_users (player_id, score, created_at, updated_at)
        SELECT id, @score, created_at, @ticks FROM players WHERE id = @playerId
        ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at;
        """;

    public const string UserById =
        $"SELECT {UserColumns} FROM players p LEFT JOIN older_users o ON o.player_id = p.id WHERE p.id = @playerId;";

    public const string SaveSession =
        """
        DELETE FROM older_sessions WHERE player_id = @PlayerId AND expires_at <= @now;
        INSERT INTO older_sessions (access_hash, refresh_hash, player_id, expires_at)
        VALUES (@AccessHash, @RefreshHash, @PlayerId, @expires);
        """;

    public const string FindSession =
        "SELECT player_id AS PlayerId, expires_at AS ExpiresAtTicks FROM older_sessions WHERE access_hash = @accessHash;";

    public const string RevokeSession = "DELETE FROM older_sessions WHERE access_hash = @accessHash;";

    public static object SessionParameters(SessionRecord session, DateTimeOffset now) =>
        new { session.PlayerId, session.AccessHash, session.RefreshHash, now = now.UtcTicks, expires = session.ExpiresAt.UtcTicks };
}
