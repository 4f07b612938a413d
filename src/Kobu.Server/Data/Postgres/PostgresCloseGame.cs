namespace Kobu.Server.Data.Postgres;

using Dapper;
using Kobu.Server.Data.Records;
using Npgsql;

/// <summary>
/// A close on PostgreSQL as one statement, so one round trip: the game's update, the player's reward
/// and, when the game did not close, what the game looks like (to say why) all in one. The statement is
/// its own transaction; the status test in the game's update makes a close happen once, whoever races.
/// A judged close keeps its chart on the game and its replay's fingerprint in the same statement: a
/// replay that closed a game already closes none, and two closes racing with one replay fail as one
/// statement on the fingerprint's uniqueness, so neither half of the loser is kept.
/// </summary>
internal static class PostgresCloseGame
{
    // The games row joined last is read from the statement's snapshot, before its own update: it is
    // only wanted when nothing closed.
    private const string Sql =
        """
        WITH closed AS (
            UPDATE games SET status = @status, score = @score, closed_at = @at,
                verified = CASE WHEN @hash::text IS NULL THEN verified ELSE 1 END,
                chart = COALESCE(@chart::text, chart), song = COALESCE(@song::integer, song)
            WHERE id = @game AND player_id = @player AND status = 'open' AND (@pet::bigint IS NULL OR pet_id = @pet)
              AND opened_at <= @by AND opened_at > @since
              AND (@hash::text IS NULL OR NOT EXISTS (SELECT 1 FROM replays WHERE hash = @hash::text))
            RETURNING token_id, opened_at
        ), kept AS (
            INSERT INTO replays (hash, game_id) SELECT @hash::text, @game FROM closed WHERE @hash::text IS NOT NULL
            RETURNING hash
        ), rewarded AS (
            UPDATE players SET
                claimable  = claimable + @reward,
                best_score = CASE WHEN @won AND (best_at IS NULL OR @score > best_score) THEN @score ELSE best_score END,
                best_at    = CASE WHEN @won AND (best_at IS NULL OR @score > best_score) THEN @at ELSE best_at END
            WHERE id = @player AND EXISTS (SELECT 1 FROM closed)
            RETURNING claimable, best_at = @at AS raised
        )
        SELECT c.token_id AS TokenId, c.opened_at AS OpenedAt, r.claimable AS Claimable, r.raised AS Raised,
               g.pet_id AS GamePetId, g.status AS GameStatus, g.opened_at AS GameOpenedAt,
               (@hash::text IS NOT NULL AND EXISTS (SELECT 1 FROM replays WHERE hash = @hash::text)) AS ReplayUsed
        FROM (SELECT 1) AS one
        LEFT JOIN closed c ON TRUE
        LEFT JOIN rewarded r ON TRUE
        LEFT JOIN games g ON c.token_id IS NULL AND g.id = @game AND g.player_id = @player;
        """;

    /// <summary>The outcome, and whether the win raised the player's best score.</summary>
    public static async Task<(CloseOutcome Outcome, bool RaisedBest)> RunAsync(NpgsqlConnection connection, GameClose close, CancellationToken ct)
    {
        var status = close.Won ? "win" : "loose";
        Row row;
        try
        {
            row = await QueryAsync(connection, close, status, ct);
        }
        catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.UniqueViolation && close.Judgement is not null)
        {
            return (CloseOutcome.Refused(CloseResult.ReplayUsed), false);
        }

        if (row.TokenId is not { } tokenId || row.OpenedAt is not { } openedAt)
        {
            return (CloseOutcome.Refused(row.ReplayUsed == true ? CloseResult.ReplayUsed
                : row.GameStatus is { } gameStatus ? StoreSql.WhyNotClosed(close, row.GamePetId ?? 0, gameStatus, row.GameOpenedAt ?? 0)
                : CloseResult.NotFound), false);
        }

        var game = new ClosedGame(
            close.GameId, tokenId, close.Score, status, new DateTimeOffset(openedAt, TimeSpan.Zero), close.At, row.Claimable ?? 0);
        return (new CloseOutcome(CloseResult.Closed, game), close.RaisesBest && row.Raised == true);
    }

    private static Task<Row> QueryAsync(NpgsqlConnection connection, GameClose close, string status, CancellationToken ct) =>
        connection.QuerySingleAsync<Row>(new CommandDefinition(Sql, new
        {
            status,
            score = close.Score,
            at = close.At.UtcTicks,
            game = close.GameId,
            player = close.PlayerId,
            pet = close.PetId,
            by = close.OpenedBy.UtcTicks,
            since = close.LiveSince.UtcTicks,
            reward = close.Reward,
            won = close.RaisesBest,
            hash = close.Judgement?.ReplayHash,
            chart = close.Judgement?.Chart,
            song = close.Judgement?.Song,
        }, cancellationToken: ct));

    private sealed class Row
    {
        public long? TokenId { get; init; }
        public long? OpenedAt { get; init; }
        public long? Claimable { get; init; }
        public bool? Raised { get; init; }
        public long? GamePetId { get; init; }
        public string? GameStatus { get; init; }
        public long? GameOpenedAt { get; init; }
        public bool? ReplayUsed { get; init; }
    }
}
