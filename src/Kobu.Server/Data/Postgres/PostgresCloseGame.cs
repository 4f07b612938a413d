namespace Kobu.Server.Data.Postgres;

using System.Data;
using Kobu.Server.Data.Records;
using Npgsql;
using NpgsqlTypes;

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
            UPDATE games SET status = $1, score = $2, closed_at = $3,
                verified = CASE WHEN $11::text IS NULL THEN verified ELSE 1 END,
                chart = COALESCE($12::text, chart), song = COALESCE($13::integer, song)
            WHERE id = $4 AND player_id = $5 AND status = 'open' AND ($6::bigint IS NULL OR pet_id = $6)
              AND opened_at <= $7 AND opened_at > $8
              AND ($11::text IS NULL OR NOT EXISTS (SELECT 1 FROM replays WHERE hash = $11::text))
            RETURNING token_id, opened_at
        ), kept AS (
            INSERT INTO replays (hash, game_id) SELECT $11::text, $4 FROM closed WHERE $11::text IS NOT NULL
            RETURNING hash
        ), rewarded AS (
            UPDATE players SET
                claimable  = claimable + $9,
                best_score = CASE WHEN $10 AND (best_at IS NULL OR $2 > best_score) THEN $2 ELSE best_score END,
                best_at    = CASE WHEN $10 AND (best_at IS NULL OR $2 > best_score) THEN $3 ELSE best_at END
            WHERE id = $5 AND EXISTS (SELECT 1 FROM closed)
            RETURNING claimable, best_at = $3 AS raised
        )
        SELECT c.token_id AS TokenId, c.opened_at AS OpenedAt, r.claimable AS Claimable, r.raised AS Raised,
               g.pet_id AS GamePetId, g.status AS GameStatus, g.opened_at AS GameOpenedAt,
               ($11::text IS NOT NULL AND EXISTS (SELECT 1 FROM replays WHERE hash = $11::text)) AS ReplayUsed
        FROM (SELECT 1) AS one
        LEFT JOIN closed c ON TRUE
        LEFT JOIN rewarded r ON TRUE
        LEFT JOIN games g ON c.token_id IS NULL AND g.id = $4 AND g.player_id = $5;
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

    // Positional parameters of fixed types: Npgsql neither rewrites the text nor guesses a type on each call.
    private static async Task<Row> QueryAsync(NpgsqlConnection connection, GameClose close, string status, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(Sql, connection)
        {
            Parameters =
            {
                new NpgsqlParameter<string> { TypedValue = status },
                new NpgsqlParameter<int> { TypedValue = close.Score },
                new NpgsqlParameter<long> { TypedValue = close.At.UtcTicks },
                new NpgsqlParameter<long> { TypedValue = close.GameId },
                new NpgsqlParameter<long> { TypedValue = close.PlayerId },
                Nullable(NpgsqlDbType.Bigint, close.PetId),
                new NpgsqlParameter<long> { TypedValue = close.OpenedBy.UtcTicks },
                new NpgsqlParameter<long> { TypedValue = close.LiveSince.UtcTicks },
                new NpgsqlParameter<long> { TypedValue = close.Reward },
                new NpgsqlParameter<bool> { TypedValue = close.RaisesBest },
                Nullable(NpgsqlDbType.Text, close.Judgement?.ReplayHash),
                Nullable(NpgsqlDbType.Text, close.Judgement?.Chart),
                Nullable(NpgsqlDbType.Integer, close.Judgement?.Song),
            },
        };
        await using var reader = await command.ExecuteReaderAsync(CommandBehavior.SingleRow, ct);
        await reader.ReadAsync(ct);
        return new Row(
            Int64(reader, 0), Int64(reader, 1), Int64(reader, 2), reader.IsDBNull(3) ? null : reader.GetBoolean(3),
            Int64(reader, 4), reader.IsDBNull(5) ? null : reader.GetString(5), Int64(reader, 6), reader.IsDBNull(7) ? null : reader.GetBoolean(7));
    }

    private static NpgsqlParameter Nullable(NpgsqlDbType type, object? value) => new() { NpgsqlDbType = type, Value = value ?? DBNull.Value };

    private static long? Int64(NpgsqlDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetInt64(column);

    private readonly record struct Row(
        long? TokenId, long? OpenedAt, long? Claimable, bool? Raised, long? GamePetId, string? GameStatus, long? GameOpenedAt, bool? ReplayUsed);
}
