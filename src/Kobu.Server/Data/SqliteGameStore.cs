/*
 * Stores players, pets, games and sessions in SQLite: changes go through database.WriteAsync,
 * while reads open a connection of their own. A run starts in OpenGameAsync, which inserts a game
 * only for a pet the player owns, and ends in CloseGameAsync, which closes the open row and
 * credits the player in the same transaction. The scoreboard cache is shared between calls:
 * GetScoreboardAsync fills it, and writes that can change the board notify it once they have
 * returned.
 */
namespace Kobu.Server.Data;

using Dapper;

/// <summary>
/// The game's data in one SQLite file. Every value reaches SQL as a parameter. The writes of a
/// run (open, close) use statements kept prepared on the writer connection; the rest use Dapper.
/// </summary>
internal sealed class SqliteGameStore(SqliteDatabase database, TimeProvider clock) : IGameStore
{
    private readonly ScoreboardCache _scoreboard = new();

    /// <summary>
    /// A query using this list must alias pets as p. The AS names are what Dapper matches to
    /// PetRecord.
    /// </summary>
    private const string PetColumns =
        "p.id AS Id, p.token_id AS TokenId, p.design_id AS DesignId, p.name AS Name, " +
        "p.description AS Description, p.image AS Image, p.design_name AS DesignName";

    // Token ids are a number series of their own, so a pet's id and its token id never look alike.
    private const long FirstTokenId = 1_000_001;

    /// <summary>
    /// The ownership test is part of the insert: for a missing pet or another player's pet the
    /// SELECT yields nothing, so no game is added and RETURNING is empty. Status is left to the
    /// column's default, and CloseGameSql matches only 'open'.
    /// </summary>
    private const string OpenGameSql =
        """
        INSERT INTO games (player_id, pet_id, token_id, opened_at)
        SELECT $player, id, token_id, $at FROM pets WHERE id = $pet AND player_id = $player
        RETURNING id, token_id;
        """;

    // The status test is what makes a close happen once, whoever races.
    private const string CloseGameSql =
        """
        UPDATE games SET status = $status, score = $score, closed_at = $at
        WHERE id = $game AND player_id = $player AND status = 'open' AND ($pet IS NULL OR pet_id = $pet)
        RETURNING token_id, opened_at;
        """;

    /// <summary>
    /// Filters by player as well, so another player's game is reported like one that does not
    /// exist.
    /// </summary>
    private const string WhyNotClosedSql = "SELECT pet_id, status FROM games WHERE id = $game AND player_id = $player;";

    /// <summary>
    /// Both CASE tests see the row as it was before the update. With a best of 50, a win at 50
    /// keeps the earlier best_at, while 51 replaces score and time together; a first win counts
    /// even at score 0, because best_at is still NULL. RETURNING sees the new row, so best_at = $at
    /// shows whether this close set the best, and is NULL for a player who has never won.
    /// </summary>
    private const string RewardSql =
        """
        UPDATE players SET
            claimable  = claimable + $reward,
            best_score = CASE WHEN $won AND (best_at IS NULL OR $score > best_score) THEN $score ELSE best_score END,
            best_at    = CASE WHEN $won AND (best_at IS NULL OR $score > best_score) THEN $at ELSE best_at END
        WHERE id = $player
        RETURNING claimable, best_at = $at;
        """;

    public Task MigrateAsync(CancellationToken ct) => SchemaMigrations.MigrateAsync(database, clock, ct);

    /// <summary>
    /// Player, starter pet and default pet are written in one transaction, so an account is not
    /// left half made. Returns null when the new player collides with an existing one.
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
            // ON CONFLICT DO NOTHING returns no row on a uniqueness clash, which arrives here as
            // null rather than as an exception.
            if (playerId is not { } id)
            {
                return null;
            }

            // On an empty pets table MAX is NULL, so COALESCE gives 1000001; the next pet gets
            // 1000002. Reading the maximum inside the insert leaves no gap in which another write
            // could take the same number.
            var petId = connection.ExecuteScalar<long>(
                """
                INSERT INTO pets (player_id, token_id, design_id, name, description, image, design_name, created_at)
                VALUES (@id, COALESCE((SELECT MAX(token_id) + 1 FROM pets), @FirstTokenId),
                        @DesignId, @Name, @Description, @Image, @DesignName, @at)
                RETURNING id;
                """,
                new { id, FirstTokenId, starterPet.DesignId, starterPet.Name, starterPet.Description, starterPet.Image, starterPet.DesignName, at },
                transaction);
            // Has to come last: the pet row needs the player's id, and the player row needs the
            // pet's.
            connection.Execute("UPDATE players SET default_pet_id = @petId WHERE id = @id;", new { petId, id }, transaction);
            return new CreatedPlayer(id, player.Username);
        }, ct);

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

    /// <summary>
    /// Clears only this player's expired sessions, counting one that expires exactly at now as
    /// expired; the player's live sessions stay valid beside the new one.
    /// </summary>
    public Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            """
            DELETE FROM sessions WHERE player_id = @PlayerId AND expires_at <= @now;
            INSERT INTO sessions (access_hash, refresh_hash, player_id, expires_at)
            VALUES (@AccessHash, @RefreshHash, @PlayerId, @expires);
            """,
            new { session.PlayerId, session.AccessHash, session.RefreshHash, now = now.UtcTicks, expires = session.ExpiresAt.UtcTicks },
            context.Transaction), ct);

    /// <summary>
    /// Expiry is returned, not tested, so the caller must compare ExpiresAtTicks with the current
    /// time. An expired row can still be found until the player's next save removes it.
    /// </summary>
    public async Task<SessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<SessionLookup>(
            """
            SELECT s.player_id AS PlayerId, p.wallet_id AS WalletId, s.expires_at AS ExpiresAtTicks
            FROM sessions s JOIN players p ON p.id = s.player_id
            WHERE s.access_hash = @accessHash;
            """,
            new { accessHash });
    }

    /// <summary>
    /// The join also checks the pet's owner, so a default pointing at someone else's pet gives
    /// null, as does an unset default or an unknown player.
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
    /// Without the EXISTS test, an unowned token would make the subquery NULL and wipe the current
    /// default. Choosing the pet that is already the default still returns true, since SQLite
    /// counts matched rows.
    /// </summary>
    public Task<bool> SetDefaultPetAsync(long playerId, long tokenId, CancellationToken ct) =>
        database.WriteAsync(context => context.Connection.Execute(
            """
            UPDATE players
            SET default_pet_id = (SELECT id FROM pets WHERE token_id = @tokenId AND player_id = @playerId)
            WHERE id = @playerId AND EXISTS (SELECT 1 FROM pets WHERE token_id = @tokenId AND player_id = @playerId);
            """,
            new { playerId, tokenId }, context.Transaction) == 1, ct);

    public Task<OpenedGame?> OpenGameAsync(long playerId, long petId, DateTimeOffset at, CancellationToken ct) =>
        database.WriteAsync(context =>
        {
            using var reader = context.Statement(OpenGameSql, ("$player", playerId), ("$pet", petId), ("$at", at.UtcTicks)).ExecuteReader();
            return reader.Read() ? new OpenedGame(reader.GetInt64(0), reader.GetInt64(1), at) : null;
        }, ct);

    public async Task<CloseOutcome> CloseGameAsync(GameClose close, CancellationToken ct)
    {
        var (outcome, raisedBest) = await database.WriteAsync(context =>
        {
            var status = close.Won ? "win" : "loose";
            var at = close.At.UtcTicks;
            long tokenId, openedAt;
            // A null PetId skips the pet test in the SQL. The values are copied out because this
            // reader is disposed before the reward statement runs.
            using (var closed = context.Statement(CloseGameSql,
                       ("$status", status), ("$score", close.Score), ("$at", at), ("$game", close.GameId),
                       ("$player", close.PlayerId), ("$pet", close.PetId)).ExecuteReader())
            {
                if (!closed.Read())
                {
                    // Nothing was updated, so no reward is paid, and false keeps the scoreboard
                    // cache untouched.
                    return (CloseOutcome.Refused(WhyNotClosed(context, close)), false);
                }

                (tokenId, openedAt) = (closed.GetInt64(0), closed.GetInt64(1));
            }

            using var player = context.Statement(RewardSql,
                ("$reward", close.Won ? close.WinReward : 0), ("$won", close.Won), ("$score", close.Score), ("$at", at),
                ("$player", close.PlayerId)).ExecuteReader();
            player.Read();
            var game = new ClosedGame(
                close.GameId, tokenId, close.Score, status, new DateTimeOffset(openedAt, TimeSpan.Zero), close.At, player.GetInt64(0));
            // Won is tested as well because a loss closed on the same tick as an earlier best
            // would also compare equal.
            return (new CloseOutcome(CloseResult.Closed, game), close.Won && !player.IsDBNull(1) && player.GetBoolean(1));
        }, ct);

        // Waits for the write to return, when the score is committed; told sooner, the cache could
        // be refilled from the old rows.
        if (raisedBest)
        {
            _scoreboard.BestScoreRaised(close.Score);
        }

        return outcome;
    }

    /// <summary>
    /// An unknown player reads as 0, the same as one with nothing to claim.
    /// </summary>
    public async Task<long> GetClaimableAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.ExecuteScalarAsync<long?>(
            "SELECT claimable FROM players WHERE id = @playerId;", new { playerId }) ?? 0;
    }

    public async Task<IReadOnlyList<ScoreEntry>> GetScoreboardAsync(int limit, CancellationToken ct)
    {
        if (_scoreboard.TryGet(limit) is { } cached)
        {
            return cached;
        }

        // Read before the query so the rows are never stored under a version newer than their
        // data. Read afterwards, it could pair old rows with a change made while the query ran.
        var version = _scoreboard.Version;
        await using var connection = await database.OpenAsync(ct);
        // INDEXED BY makes SQLite reject the statement if that index is missing or unusable, so
        // renaming or dropping it breaks this call. Ties go to the earlier best, then the lower
        // id.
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
    /// Adds players without pets, all in one write. There is no conflict clause, so a duplicate
    /// throws instead of being skipped.
    /// </summary>
    public async Task BulkInsertPlayersAsync(IReadOnlyList<SeedPlayer> players, CancellationToken ct)
    {
        await database.WriteAsync(context =>
        {
            var created = clock.GetUtcNow().UtcTicks;
            foreach (var player in players)
            {
                // The SQL text is the same on each pass, so one command is reused and only its
                // values change. A null BestAt is stored as NULL, which keeps that player off the
                // scoreboard.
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
        _scoreboard.Invalidate();
    }

    /// <summary>
    /// Runs in the transaction of the refused close, so it sees the same state. Status is tested
    /// before the pet: for a game with pet 7, closing with pet 9 gives WrongPet while it is open,
    /// but AlreadyClosed once it has ended.
    /// </summary>
    private static CloseResult WhyNotClosed(WriteContext context, GameClose close)
    {
        using var game = context.Statement(WhyNotClosedSql, ("$game", close.GameId), ("$player", close.PlayerId)).ExecuteReader();
        if (!game.Read())
        {
            return CloseResult.NotFound;
        }

        return game.GetString(1) != "open" ? CloseResult.AlreadyClosed
            : close.PetId is { } petId && petId != game.GetInt64(0) ? CloseResult.WrongPet
            : CloseResult.AlreadyClosed;
    }
}
