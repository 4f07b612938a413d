namespace Kobu.Server.Data.Postgres;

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
    private static readonly TimeSpan BoardAge = TimeSpan.FromMilliseconds(500);
    private readonly ScoreboardCache _scoreboard = new();

    private const string PetColumns =
        "p.id AS Id, p.token_id AS TokenId, p.design_id AS DesignId, p.name AS Name, " +
        "p.description AS Description, p.image AS Image, p.design_name AS DesignName";

    public string Description => description;

    public Task MigrateAsync(CancellationToken ct) => PostgresSchema.MigrateAsync(source, description, clock, ct);

    public async Task CheckAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await connection.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM schema_version;", transaction: transaction, cancellationToken: ct));
        // A write that leaves nothing behind: it proves the database takes writes now.
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE schema_version SET applied_at = applied_at WHERE version = 1;", transaction: transaction, cancellationToken: ct));
        await transaction.RollbackAsync(ct);
    }

    public async Task<CreatedPlayer?> CreatePlayerAsync(NewPlayer player, NewPet starterPet, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var at = player.CreatedAt.UtcTicks;
        var playerId = await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            """
            INSERT INTO players (username, password_hash, wallet_id, created_at)
            VALUES (@Username, @PasswordHash, @WalletId, @at)
            ON CONFLICT DO NOTHING
            RETURNING id;
            """,
            new { player.Username, player.PasswordHash, player.WalletId, at }, transaction, cancellationToken: ct));
        if (playerId is not { } id)
        {
            return null;
        }

        var petId = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            """
            INSERT INTO pets (player_id, design_id, name, description, image, design_name, created_at)
            VALUES (@id, @DesignId, @Name, @Description, @Image, @DesignName, @at)
            RETURNING id;
            """,
            new { id, starterPet.DesignId, starterPet.Name, starterPet.Description, starterPet.Image, starterPet.DesignName, at },
            transaction, cancellationToken: ct));
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE players SET default_pet_id = @petId WHERE id = @id;", new { petId, id }, transaction, cancellationToken: ct));
        await transaction.CommitAsync(ct);
        return new CreatedPlayer(id, player.Username);
    }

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

    public async Task<int> CountAttemptAsync(string key, DateTimeOffset windowStart, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.ExecuteScalarAsync<int>(new CommandDefinition(StoreSql.CountAttempt, new { key, start = windowStart.UtcTicks }, cancellationToken: ct));
    }

    public async Task<DateTimeOffset?> GetLockoutAsync(string username, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var until = await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            "SELECT locked_until FROM sign_in_failures WHERE username_key = @key;", new { key = StoreSql.NameKey(username) }, cancellationToken: ct));
        return until is { } ticks ? new DateTimeOffset(ticks, TimeSpan.Zero) : null;
    }

    public async Task<DateTimeOffset?> RecordSignInFailureAsync(string username, DateTimeOffset at, LockoutPolicy policy, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var key = StoreSql.NameKey(username);
        var failures = await connection.ExecuteScalarAsync<int>(new CommandDefinition(StoreSql.CountFailure, new { key }, transaction, cancellationToken: ct));
        var until = policy.LockedUntil(failures, at);
        if (until is { } lockedUntil)
        {
            await connection.ExecuteAsync(new CommandDefinition(
                "UPDATE sign_in_failures SET locked_until = @until WHERE username_key = @key;",
                new { key, until = lockedUntil.UtcTicks }, transaction, cancellationToken: ct));
        }

        await transaction.CommitAsync(ct);
        return until;
    }

    public Task ClearSignInFailuresAsync(string username, CancellationToken ct) =>
        ExecuteAsync("DELETE FROM sign_in_failures WHERE username_key = @key;", new { key = StoreSql.NameKey(username) }, ct);

    public Task SaveSessionAsync(SessionRecord session, DateTimeOffset now, CancellationToken ct) =>
        ExecuteAsync(StoreSql.SaveSession, StoreSql.SessionParameters(session, now), ct);

    public async Task<SessionLookup?> FindSessionAsync(byte[] accessHash, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<SessionLookup>(new CommandDefinition(StoreSql.FindSession, new { accessHash }, cancellationToken: ct));
    }

    public async Task<bool> RevokeSessionAsync(byte[] accessHash, CancellationToken ct) =>
        await ExecuteAsync("DELETE FROM sessions WHERE access_hash = @accessHash;", new { accessHash }, ct) == 1;

    public async Task<SessionRecord?> RefreshSessionAsync(byte[] refreshHash, DateTimeOffset now, Func<long, SessionRecord> next, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The delete is what makes a refresh token work once: a second refresh finds no row to take.
        var playerId = await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            StoreSql.TakeRefresh, new { refreshHash, now = now.UtcTicks }, transaction, cancellationToken: ct));
        if (playerId is not { } id)
        {
            return null;
        }

        var session = next(id);
        await connection.ExecuteAsync(new CommandDefinition(StoreSql.SaveSession, StoreSql.SessionParameters(session, now), transaction, cancellationToken: ct));
        await transaction.CommitAsync(ct);
        return session;
    }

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

    public async Task<IReadOnlyList<PetRecord>> GetPetsAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var pets = await connection.QueryAsync<PetRecord>(new CommandDefinition(
            $"SELECT {PetColumns} FROM pets p WHERE p.player_id = @playerId ORDER BY p.id;", new { playerId }, cancellationToken: ct));
        return pets.AsList();
    }

    public async Task<bool> SetDefaultPetAsync(long playerId, long tokenId, CancellationToken ct) =>
        await ExecuteAsync(StoreSql.SetDefaultPet, new { playerId, tokenId }, ct) == 1;

    public async Task<OpenOutcome> OpenGameAsync(GameOpening opening, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The player's row lock makes count-then-insert one step for every server.
        var args = new { player = opening.PlayerId, pet = opening.PetId, at = opening.At.UtcTicks, since = opening.LiveSince.UtcTicks };
        var open = await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            """
            SELECT (SELECT COUNT(*) FROM games WHERE player_id = @player AND status = 'open' AND opened_at > @since)
            FROM players WHERE id = @player FOR UPDATE;
            """,
            args, transaction, cancellationToken: ct));
        if (open >= opening.MaxOpenGames)
        {
            return new OpenOutcome(OpenResult.TooManyOpen, null);
        }

        var game = await connection.QuerySingleOrDefaultAsync<(long Id, long TokenId)?>(new CommandDefinition(
            """
            INSERT INTO games (player_id, pet_id, token_id, opened_at)
            SELECT @player, id, token_id, @at FROM pets WHERE id = @pet AND player_id = @player
            RETURNING id, token_id;
            """,
            args, transaction, cancellationToken: ct));
        await transaction.CommitAsync(ct);
        return game is { } row
            ? new OpenOutcome(OpenResult.Opened, new OpenedGame(row.Id, row.TokenId, opening.At))
            : new OpenOutcome(OpenResult.NoSuchPet, null);
    }

    public async Task<CloseOutcome> CloseGameAsync(GameClose close, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var status = close.Won ? "win" : "loose";
        var at = close.At.UtcTicks;
        if (close.Judgement is { } judged && await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
                StoreSql.ReplayUsed.Replace("$", "@", StringComparison.Ordinal), new { hash = judged.ReplayHash }, transaction, cancellationToken: ct)) is not null)
        {
            return CloseOutcome.Refused(CloseResult.ReplayUsed);
        }

        var closed = await connection.QuerySingleOrDefaultAsync<(long TokenId, long OpenedAt)?>(new CommandDefinition(
            StoreSql.CloseGame.Replace("$", "@", StringComparison.Ordinal),
            new { status, score = close.Score, at, game = close.GameId, player = close.PlayerId, pet = close.PetId, by = close.OpenedBy.UtcTicks, since = close.LiveSince.UtcTicks },
            transaction, cancellationToken: ct));
        if (closed is not { } game)
        {
            var why = await connection.QuerySingleOrDefaultAsync<(long PetId, string Status, long OpenedAt)?>(new CommandDefinition(
                "SELECT pet_id, status, opened_at FROM games WHERE id = @game AND player_id = @player;",
                new { game = close.GameId, player = close.PlayerId }, transaction, cancellationToken: ct));
            return CloseOutcome.Refused(why is { } row ? StoreSql.WhyNotClosed(close, row.PetId, row.Status, row.OpenedAt) : CloseResult.NotFound);
        }

        if (!await KeepJudgementAsync(connection, transaction, close, ct))
        {
            return CloseOutcome.Refused(CloseResult.ReplayUsed);
        }

        var (claimable, raised) = await connection.QuerySingleAsync<(long, bool?)>(new CommandDefinition(
            StoreSql.Reward.Replace("$", "@", StringComparison.Ordinal),
            new { reward = close.Reward, won = close.RaisesBest, score = close.Score, at, player = close.PlayerId },
            transaction, cancellationToken: ct));
        await transaction.CommitAsync(ct);
        if (close.RaisesBest && raised == true)
        {
            _scoreboard.BestScoreRaised(close.Score);
        }

        return new CloseOutcome(CloseResult.Closed, new ClosedGame(
            close.GameId, game.TokenId, close.Score, status, new DateTimeOffset(game.OpenedAt, TimeSpan.Zero), close.At, claimable));
    }

    public async Task<ChartBoard> GetChartBoardAsync(string chart, long playerId, int limit, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var rows = (await connection.QueryAsync<ScoreEntry>(new CommandDefinition(
            StoreSql.ChartBoard.Replace("$", "@", StringComparison.Ordinal), new { chart, limit }, cancellationToken: ct))).AsList();
        var mine = await connection.QuerySingleOrDefaultAsync<ChartRank?>(new CommandDefinition(
            StoreSql.ChartRank.Replace("$", "@", StringComparison.Ordinal), new { chart, player = playerId }, cancellationToken: ct));
        return new ChartBoard(rows, mine);
    }

    public async Task<int> GetBestVerifiedScoreAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.ExecuteScalarAsync<int?>(new CommandDefinition(
            StoreSql.BestVerified.Replace("$", "@", StringComparison.Ordinal), new { player = playerId }, cancellationToken: ct)) ?? 0;
    }

    // Kept apart from the close itself: what a judged close adds to it. False when another close took the replay meanwhile.
    private static async Task<bool> KeepJudgementAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, GameClose close, CancellationToken ct)
    {
        if (close.Judgement is not { } judged)
        {
            return true;
        }

        await connection.ExecuteAsync(new CommandDefinition(StoreSql.KeepJudgement.Replace("$", "@", StringComparison.Ordinal),
            new { chart = judged.Chart, song = judged.Song, game = close.GameId }, transaction, cancellationToken: ct));
        var kept = await connection.ExecuteAsync(new CommandDefinition(
            StoreSql.KeepReplay.Replace("$", "@", StringComparison.Ordinal).Replace(";", " ON CONFLICT (hash) DO NOTHING;", StringComparison.Ordinal),
            new { hash = judged.ReplayHash, game = close.GameId }, transaction, cancellationToken: ct));
        return kept == 1;
    }

    public async Task<long> GetClaimableAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            "SELECT claimable FROM players WHERE id = @playerId;", new { playerId }, cancellationToken: ct)) ?? 0;
    }

    public async Task<IReadOnlyList<ScoreEntry>> GetScoreboardAsync(int limit, CancellationToken ct)
    {
        var readAt = clock.GetTimestamp();
        if (_scoreboard.TryGet(limit, readAt - (long)(BoardAge.TotalSeconds * clock.TimestampFrequency)) is { } cached)
        {
            return cached;
        }

        var version = _scoreboard.Version;
        await using var connection = await OpenAsync(ct);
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

    public async Task BulkInsertPlayersAsync(IReadOnlyList<SeedPlayer> players, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var created = clock.GetUtcNow().UtcTicks;
        await using var import = await connection.BeginBinaryImportAsync(
            "COPY players (username, password_hash, wallet_id, best_score, best_at, created_at) FROM STDIN (FORMAT BINARY)", ct);
        foreach (var player in players)
        {
            await import.StartRowAsync(ct);
            await import.WriteAsync(player.Username, ct);
            await import.WriteAsync(player.PasswordHash, ct);
            await import.WriteAsync(player.WalletId, ct);
            await import.WriteAsync(player.BestScore, ct);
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

        await import.CompleteAsync(ct);
        _scoreboard.Invalidate();
    }

    private async Task<int> ExecuteAsync(string sql, object parameters, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.ExecuteAsync(new CommandDefinition(sql, parameters, cancellationToken: ct));
    }

    private async Task<NpgsqlConnection> OpenAsync(CancellationToken ct)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            var connection = await source.OpenConnectionAsync(ct);
            metrics?.WaitedForDatabase("connection", Stopwatch.GetElapsedTime(started));
            return connection;
        }
        catch (NpgsqlException ex) when (ex.InnerException is TimeoutException || ex.IsTransient)
        {
            throw new StoreBusyException($"The database {description} has no connection free: {ex.Message}", ex);
        }
    }
}
