namespace Kobu.Server.Data;

/// <summary>
/// Everything the server keeps. The endpoints see only this interface, so a store for another
/// database can sit beside the SQLite one. Times are UTC.
/// </summary>
internal interface IGameStore
{
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Creates the account with its starter pet as default pet; null when the name is taken.</summary>
    Task<CreatedPlayer?> CreatePlayerAsync(NewPlayer player, NewPet starterPet, CancellationToken ct);

    Task<PlayerCredentials?> FindCredentialsAsync(string username, CancellationToken ct);

    /// <summary>Stores the session and drops the player's expired ones.</summary>
    Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct);

    Task<SessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct);

    Task<PetRecord?> GetDefaultPetAsync(long playerId, CancellationToken ct);

    Task<IReadOnlyList<PetRecord>> GetPetsAsync(long playerId, CancellationToken ct);

    /// <summary>False when the player owns no pet with that token id.</summary>
    Task<bool> SetDefaultPetAsync(long playerId, long tokenId, CancellationToken ct);

    /// <summary>Null when the player owns no pet with that id.</summary>
    Task<OpenedGame?> OpenGameAsync(long playerId, long petId, DateTimeOffset at, CancellationToken ct);

    /// <summary>Closes an open game of the player exactly once.</summary>
    Task<CloseOutcome> CloseGameAsync(GameClose close, CancellationToken ct);

    Task<long> GetClaimableAsync(long playerId, CancellationToken ct);

    /// <summary>Players with at least one win, best first, equal scores by who reached them first.</summary>
    Task<IReadOnlyList<ScoreEntry>> GetScoreboardAsync(int limit, CancellationToken ct);

    Task BulkInsertPlayersAsync(IReadOnlyList<SeedPlayer> players, CancellationToken ct);
}
