/*
 * Stores players, pets, sessions, sign-in limits and games for the server. Reads open a pooled
 * connection, while changes go as a function to SqliteDatabase.WriteAsync, which runs them one at
 * a time on the writer and completes after the commit. A check and the write that depends on it
 * therefore sit in the same function, and nothing can come between them. Returning a refusal does
 * not roll back, so refusals are decided before anything is written; only an exception undoes the
 * work. Scoreboard reads go through a cache, which closes and bulk inserts invalidate after their
 * commit.
 */
namespace Kobu.Server.Data.Sqlite;

using Dapper;
using Kobu.Server.Data.Records;

/// <summary>
/// The game's data in one SQLite file. Every value reaches SQL as a parameter. The writes of a
/// run (open, close) use statements kept prepared on the writer connection; the rest use Dapper.
/// </summary>
internal sealed class SqliteGameStore(SqliteDatabase database, TimeProvider clock) : IGameStore, ISeedableStore
{
    /// <summary>
    /// One server owns the file, so no other process can change the scoreboard behind the cache.
    /// That is why GetScoreboardAsync asks the cache for rows of any age.
    /// </summary>
    public bool IsShared => false;

    /// <summary>
    /// Shared by GetScoreboardAsync, CloseGameAsync and BulkInsertPlayersAsync; any new write that
    /// changes a best score or username has to invalidate it too.
    /// </summary>
    private readonly ScoreboardCache _scoreboard = new();

    /// <summary>
    /// Queries using this list must give the pets table the alias p. The AS names are what Dapper
    /// matches to PetRecord's properties.
    /// </summary>
    private const string PetColumns =
        "p.id AS Id, p.token_id AS TokenId, p.design_id AS DesignId, p.name AS Name, " +
        "p.description AS Description, p.image AS Image, p.design_name AS DesignName";

    // Token ids are a number series of their own, so a pet's id and its token id never look alike.
    private const long FirstTokenId = 1_000_001;

    /// <summary>
    /// Selecting from pets makes ownership part of the insert: when the pet is missing or belongs
    /// to another player, no game is inserted and no row comes back. The token id is copied into
    /// the game as it is at opening.
    /// </summary>
    private const string OpenGameSql =
        """
        INSERT INTO games (player_id, pet_id, token_id, opened_at)
        SELECT $player, id, token_id, $at FROM pets WHERE id = $pet AND player_id = $player
        RETURNING id, token_id;
        """;

    /// <summary>
    /// The player is part of the filter, so another player's game looks the same as one that does
    /// not exist.
    /// </summary>
    private const string WhyNotClosedSql = "SELECT pet_id, status, opened_at FROM games WHERE id = $game AND player_id = $player;";

    /// <summary>
    /// Open games started at or before $since are left out, so abandoned ones stop counting against
    /// the limit without being closed.
    /// </summary>
    private const string CountOpenSql = "SELECT COUNT(*) FROM games WHERE player_id = $player AND status = 'open' AND opened_at > $since;";

    public string Description => database.FilePath;

    public Task MigrateAsync(CancellationToken ct) => SchemaMigrations.MigrateAsync(database, clock, ct);

    /// <summary>
    /// Tries both paths the store depends on, a pooled read and a committed write, and reports
    /// trouble by throwing.
    /// </summary>
    public async Task CheckAsync(CancellationToken ct)
    {
        await using (var connection = await database.OpenAsync(ct))
        {
            // The count itself is ignored; the query fails if the file cannot be read or the
            // schema was never applied.
            await connection.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM schema_version;", cancellationToken: ct));
        }

        // Through the writer, so a full disk or a lock held elsewhere shows here as it would on a close.
        await database.WriteAsync(context => context.Connection.Execute(
            StoreSql.ReadyCheck, new { now = clock.GetUtcNow().UtcTicks }, context.Transaction), ct);
    }

    /// <summary>
    /// Creates the player, the starter pet and the link between them in one write, so no account is
    /// left without its pet. Gives null when the username or wallet id is taken.
    /// </summary>
    public Task<CreatedPlayer?> CreatePlayerAsync(NewPlayer player, NewPet starterPet, CancellationToken ct) =>
        database.WriteAsync(context =>
        {
            var (connection, transaction) = (context.Connection, context.Transaction);
            var at = player.CreatedAt.UtcTicks;
            var playerId = connection.ExecuteScalar<long?>(
                """
                INSERT INTO players (username, password_hash, wallet_id, created_at)
                VALUES (@Username, @PasswordHash, @WalletId, @at)
                ON CONFLICT DO NOTHING
                RETURNING id;
                """,
                new { player.Username, player.PasswordHash, player.WalletId, at }, transaction);
            // ON CONFLICT DO NOTHING returns no row on a duplicate. Usernames compare without
            // ASCII case, so "Mia" is refused when "mia" exists. Nothing has been written yet, so
            // returning here leaves no trace.
            if (playerId is not { } id)
            {
                return null;
            }

            // The first pet gets token id 1000001 and the next 1000002. Reading the maximum and
            // inserting are one statement on the only writer, so two players cannot be given the
            // same number.
            var petId = connection.ExecuteScalar<long>(
                """
                INSERT INTO pets (player_id, token_id, design_id, name, description, image, design_name, created_at)
                VALUES (@id, COALESCE((SELECT MAX(token_id) + 1 FROM pets), @FirstTokenId),
                        @DesignId, @Name, @Description, @Image, @DesignName, @at)
                RETURNING id;
                """,
                new { id, FirstTokenId, starterPet.DesignId, starterPet.Name, starterPet.Description, starterPet.Image, starterPet.DesignName, at },
                transaction);
            // This has to come last: the pet row needs the player's id, and the player row needs
            // the pet's id.
            connection.Execute("UPDATE players SET default_pet_id = @petId WHERE id = @id;", new { petId, id }, transaction);
            return new CreatedPlayer(id, player.Username);
        }, ct);

    /// <summary>
    /// The column's NOCASE collation lets a sign-in use other letter case, and its UNIQUE rule
    /// keeps the match to one row. The status is returned rather than filtered on, so the caller
    /// has to check it.
    /// </summary>
    public async Task<PlayerCredentials?> FindCredentialsAsync(string username, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<PlayerCredentials>(
            """
            SELECT id AS Id, username AS Username, password_hash AS PasswordHash, wallet_id AS WalletId, status AS Status
            FROM players WHERE username = @username;
            """,
            new { username });
    }

    public Task UpdatePasswordHashAsync(long playerId, string passwordHash, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            "UPDATE players SET password_hash = @passwordHash WHERE id = @playerId;", new { playerId, passwordHash }, context.Transaction), ct);

    /// <summary>
    /// Goes through the writer, so attempts under the same key are counted one after another.
    /// </summary>
    public Task<int> CountAttemptsAsync(string key, DateTimeOffset windowStart, int count, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.ExecuteScalar<int>(
            StoreSql.CountAttempt, new { key, start = windowStart.UtcTicks, n = count }, context.Transaction), ct);

    /// <summary>
    /// Null means either no failures on record or failures without a lock. A lock that has already
    /// run out is still returned, so the caller must compare it with the current time.
    /// </summary>
    public async Task<DateTimeOffset?> GetLockoutAsync(string lockKey, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        var until = await connection.ExecuteScalarAsync<long?>(
            "SELECT locked_until FROM sign_in_failures WHERE username_key = @key;", new { key = lockKey });
        return until is { } ticks ? new DateTimeOffset(ticks, TimeSpan.Zero) : null;
    }

    /// <summary>
    /// Counts the failure, lets the policy turn the count into a lock time, and stores that time in
    /// the same write. Two failures at once therefore get their counts in turn. The result is null
    /// when the policy sets no lock.
    /// </summary>
    public Task<DateTimeOffset?> RecordSignInFailureAsync(string lockKey, DateTimeOffset at, LockoutPolicy policy, CancellationToken ct) =>
        database.WriteAsync(context =>
        {
            var key = lockKey;
            var failures = context.Connection.ExecuteScalar<int>(StoreSql.CountFailure, StoreSql.FailureParameters(key, at, policy), context.Transaction);
            var until = policy.LockedUntil(failures, at);
            if (until is { } lockedUntil)
            {
                context.Connection.Execute(
                    "UPDATE sign_in_failures SET locked_until = @until WHERE username_key = @key;",
                    new { key, until = lockedUntil.UtcTicks }, context.Transaction);
            }

            return until;
        }, ct);

    public Task ClearSignInFailuresAsync(string lockKey, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            "DELETE FROM sign_in_failures WHERE username_key = @key;", new { key = lockKey }, context.Transaction), ct);

    public Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            StoreSql.SaveSession, StoreSql.SessionParameters(session, now), context.Transaction), ct);

    /// <summary>
    /// Gives null for an unknown hash. An expired session can still be returned, so the caller
    /// checks ExpiresAt.
    /// </summary>
    public async Task<SessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<SessionLookup>(StoreSql.FindSession, new { accessHash });
    }

    /// <summary>
    /// True only when a session was deleted, so revoking the same token again gives false.
    /// </summary>
    public Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            "DELETE FROM sessions WHERE access_hash = @accessHash;", new { accessHash }, context.Transaction) == 1, ct);

    /// <summary>
    /// Swaps a refresh token for a new session in one write, so of two requests with the same token
    /// only the first can take it. The next function runs on the writer while other writes wait: it
    /// should be quick, and must not wait for another write to this database, which could not start
    /// until it returns.
    /// </summary>
    public Task<RefreshOutcome> RefreshSessionAsync(byte[] refreshHash, DateTimeOffset now, Func<long, SessionRecord> next, CancellationToken ct) =>
        database.WriteAsync(context =>
        {
            var (connection, transaction) = (context.Connection, context.Transaction);
            var taken = connection.QuerySingleOrDefault<(long PlayerId, byte[] Family, byte[] AccessHash)?>(
                StoreSql.TakeRefresh, new { refreshHash, now = now.UtcTicks }, transaction);
            // No row was taken. If the token is known as a used one, its whole family is ended and
            // the hashes of the ended access tokens are returned; otherwise nothing is changed and
            // the list is empty.
            if (taken is not { } old)
            {
                var family = connection.ExecuteScalar<byte[]?>(StoreSql.FamilyOfUsedRefresh, new { refreshHash }, transaction);
                return family is null
                    ? new RefreshOutcome(null, [])
                    : new RefreshOutcome(null, connection.Query<byte[]>(StoreSql.EndFamily, new { family }, transaction).AsList(), Replayed: true);
            }

            // A new SessionRecord starts a family from its own refresh hash, so the old family has
            // to be carried over. With sign-in hash A refreshed to B and then C, all three keep
            // family A, and a replay of A can end them together.
            var session = next(old.PlayerId) with { Family = old.Family };
            connection.Execute(StoreSql.SaveSession, StoreSql.SessionParameters(session, now), transaction);
            return new RefreshOutcome(session, [old.AccessHash]);
        }, ct);

    /// <summary>
    /// The join checks the owner as well as the id. Null also covers players with no default pet,
    /// such as those inserted in bulk.
    /// </summary>
    public async Task<PetRecord?> GetDefaultPetAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<PetRecord>(
            $"""
            SELECT {PetColumns}
            FROM players pl JOIN pets p ON p.id = pl.default_pet_id AND p.player_id = pl.id
            WHERE pl.id = @playerId;
            """,
            new { playerId });
    }

    public async Task<IReadOnlyList<PetRecord>> GetPetsAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        var pets = await connection.QueryAsync<PetRecord>(
            $"SELECT {PetColumns} FROM pets p WHERE p.player_id = @playerId ORDER BY p.id;", new { playerId });
        return pets.AsList();
    }

    /// <summary>
    /// Takes the pet's token id, not its row id, and gives false when no player row was updated.
    /// </summary>
    public Task<bool> SetDefaultPetAsync(long playerId, long tokenId, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            StoreSql.SetDefaultPet, new { playerId, tokenId }, context.Transaction) == 1, ct);

    public Task<OpenOutcome> OpenGameAsync(GameOpening opening, CancellationToken ct) =>
        database.WriteAsync(context =>
        {
            // One writer: the count and the insert cannot interleave with another open.
            var open = (long)context.Statement(CountOpenSql, ("$player", opening.PlayerId), ("$since", opening.LiveSince.UtcTicks)).ExecuteScalar()!;
            // With a limit of 3, a player with three live games is refused the fourth. This is
            // tested before the pet, so a player at the limit gets TooManyOpen even for a pet that
            // does not exist.
            if (open >= opening.MaxOpenGames)
            {
                return new OpenOutcome(OpenResult.TooManyOpen, null);
            }

            using var reader = context.Statement(OpenGameSql,
                ("$player", opening.PlayerId), ("$pet", opening.PetId), ("$at", opening.At.UtcTicks)).ExecuteReader();
            // A returned row means the game was inserted; no row means the pet did not match this
            // player.
            return reader.Read()
                ? new OpenOutcome(OpenResult.Opened, new OpenedGame(reader.GetInt64(0), reader.GetInt64(1), opening.At))
                : new OpenOutcome(OpenResult.NoSuchPet, null);
        }, ct);

    /// <summary>
    /// Closes the game, keeps the judgement and pays the reward in one write, so a failure in any
    /// of them undoes them all. The function also reports whether the best score rose, because the
    /// cache may only be told once the commit is done.
    /// </summary>
    public async Task<CloseOutcome> CloseGameAsync(GameClose close, CancellationToken ct)
    {
        var (outcome, raisedBest) = await database.WriteAsync(context =>
        {
            // These words are stored in games.status, and the indexes over verified games only
            // cover rows with 'win'.
            var status = close.Won ? "win" : "loose";
            var at = close.At.UtcTicks;
            long tokenId, openedAt;
            // Checked before the game is touched, since a refusal returned later would still
            // commit the close. The single writer keeps another close from storing the same hash
            // between this check and KeepReplay.
            if (close.Judgement is { } judged && context.Statement(StoreSql.ReplayUsed, ("$hash", judged.ReplayHash)).ExecuteScalar() is not null)
            {
                return (CloseOutcome.Refused(CloseResult.ReplayUsed), false);
            }

            using (var closed = context.Statement(StoreSql.CloseGame,
                       ("$status", status), ("$score", close.Score), ("$at", at), ("$game", close.GameId),
                       ("$player", close.PlayerId), ("$pet", close.PetId), ("$by", close.OpenedBy.UtcTicks),
                       ("$since", close.LiveSince.UtcTicks)).ExecuteReader())
            {
                // The update matched no game. The reason is looked up in the same transaction, so
                // it describes the state the update saw.
                if (!closed.Read())
                {
                    return (CloseOutcome.Refused(WhyNotClosed(context, close)), false);
                }

                (tokenId, openedAt) = (closed.GetInt64(0), closed.GetInt64(1));
            }

            KeepJudgement(context, close);
            // The reward statement returns two columns: the number passed on to ClosedGame, and a
            // flag, possibly null, telling whether the best score rose.
            using var player = context.Statement(StoreSql.Reward,
                ("$reward", close.Reward), ("$won", close.RaisesBest), ("$score", close.Score), ("$at", at),
                ("$player", close.PlayerId)).ExecuteReader();
            player.Read();
            var game = new ClosedGame(
                close.GameId, tokenId, close.Score, status, new DateTimeOffset(openedAt, TimeSpan.Zero), close.At, player.GetInt64(0));
            return (new CloseOutcome(CloseResult.Closed, game), close.RaisesBest && !player.IsDBNull(1) && player.GetBoolean(1));
        }, ct);

        // Invalidating inside the write would be too early: a reader could fetch the old rows and
        // store them under the new version.
        if (raisedBest)
        {
            _scoreboard.BestScoreRaised(close.Score);
        }

        return outcome;
    }

    /// <summary>
    /// An unknown player gives 0, the same as one with nothing to claim.
    /// </summary>
    public async Task<long> GetClaimableAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.ExecuteScalarAsync<long?>(
            "SELECT claimable FROM players WHERE id = @playerId;", new { playerId }) ?? 0;
    }

    public async Task<IReadOnlyList<ScoreEntry>> GetScoreboardAsync(int limit, CancellationToken ct)
    {
        // The cache holds one snapshot, so a call with a different limit misses and then replaces
        // it.
        if (_scoreboard.TryGet(limit) is { } cached)
        {
            return cached;
        }

        // Must be read before the query. If it is 4 and a win raises it to 5 while the query runs,
        // the rows are stored under 4 and the next call reads again.
        var version = _scoreboard.Version;
        await using var connection = await database.OpenAsync(ct);
        // INDEXED BY makes SQLite fail rather than scan the table if the index cannot serve the
        // query. The index is partial, so the WHERE clause has to stay, and the order has to match
        // its columns to avoid a sort. On equal scores, the earlier win ranks first.
        var rows = (await connection.QueryAsync<ScoreEntry>(
            """
            SELECT username AS Username, best_score AS MaxScore
            FROM players INDEXED BY ix_players_scoreboard
            WHERE best_at IS NOT NULL
            ORDER BY best_score DESC, best_at, id
            LIMIT @limit;
            """,
            new { limit })).AsList();
        _scoreboard.Store(version, limit, rows);
        return rows;
    }

    /// <summary>
    /// The whole list is one write: a single duplicate username or wallet id throws and undoes
    /// every row. It also occupies the writer until the last row is in.
    /// </summary>
    public async Task BulkInsertPlayersAsync(IReadOnlyList<SeedPlayer> players, CancellationToken ct)
    {
        await database.WriteAsync(context =>
        {
            var created = clock.GetUtcNow().UtcTicks;
            foreach (var player in players)
            {
                // Without a BestAt the player stays off the scoreboard, whatever the score,
                // because the board reads only rows where best_at is set.
                context.Statement(
                    """
                    INSERT INTO players (username, password_hash, wallet_id, best_score, best_at, created_at)
                    VALUES ($username, $hash, $wallet, $score, $at, $created);
                    """,
                    ("$username", player.Username), ("$hash", player.PasswordHash), ("$wallet", player.WalletId),
                    ("$score", player.BestScore), ("$at", player.BestAt?.UtcTicks), ("$created", created)).ExecuteNonQuery();
            }

            return players.Count;
        }, ct);
        // Many scores may have changed, so the cache is dropped without comparing them to its
        // lowest row.
        _scoreboard.Invalidate();
    }

    public async Task<ChartBoard> GetChartBoardAsync(string chart, long playerId, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        // The shared statements mark parameters with $, while the Dapper queries here use @.
        // Replace changes every dollar sign, so these statements may contain it only in parameter
        // names.
        var rows = (await connection.QueryAsync<ScoreEntry>(StoreSql.ChartBoard.Replace("$", "@", StringComparison.Ordinal), new { chart, limit })).AsList();
        var mine = await connection.QuerySingleOrDefaultAsync<ChartRank?>(
            StoreSql.ChartRank.Replace("$", "@", StringComparison.Ordinal), new { chart, player = playerId });
        return new ChartBoard(rows, mine);
    }

    /// <summary>
    /// Gives 0 when the player has no verified score.
    /// </summary>
    public async Task<int> GetBestVerifiedScoreAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.ExecuteScalarAsync<int?>(StoreSql.BestVerified.Replace("$", "@", StringComparison.Ordinal), new { player = playerId }) ?? 0;
    }

    // Kept apart from the close itself: what a judged close adds to it.
    private static void KeepJudgement(WriteContext context, GameClose close)
    {
        // A close without a judgement adds nothing here, so its game keeps the column defaults:
        // verified 0 and no chart or song.
        if (close.Judgement is not { } judged)
        {
            return;
        }

        context.Statement(StoreSql.KeepJudgement, ("$chart", judged.Chart), ("$song", judged.Song), ("$game", close.GameId)).ExecuteNonQuery();
        context.Statement(StoreSql.KeepReplay, ("$hash", judged.ReplayHash), ("$game", close.GameId)).ExecuteNonQuery();
    }

    /// <summary>
    /// Only called after the closing update matched nothing. A missing game is answered here; for
    /// one that exists, its pet, status and opening time are compared with the request by
    /// StoreSql.WhyNotClosed.
    /// </summary>
    private static CloseResult WhyNotClosed(WriteContext context, GameClose close)
    {
        using var game = context.Statement(WhyNotClosedSql, ("$game", close.GameId), ("$player", close.PlayerId)).ExecuteReader();
        if (!game.Read())
        {
            return CloseResult.NotFound;
        }

        return StoreSql.WhyNotClosed(close, game.GetInt64(0), game.GetString(1), game.GetInt64(2));
    }
}
