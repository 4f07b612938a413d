/*
 * Runs the game's reads and writes as SQL over Npgsql, mostly through Dapper. A query method takes
 * a connection from OpenAsync, holds it for that call and gives it back on return. Writes that
 * need several statements run in one transaction, and leaving before its commit rolls them back.
 * CloseGameAsync leaves the rules of a close to PostgresCloseGame and passes a raised best score
 * on to _scoreboard, the mutable state that GetScoreboardAsync and BulkInsertPlayersAsync share
 * with it. MigrateAsync has to succeed before the other calls, because they expect the tables to
 * exist.
 */
namespace Kobu.Server.Data.Postgres;

using System.Data;
using System.Diagnostics;
using Dapper;
using Kobu.Server.Data.Records;
using Kobu.Server.Telemetry;
using Npgsql;

/// <summary>
/// The game's data in a PostgreSQL database that several servers may share. Every value reaches
/// SQL as a parameter. Only the scoreboard is cached, for half a second at most (and dropped at
/// once when this server raises a best score), so another server's win shows within a second.
/// Row locks do what SQLite's single writer does: a close happens once, whoever races.
/// </summary>
internal sealed class PostgresGameStore(
    NpgsqlDataSource source, string description, TimeProvider clock, ServerMetrics? metrics = null) : IGameStore, ISeedableStore
{
    /// <summary>
    /// The greatest age at which GetScoreboardAsync accepts a cached board. Raising it lengthens
    /// the time that a win closed on another server can stay hidden here.
    /// </summary>
    private static readonly TimeSpan BoardAge = TimeSpan.FromMilliseconds(500);
    private readonly ScoreboardCache _scoreboard = new();

    /// <summary>
    /// The aliases are the names Dapper matches to the members of PetRecord, so a rename there
    /// needs one here. A query that uses these columns must call the pets table p.
    /// </summary>
    private const string PetColumns =
        "p.id AS Id, p.token_id AS TokenId, p.design_id AS DesignId, p.name AS Name, " +
        "p.description AS Description, p.image AS Image, p.design_name AS DesignName";

    public string Description => description;

    public bool IsShared => true;

    public Task MigrateAsync(CancellationToken ct) => PostgresSchema.MigrateAsync(source, description, clock, ct);

    /// <summary>
    /// Both results are thrown away: the check passes by not throwing. The first statement fails
    /// when schema_version is missing, the second runs the shared ready check with the current UTC
    /// ticks.
    /// </summary>
    public async Task CheckAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await connection.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM schema_version;", cancellationToken: ct));
        await connection.ExecuteAsync(new CommandDefinition(StoreSql.ReadyCheck, new { now = clock.GetUtcNow().UtcTicks }, cancellationToken: ct));
    }

    /// <summary>
    /// Creates the player, the starter pet and the link between them in one transaction, so a
    /// player is never left behind without a pet. Null means that the insert met a unique value
    /// already in use; the result doesn't tell which one.
    /// </summary>
    public async Task<CreatedPlayer?> CreatePlayerAsync(NewPlayer player, NewPet starterPet, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var at = player.CreatedAt.UtcTicks;
        // ON CONFLICT names no column, so a clash on any unique constraint skips the insert
        // without an error. RETURNING then yields no row, which the nullable scalar reads as null.
        var playerId = await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            """
            INSERT INTO players (username, password_hash, wallet_id, created_at)
            VALUES (@Username, @PasswordHash, @WalletId, @at)
            ON CONFLICT DO NOTHING
            RETURNING id;
            """,
            new { player.Username, player.PasswordHash, player.WalletId, at }, transaction, cancellationToken: ct));
        // Returning here disposes the transaction uncommitted, which rolls it back.
        if (playerId is not { } id)
        {
            return null;
        }

        // The player has to come first because the pet row carries its id.
        var petId = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            """
            INSERT INTO pets (player_id, design_id, name, description, image, design_name, created_at)
            VALUES (@id, @DesignId, @Name, @Description, @Image, @DesignName, @at)
            RETURNING id;
            """,
            new { id, starterPet.DesignId, starterPet.Name, starterPet.Description, starterPet.Image, starterPet.DesignName, at },
            transaction, cancellationToken: ct));
        // Player and pet point at each other, so the default pet can be set only once both ids are
        // known.
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE players SET default_pet_id = @petId WHERE id = @id;", new { petId, id }, transaction, cancellationToken: ct));
        await transaction.CommitAsync(ct);
        return new CreatedPlayer(id, player.Username);
    }

    /// <summary>
    /// Names match without regard to case. An unknown name gives null, while two rows that differ
    /// only in case would make QuerySingleOrDefaultAsync throw, so this lookup relies on names
    /// being unique when lowered.
    /// </summary>
    public async Task<PlayerCredentials?> FindCredentialsAsync(string username, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<PlayerCredentials>(new CommandDefinition(
            """
            SELECT id AS Id, username AS Username, password_hash AS PasswordHash, wallet_id AS WalletId, status AS Status
            FROM players WHERE lower(username) = lower(@username);
            """,
            new { username }, cancellationToken: ct));
    }

    public Task UpdatePasswordHashAsync(long playerId, string passwordHash, CancellationToken ct) =>
        ExecuteAsync("UPDATE players SET password_hash = @passwordHash WHERE id = @playerId;", new { playerId, passwordHash }, ct);

    public async Task<int> CountAttemptsAsync(string key, DateTimeOffset windowStart, int count, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.ExecuteScalarAsync<int>(new CommandDefinition(StoreSql.CountAttempt, new { key, start = windowStart.UtcTicks, n = count }, cancellationToken: ct));
    }

    /// <summary>
    /// Null stands both for a key with no failures recorded and for one that has no lock time. The
    /// time isn't compared with the clock, so it may lie in the past and the caller has to check
    /// it.
    /// </summary>
    public async Task<DateTimeOffset?> GetLockoutAsync(string lockKey, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var until = await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            "SELECT locked_until FROM sign_in_failures WHERE username_key = @key;", new { key = lockKey }, cancellationToken: ct));
        // Times are stored as UTC ticks, hence the zero offset.
        return until is { } ticks ? new DateTimeOffset(ticks, TimeSpan.Zero) : null;
    }

    /// <summary>
    /// Counts the failure, then asks the policy whether that count locks the key. Both writes share
    /// a transaction, so a count that earns a lock isn't committed without its lock time.
    /// </summary>
    public async Task<DateTimeOffset?> RecordSignInFailureAsync(string lockKey, DateTimeOffset at, LockoutPolicy policy, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var key = lockKey;
        var failures = await connection.ExecuteScalarAsync<int>(new CommandDefinition(StoreSql.CountFailure, StoreSql.FailureParameters(key, at, policy), transaction, cancellationToken: ct));
        var until = policy.LockedUntil(failures, at);
        // When the policy gives no time, locked_until isn't written here and the caller gets null.
        if (until is { } lockedUntil)
        {
            await connection.ExecuteAsync(new CommandDefinition(
                "UPDATE sign_in_failures SET locked_until = @until WHERE username_key = @key;",
                new { key, until = lockedUntil.UtcTicks }, transaction, cancellationToken: ct));
        }

        await transaction.CommitAsync(ct);
        return until;
    }

    public Task ClearSignInFailuresAsync(string lockKey, CancellationToken ct) =>
        ExecuteAsync("DELETE FROM sign_in_failures WHERE username_key = @key;", new { key = lockKey }, ct);

    public Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct) =>
        ExecuteAsync(StoreSql.SaveSession, StoreSql.SessionParameters(session, now), ct);

    public async Task<SessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<SessionLookup>(new CommandDefinition(StoreSql.FindSession, new { accessHash }, cancellationToken: ct));
    }

    /// <summary>
    /// True when this call deleted the session. Repeating it with the same hash finds no row and
    /// gives false.
    /// </summary>
    public async Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct) =>
        await ExecuteAsync("DELETE FROM sessions WHERE access_hash = @accessHash;", new { accessHash }, ct) == 1;

    /// <summary>
    /// Trades a refresh token for a new session, with three outcomes. A token that can be taken
    /// gives the new session and the old access hash; an unknown one gives no session and an empty
    /// list; a used one gives no session, the access hashes returned by ending its family, and
    /// Replayed set. The next callback runs inside the open transaction, so it should be quick and
    /// must not wait for work on the same rows.
    /// </summary>
    public async Task<RefreshOutcome> RefreshSessionAsync(byte[] refreshHash, DateTimeOffset now, Func<long, SessionRecord> next, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The row lock of the update orders racing refreshes of one token: one takes it, the other sees a replay.
        var taken = await connection.QuerySingleOrDefaultAsync<(long PlayerId, byte[] Family, byte[] AccessHash)?>(new CommandDefinition(
            StoreSql.TakeRefresh, new { refreshHash, now = now.UtcTicks }, transaction, cancellationToken: ct));
        RefreshOutcome outcome;
        if (taken is { } old)
        {
            // The old family replaces whatever the callback set, so that a later replay of a used
            // token can still be traced to the sessions that descend from it.
            var session = next(old.PlayerId) with { Family = old.Family };
            await connection.ExecuteAsync(new CommandDefinition(StoreSql.SaveSession, StoreSql.SessionParameters(session, now), transaction, cancellationToken: ct));
            outcome = new RefreshOutcome(session, [old.AccessHash]);
        }
        else
        {
            // Nothing was taken, so this lookup tells a token that was used before from one with
            // no known family.
            var family = await connection.ExecuteScalarAsync<byte[]?>(new CommandDefinition(
                StoreSql.FamilyOfUsedRefresh, new { refreshHash }, transaction, cancellationToken: ct));
            outcome = family is null
                ? new RefreshOutcome(null, [])
                : new RefreshOutcome(null, (await connection.QueryAsync<byte[]>(new CommandDefinition(
                    StoreSql.EndFamily, new { family }, transaction, cancellationToken: ct))).AsList(), Replayed: true);
        }

        // The replay branch needs the commit too: without it the end of the family would be rolled
        // back although the caller is told of it.
        await transaction.CommitAsync(ct);
        return outcome;
    }

    /// <summary>
    /// The join also demands that the pet belongs to the player. Null therefore covers an unknown
    /// player, no default pet and a default that is someone else's.
    /// </summary>
    public async Task<PetRecord?> GetDefaultPetAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<PetRecord>(new CommandDefinition(
            $"""
            SELECT {PetColumns}
            FROM players pl JOIN pets p ON p.id = pl.default_pet_id AND p.player_id = pl.id
            WHERE pl.id = @playerId;
            """,
            new { playerId }, cancellationToken: ct));
    }

    /// <summary>
    /// Ordering by id keeps the list stable between calls; a player without pets gets an empty
    /// list.
    /// </summary>
    public async Task<IReadOnlyList<PetRecord>> GetPetsAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var pets = await connection.QueryAsync<PetRecord>(new CommandDefinition(
            $"SELECT {PetColumns} FROM pets p WHERE p.player_id = @playerId ORDER BY p.id;", new { playerId }, cancellationToken: ct));
        return pets.AsList();
    }

    /// <summary>
    /// True when exactly one row changed; otherwise the caller learns that the choice didn't take
    /// effect, but not why.
    /// </summary>
    public async Task<bool> SetDefaultPetAsync(long playerId, long tokenId, CancellationToken ct) =>
        await ExecuteAsync(StoreSql.SetDefaultPet, new { playerId, tokenId }, ct) == 1;

    /// <summary>
    /// Opens a game if the pet is the player's and fewer than MaxOpenGames live games are open.
    /// With a limit of 3 and 3 open, nothing is inserted and the row is (3, null, null), so the
    /// result is TooManyOpen. With 2 open and another player's pet the row is (2, null, null), so
    /// it is NoSuchPet.
    /// </summary>
    public async Task<OpenOutcome> OpenGameAsync(GameOpening opening, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // One statement, one round trip: the count and the insert that it allows. Plain positional
        // parameters, as on the close: the calls of every round skip the mapper and the text's rewriting.
        await using var command = new NpgsqlCommand(
            """
            WITH counted AS (
                SELECT COUNT(*) AS open FROM games WHERE player_id = $1 AND status = 'open' AND opened_at > $4
            ), opened AS (
                INSERT INTO games (player_id, pet_id, token_id, opened_at)
                SELECT $1, p.id, p.token_id, $3 FROM pets p, counted
                WHERE p.id = $2 AND p.player_id = $1 AND counted.open < $5
                RETURNING id, token_id
            )
            SELECT counted.open, o.id, o.token_id FROM counted LEFT JOIN opened o ON TRUE;
            """, connection)
        {
            Parameters =
            {
                new NpgsqlParameter<long> { TypedValue = opening.PlayerId },
                new NpgsqlParameter<long> { TypedValue = opening.PetId },
                new NpgsqlParameter<long> { TypedValue = opening.At.UtcTicks },
                new NpgsqlParameter<long> { TypedValue = opening.LiveSince.UtcTicks },
                new NpgsqlParameter<long> { TypedValue = opening.MaxOpenGames },
            },
        };
        await using var reader = await command.ExecuteReaderAsync(CommandBehavior.SingleRow, ct);
        // The result needs no check: COUNT without GROUP BY yields one row, and the LEFT JOIN
        // keeps it even when nothing was inserted.
        await reader.ReadAsync(ct);
        // GetInt64 throws on a null column, so both are tested first.
        var row = (Open: reader.GetInt64(0), Id: reader.IsDBNull(1) ? (long?)null : reader.GetInt64(1),
            TokenId: reader.IsDBNull(2) ? (long?)null : reader.GetInt64(2));
        // Open is the count from before the insert. The limit is tested ahead of the pet, so a
        // request that fails on both counts is reported as TooManyOpen.
        return row switch
        {
            { Id: { } id, TokenId: { } tokenId } => new OpenOutcome(OpenResult.Opened, new OpenedGame(id, tokenId, opening.At)),
            _ when row.Open >= opening.MaxOpenGames => new OpenOutcome(OpenResult.TooManyOpen, null),
            _ => new OpenOutcome(OpenResult.NoSuchPet, null),
        };
    }

    public async Task<CloseOutcome> CloseGameAsync(GameClose close, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var (outcome, raisedBest) = await PostgresCloseGame.RunAsync(connection, close, ct);
        // The cache is told after the close has run, so a board read from then on can include the
        // new score. This reaches the cache of this server only; others wait for theirs to age.
        if (raisedBest)
        {
            _scoreboard.BestScoreRaised(close.Score);
        }

        return outcome;
    }

    public async Task<ChartBoard> GetChartBoardAsync(string chart, long playerId, int limit, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var rows = (await connection.QueryAsync<ScoreEntry>(new CommandDefinition(
            StoreSql.ChartBoard.Replace("$", "@", StringComparison.Ordinal), new { chart, limit }, cancellationToken: ct))).AsList();
        // A separate query, because the player may rank below the limit. No row gives null,
        // meaning no rank on this chart.
        var mine = await connection.QuerySingleOrDefaultAsync<ChartRank?>(new CommandDefinition(
            StoreSql.ChartRank.Replace("$", "@", StringComparison.Ordinal), new { chart, player = playerId }, cancellationToken: ct));
        return new ChartBoard(rows, mine);
    }

    /// <summary>
    /// Zero stands for a player without a verified score, whether the query returns no row or a
    /// null.
    /// </summary>
    public async Task<int> GetBestVerifiedScoreAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.ExecuteScalarAsync<int?>(new CommandDefinition(
            StoreSql.BestVerified.Replace("$", "@", StringComparison.Ordinal), new { player = playerId }, cancellationToken: ct)) ?? 0;
    }

    public async Task<long> GetClaimableAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = new NpgsqlCommand("SELECT claimable FROM players WHERE id = $1;", connection)
        {
            Parameters = { new NpgsqlParameter<long> { TypedValue = playerId } },
        };
        // An unknown player gives no value and so 0. The pattern matches a boxed long alone, so
        // the column must stay a BIGINT: a narrower integer would read as 0 here.
        return await command.ExecuteScalarAsync(ct) is long claimable ? claimable : 0;
    }

    public async Task<IReadOnlyList<ScoreEntry>> GetScoreboardAsync(int limit, CancellationToken ct)
    {
        var readAt = clock.GetTimestamp();
        // The second argument is the oldest timestamp still accepted. At a clock frequency of
        // 10,000,000 per second, half a second is 5,000,000, so a board read at 42,000,000 is
        // judged against 37,000,000.
        if (_scoreboard.TryGet(limit, readAt - (long)(BoardAge.TotalSeconds * clock.TimestampFrequency)) is { } cached)
        {
            return cached;
        }

        // Taken before the query and handed to Store, so the cache can tell that a best score was
        // raised while these rows were being read. Reading it afterwards would hide such a change.
        var version = _scoreboard.Version;
        await using var connection = await OpenAsync(ct);
        // Players with no best_at have no place on the board. Of two equal scores the one reached
        // earlier ranks higher, and the id settles what is still tied, so the order doesn't shift
        // between reads.
        var rows = (await connection.QueryAsync<ScoreEntry>(new CommandDefinition(
            """
            SELECT username AS Username, best_score AS MaxScore
            FROM players
            WHERE best_at IS NOT NULL
            ORDER BY best_score DESC, best_at, id
            LIMIT @limit;
            """,
            new { limit }, cancellationToken: ct))).AsList();
        // The age counts from before the query, so rows are never older than they claim.
        _scoreboard.Store(version, limit, rows, readAt);
        return rows;
    }

    /// <summary>
    /// Loads the players through one binary COPY, which stores all of them or none. COPY has no
    /// conflict clause, so a single duplicate of a unique value fails the whole load.
    /// </summary>
    public async Task BulkInsertPlayersAsync(IReadOnlyList<SeedPlayer> players, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var created = clock.GetUtcNow().UtcTicks;
        await using var import = await connection.BeginBinaryImportAsync(
            "COPY players (username, password_hash, wallet_id, best_score, best_at, created_at) FROM STDIN (FORMAT BINARY)", ct);
        foreach (var player in players)
        {
            // The writes below must follow the column list of the COPY in order and number. The
            // binary format isn't converted by the server, so each .NET type has to fit its
            // column.
            await import.StartRowAsync(ct);
            await import.WriteAsync(player.Username, ct);
            await import.WriteAsync(player.PasswordHash, ct);
            await import.WriteAsync(player.WalletId, ct);
            await import.WriteAsync(player.BestScore, ct);
            // A null best_at still takes up its column, and it keeps the player off the
            // scoreboard.
            if (player.BestAt is { } bestAt)
            {
                await import.WriteAsync(bestAt.UtcTicks, ct);
            }
            else
            {
                await import.WriteNullAsync(ct);
            }

            await import.WriteAsync(created, ct);
        }

        // Without this call, disposing the import cancels it and no row is stored.
        await import.CompleteAsync(ct);
        // The load may have changed any place on the board, so the cache is dropped once the rows
        // are in.
        _scoreboard.Invalidate();
    }

    /// <summary>
    /// Runs one statement on a connection of its own and returns the number of rows affected. It
    /// can't take part in a transaction begun elsewhere in this class, so those methods run their
    /// commands directly.
    /// </summary>
    private async Task<int> ExecuteAsync(string sql, object parameters, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.ExecuteAsync(new CommandDefinition(sql, parameters, cancellationToken: ct));
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, or the pool runs short. Only a failure
    /// to open becomes StoreBusyException, and only when it is a timeout or transient; others, and
    /// errors of later statements, pass through unchanged.
    /// </summary>
    private async Task<NpgsqlConnection> OpenAsync(CancellationToken ct)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            var connection = await source.OpenConnectionAsync(ct);
            // Recorded after success, so waits that end in an exception don't enter this metric.
            metrics?.WaitedForDatabase("connection", Stopwatch.GetElapsedTime(started));
            return connection;
        }
        catch (NpgsqlException ex) when (ex.InnerException is TimeoutException || ex.IsTransient)
        {
            throw new StoreBusyException($"The database {description} has no connection free: {ex.Message}", ex);
        }
    }
}
