using Dapper;

namespace Kobu.Server.Data;

/// <summary>The game's data in one SQLite file. Every value reaches SQL as a parameter.</summary>
internal sealed class SqliteGameStore(SqliteDatabase database, TimeProvider clock) : IGameStore
{
    private const string PetColumns =
        "p.id AS Id, p.token_id AS TokenId, p.design_id AS DesignId, p.name AS Name, " +
        "p.description AS Description, p.image AS Image, p.design_name AS DesignName";

    // Token ids are a number series of their own, so a pet's id and its token id never look alike.
    private const long FirstTokenId = 1_000_001;

    public Task MigrateAsync(CancellationToken ct) => SchemaMigrations.MigrateAsync(database, clock, ct);

    public Task<CreatedPlayer?> CreatePlayerAsync(NewPlayer player, NewPet starterPet, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var at = player.CreatedAt.UtcTicks;
            var playerId = await connection.ExecuteScalarAsync<long?>(
                """
                INSERT INTO players (username, password_hash, wallet_id, created_at)
                VALUES (@Username, @PasswordHash, @WalletId, @at)
                ON CONFLICT DO NOTHING
                RETURNING id;
                """,
                new { player.Username, player.PasswordHash, player.WalletId, at }, transaction);
            if (playerId is not { } id)
            {
                return null;
            }

            var petId = await connection.ExecuteScalarAsync<long>(
                """
                INSERT INTO pets (player_id, token_id, design_id, name, description, image, design_name, created_at)
                VALUES (@id, COALESCE((SELECT MAX(token_id) + 1 FROM pets), @FirstTokenId),
                        @DesignId, @Name, @Description, @Image, @DesignName, @at)
                RETURNING id;
                """,
                new { id, FirstTokenId, starterPet.DesignId, starterPet.Name, starterPet.Description, starterPet.Image, starterPet.DesignName, at },
                transaction);
            await connection.ExecuteAsync(
                "UPDATE players SET default_pet_id = @petId WHERE id = @id;", new { petId, id }, transaction);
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

    public Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await connection.ExecuteAsync(
                """
                DELETE FROM sessions WHERE player_id = @PlayerId AND expires_at <= @now;
                INSERT INTO sessions (access_hash, refresh_hash, player_id, expires_at)
                VALUES (@AccessHash, @RefreshHash, @PlayerId, @expires);
                """,
                new { session.PlayerId, session.AccessHash, session.RefreshHash, now = now.UtcTicks, expires = session.ExpiresAt.UtcTicks },
                transaction);
            return true;
        }, ct);

    public async Task<SessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<SessionLookup>(
            "SELECT player_id AS PlayerId, expires_at AS ExpiresAtTicks FROM sessions WHERE access_hash = @accessHash;",
            new { accessHash });
    }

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

    public Task<bool> SetDefaultPetAsync(long playerId, long tokenId, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var changed = await connection.ExecuteAsync(
                """
                UPDATE players
                SET default_pet_id = (SELECT id FROM pets WHERE token_id = @tokenId AND player_id = @playerId)
                WHERE id = @playerId AND EXISTS (SELECT 1 FROM pets WHERE token_id = @tokenId AND player_id = @playerId);
                """,
                new { playerId, tokenId }, transaction);
            return changed == 1;
        }, ct);

    public Task<OpenedGame?> OpenGameAsync(long playerId, long petId, DateTimeOffset at, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var owner = await connection.QuerySingleOrDefaultAsync<(long TokenId, string? WalletId)>(
                """
                SELECT p.token_id, pl.wallet_id
                FROM pets p JOIN players pl ON pl.id = p.player_id
                WHERE p.id = @petId AND p.player_id = @playerId;
                """,
                new { petId, playerId }, transaction);
            if (owner.WalletId is null)
            {
                return null;
            }

            var gameId = await connection.ExecuteScalarAsync<long>(
                "INSERT INTO games (player_id, pet_id, opened_at) VALUES (@playerId, @petId, @at) RETURNING id;",
                new { playerId, petId, at = at.UtcTicks }, transaction);
            return new OpenedGame(gameId, playerId, owner.WalletId, owner.TokenId, at);
        }, ct);

    public Task<CloseOutcome> CloseGameAsync(GameClose close, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var game = await connection.QuerySingleOrDefaultAsync<(long PetId, string? Status, long OpenedAt, long TokenId)>(
                """
                SELECT g.pet_id, g.status, g.opened_at, p.token_id
                FROM games g JOIN pets p ON p.id = g.pet_id
                WHERE g.id = @GameId AND g.player_id = @PlayerId;
                """,
                new { close.GameId, close.PlayerId }, transaction);
            if (game.Status is null)
            {
                return CloseOutcome.Refused(CloseResult.NotFound);
            }

            if (close.PetId is { } petId && petId != game.PetId)
            {
                return CloseOutcome.Refused(CloseResult.WrongPet);
            }

            var status = close.Won ? "win" : "loose";
            var at = close.At.UtcTicks;
            // The status test in the WHERE clause is what makes a close happen once, whoever races.
            var closed = await connection.ExecuteAsync(
                """
                UPDATE games SET status = @status, score = @Score, closed_at = @at
                WHERE id = @GameId AND player_id = @PlayerId AND status = 'open';
                """,
                new { status, close.Score, at, close.GameId, close.PlayerId }, transaction);
            if (closed != 1)
            {
                return CloseOutcome.Refused(CloseResult.AlreadyClosed);
            }

            var player = await connection.QuerySingleAsync<(long Claimable, string WalletId)>(
                """
                UPDATE players SET
                    claimable  = claimable + @reward,
                    best_score = CASE WHEN @Won AND (best_at IS NULL OR @Score > best_score) THEN @Score ELSE best_score END,
                    best_at    = CASE WHEN @Won AND (best_at IS NULL OR @Score > best_score) THEN @at ELSE best_at END
                WHERE id = @PlayerId
                RETURNING claimable, wallet_id;
                """,
                new { reward = close.Won ? close.WinReward : 0, close.Won, close.Score, at, close.PlayerId }, transaction);
            return new CloseOutcome(CloseResult.Closed, new ClosedGame(
                close.GameId, close.PlayerId, player.WalletId, game.TokenId, close.Score, status,
                new DateTimeOffset(game.OpenedAt, TimeSpan.Zero), close.At, player.Claimable));
        }, ct);

    public async Task<long> GetClaimableAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.ExecuteScalarAsync<long?>(
            "SELECT claimable FROM players WHERE id = @playerId;", new { playerId }) ?? 0;
    }

    public async Task<IReadOnlyList<ScoreEntry>> GetScoreboardAsync(int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        var rows = await connection.QueryAsync<ScoreEntry>(
            """
            SELECT username AS Username, best_score AS MaxScore
            FROM players INDEXED BY ix_players_scoreboard
            WHERE best_at IS NOT NULL
            ORDER BY best_score DESC, best_at, id
            LIMIT @limit;
            """,
            new { limit });
        return rows.AsList();
    }

    public Task BulkInsertPlayersAsync(IReadOnlyList<SeedPlayer> players, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText =
                """
                INSERT INTO players (username, password_hash, wallet_id, best_score, best_at, created_at)
                VALUES ($username, $hash, $wallet, $score, $at, $created);
                """;
            var username = command.Parameters.Add("$username", Microsoft.Data.Sqlite.SqliteType.Text);
            var hash = command.Parameters.Add("$hash", Microsoft.Data.Sqlite.SqliteType.Text);
            var wallet = command.Parameters.Add("$wallet", Microsoft.Data.Sqlite.SqliteType.Text);
            var score = command.Parameters.Add("$score", Microsoft.Data.Sqlite.SqliteType.Integer);
            var bestAt = command.Parameters.Add("$at", Microsoft.Data.Sqlite.SqliteType.Integer);
            var created = command.Parameters.Add("$created", Microsoft.Data.Sqlite.SqliteType.Integer);
            created.Value = clock.GetUtcNow().UtcTicks;
            command.Prepare();
            foreach (var player in players)
            {
                username.Value = player.Username;
                hash.Value = player.PasswordHash;
                wallet.Value = player.WalletId;
                score.Value = player.BestScore;
                bestAt.Value = player.BestAt is { } at ? at.UtcTicks : DBNull.Value;
                await command.ExecuteNonQueryAsync(ct);
            }

            return players.Count;
        }, ct);
}
