namespace Kobu.Server.Data;

using Kobu.Server.Data.Records;

/// <summary>
/// Everything the server keeps. The endpoints see only this interface; a SQLite file and a
/// PostgreSQL database sit behind it, and several servers may share the PostgreSQL one, so any
/// count or limit that must hold across servers lives here too. Times are UTC.
/// </summary>
internal interface IGameStore
{
    /// <summary>A name for logs and failures: the file, or the database without its password.</summary>
    string Description { get; }

    /// <summary>True when other servers may share the data (so this server's caches can be stale for theirs).</summary>
    bool IsShared { get; }

    Task MigrateAsync(CancellationToken ct);

    /// <summary>A short read and write; throws when the database cannot do either.</summary>
    Task CheckAsync(CancellationToken ct);

    /// <summary>Creates the account with its starter pet as default pet; null when the name is taken.</summary>
    Task<CreatedPlayer?> CreatePlayerAsync(NewPlayer player, NewPet starterPet, CancellationToken ct);

    Task<PlayerCredentials?> FindCredentialsAsync(string username, CancellationToken ct);

    /// <summary>Replaces a password hash made with weaker settings, after a good sign-in.</summary>
    Task UpdatePasswordHashAsync(long playerId, string passwordHash, CancellationToken ct);

    /// <summary>Counts <paramref name="count"/> attempts under <paramref name="key"/> in the window that began at <paramref name="windowStart"/>; the count so far.</summary>
    Task<int> CountAttemptsAsync(string key, DateTimeOffset windowStart, int count, CancellationToken ct);

    /// <summary>Until when sign-ins under <paramref name="lockKey"/> (an account from one address: <see cref="StoreSql.LockKey"/>) are locked, if they are.</summary>
    Task<DateTimeOffset?> GetLockoutAsync(string lockKey, CancellationToken ct);

    /// <summary>Counts a wrong password under the key and locks it as the policy says.</summary>
    Task<DateTimeOffset?> RecordSignInFailureAsync(string lockKey, DateTimeOffset at, LockoutPolicy policy, CancellationToken ct);

    Task ClearSignInFailuresAsync(string lockKey, CancellationToken ct);

    /// <summary>Stores the session and drops the player's expired ones.</summary>
    Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct);

    Task<SessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct);

    /// <summary>Ends the session of this access token; false when there was none.</summary>
    Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct);

    /// <summary>
    /// Swaps the session of a live refresh token for <paramref name="next"/> (given the player id the
    /// store finds) in one step, so a refresh token works once. A refresh token already used ends its
    /// whole chain of sessions, the one that replaced it included: whoever holds it now, one of the two is not the player.
    /// </summary>
    Task<RefreshOutcome> RefreshSessionAsync(byte[] refreshHash, DateTimeOffset now, Func<long, SessionRecord> next, CancellationToken ct);

    Task<PetRecord?> GetDefaultPetAsync(long playerId, CancellationToken ct);

    Task<IReadOnlyList<PetRecord>> GetPetsAsync(long playerId, CancellationToken ct);

    /// <summary>False when the player owns no pet with that token id.</summary>
    Task<bool> SetDefaultPetAsync(long playerId, long tokenId, CancellationToken ct);

    Task<OpenOutcome> OpenGameAsync(GameOpening opening, CancellationToken ct);

    /// <summary>Closes an open game of the player exactly once.</summary>
    Task<CloseOutcome> CloseGameAsync(GameClose close, CancellationToken ct);

    Task<long> GetClaimableAsync(long playerId, CancellationToken ct);

    /// <summary>Players with at least one win, best first, equal scores by who reached them first.</summary>
    Task<IReadOnlyList<ScoreEntry>> GetScoreboardAsync(int limit, CancellationToken ct);

    /// <summary>The best verified wins on one chart, and the player's own place on it (none without a verified win there).</summary>
    Task<ChartBoard> GetChartBoardAsync(string chart, long playerId, int limit, CancellationToken ct);

    /// <summary>The player's best verified winning score on any chart; 0 without one.</summary>
    Task<int> GetBestVerifiedScoreAsync(long playerId, CancellationToken ct);
}
