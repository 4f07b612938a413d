namespace Kobu.Server.Data.OlderStore;

using Kobu.Server.Data.Records;

/// <summary>
/// The older account service's own data beside the game's: a score per account with its times,
/// and the service's sessions. Accounts themselves are the game's (<see cref="IGameStore"/>).
/// </summary>
internal interface IOlderStore
{
    /// <summary>Creates the service's tables; runs after the game's schema, whose accounts it refers to.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Best score first (equal scores by who reached them first), then accounts still at 0 by age.</summary>
    Task<IReadOnlyList<OlderUserRecord>> GetUsersAsync(int limit, CancellationToken ct);

    /// <summary>Writes the account's score; the record is made on its first write.</summary>
    Task<OlderUserRecord> SetScoreAsync(long playerId, int score, DateTimeOffset at, CancellationToken ct);

    /// <summary>Stores the session and drops the player's expired ones.</summary>
    Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct);

    Task<OlderSessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct);

    /// <summary>The API key this store keeps, which is <paramref name="made"/> when it keeps none yet.</summary>
    Task<string> KeepApiKeyAsync(string made, CancellationToken ct);

    /// <summary>False when no session has that token.</summary>
    Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct);
}
