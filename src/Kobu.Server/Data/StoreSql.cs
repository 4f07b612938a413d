namespace Kobu.Server.Data;

using Kobu.Server.Data.Records;

/// <summary>
/// Statements both stores run as they stand (SQLite and PostgreSQL agree on these), and the
/// reading of a refused close. "$name" parameters are for SQLite's prepared statements; the
/// PostgreSQL store writes them as "@name".
/// </summary>
internal static class StoreSql
{
    // The status test is what makes a close happen once, whoever races.
    public const string CloseGame =
        """
        UPDATE games SET status = $status, score = $score, closed_at = $at
        WHERE id = $game AND player_id = $player AND status = 'open' AND ($pet IS NULL OR pet_id = $pet)
          AND opened_at <= $by AND opened_at > $since
        RETURNING token_id, opened_at;
        """;

    /// <summary>
    /// The right-hand sides all see the old row, while RETURNING sees the new one. With a best of
    /// 50, a win at 70 stores 70 and the new time; a win at 50 keeps the older time and so its
    /// place among ties. The best_at IS NULL test lets a first win count even with a score of 0.
    /// </summary>
    public const string Reward =
        """
        UPDATE players SET
            claimable  = claimable + $reward,
            best_score = CASE WHEN $won AND (best_at IS NULL OR $score > best_score) THEN $score ELSE best_score END,
            best_at    = CASE WHEN $won AND (best_at IS NULL OR $score > best_score) THEN $at ELSE best_at END
        WHERE id = $player
        RETURNING claimable, best_at = $at;
        """;

    // A judged close keeps what it was judged on; the replay's fingerprint is unique, so it closes one game.
    public const string ReplayUsed = "SELECT game_id FROM replays WHERE hash = $hash;";

    public const string KeepJudgement = "UPDATE games SET verified = 1, chart = $chart, song = $song WHERE id = $game;";

    public const string KeepReplay = "INSERT INTO replays (hash, game_id) VALUES ($hash, $game);";

    // A chart's board: each player's best verified win on it, best first.
    public const string ChartBoard =
        """
        SELECT p.username AS Username, b.best AS MaxScore
        FROM (SELECT player_id, MAX(score) AS best FROM games
              WHERE chart = $chart AND verified = 1 AND status = 'win' GROUP BY player_id) b
        JOIN players p ON p.id = b.player_id
        ORDER BY b.best DESC, p.id
        LIMIT $limit;
        """;

    public const string ChartRank =
        """
        SELECT mine.best AS MaxScore,
               (SELECT COUNT(*) FROM (SELECT player_id, MAX(score) AS best FROM games
                                      WHERE chart = $chart AND verified = 1 AND status = 'win' GROUP BY player_id) o
                WHERE o.best > mine.best OR (o.best = mine.best AND o.player_id < $player)) + 1 AS Rank
        FROM (SELECT MAX(score) AS best FROM games
              WHERE chart = $chart AND verified = 1 AND status = 'win' AND player_id = $player) mine
        WHERE mine.best IS NOT NULL;
        """;

    public const string BestVerified =
        "SELECT MAX(score) FROM games WHERE player_id = $player AND verified = 1 AND status = 'win';";

    public const string SaveSession =
        """
        DELETE FROM sessions WHERE player_id = @PlayerId AND refresh_expires_at <= @now;
        INSERT INTO sessions (access_hash, refresh_hash, player_id, expires_at, refresh_expires_at, family)
        VALUES (@AccessHash, @RefreshHash, @PlayerId, @expires, @refreshExpires, @Family);
        """;

    // A used session stays as a marker until its refresh token would have expired, so a replay is known as one.
    public const string FindSession =
        """
        SELECT s.player_id AS PlayerId, p.wallet_id AS WalletId, s.expires_at AS ExpiresAtTicks
        FROM sessions s JOIN players p ON p.id = s.player_id
        WHERE s.access_hash = @accessHash AND s.used_at IS NULL;
        """;

    // Marking the refresh token used, once, is what makes it work once: a second refresh finds no unused row.
    public const string TakeRefresh =
        """
        UPDATE sessions SET used_at = @now
        WHERE refresh_hash = @refreshHash AND used_at IS NULL AND refresh_expires_at > @now
        RETURNING player_id, family, access_hash;
        """;

    public const string FamilyOfUsedRefresh = "SELECT family FROM sessions WHERE refresh_hash = @refreshHash AND used_at IS NOT NULL;";

    public const string EndFamily = "DELETE FROM sessions WHERE family = @family RETURNING access_hash;";

    /// <summary>
    /// Without the EXISTS test, a token id the player does not own would make the subquery NULL and
    /// wipe the current default.
    /// </summary>
    public const string SetDefaultPet =
        """
        UPDATE players
        SET default_pet_id = (SELECT id FROM pets WHERE token_id = @tokenId AND player_id = @playerId)
        WHERE id = @playerId AND EXISTS (SELECT 1 FROM pets WHERE token_id = @tokenId AND player_id = @playerId);
        """;

    // A new window starts the count again; the row is the address's (or account's) one counter.
    public const string CountAttempt =
        """
        INSERT INTO attempts (key, window_start, count) VALUES (@key, @start, @n)
        ON CONFLICT (key) DO UPDATE SET
            count = CASE WHEN attempts.window_start = excluded.window_start THEN attempts.count + excluded.count ELSE excluded.count END,
            window_start = excluded.window_start
        RETURNING count;
        """;

    // Only recent failures count: one longer ago than the longest lock starts the count again, and such
    // rows are swept a few at a time, so guesses from many addresses leave no lasting trail.
    public const string CountFailure =
        """
        DELETE FROM sign_in_failures WHERE username_key IN (
            SELECT username_key FROM sign_in_failures WHERE last_failure_at < @staleBefore OR last_failure_at IS NULL LIMIT 16);
        INSERT INTO sign_in_failures (username_key, failures, last_failure_at) VALUES (@key, 1, @at)
        ON CONFLICT (username_key) DO UPDATE SET failures = sign_in_failures.failures + 1, last_failure_at = excluded.last_failure_at
        RETURNING failures;
        """;

    public static object FailureParameters(string key, DateTimeOffset at, LockoutPolicy policy) =>
        new { key, at = at.UtcTicks, staleBefore = (at - policy.LongestLock).UtcTicks };

    /// <summary>
    /// Wrong passwords count per account and client address, and so does the lock: a guesser locks
    /// only their own address out, never the owner signing in from elsewhere. (Names hold no "@".)
    /// </summary>
    // Readiness commits a real change, as every write must: a check that rolls back proves nothing about a full disk.
    public const string ReadyCheck =
        """
        INSERT INTO attempts (key, window_start, count) VALUES ('ready-check', @now, 1)
        ON CONFLICT (key) DO UPDATE SET window_start = excluded.window_start, count = 1;
        """;

    public static string LockKey(string username, string address) => username.ToLowerInvariant() + "@" + address;

    public static object SessionParameters(SessionRecord session, DateTimeOffset now) => new
    {
        session.PlayerId,
        session.AccessHash,
        session.RefreshHash,
        session.Family,
        now = now.UtcTicks,
        expires = session.ExpiresAt.UtcTicks,
        refreshExpires = session.RefreshExpiresAt.UtcTicks,
    };

    /// <summary>
    /// The first failing test names the reason. With LiveSince 100 and OpenedBy 190, a game opened
    /// at 100 is Expired, one at 195 is TooSoon, and one at 190 is within bounds.
    /// </summary>
    public static CloseResult WhyNotClosed(GameClose close, long petId, string status, long openedAt) =>
        status != "open" ? CloseResult.AlreadyClosed
        : close.PetId is { } pet && pet != petId ? CloseResult.WrongPet
        : openedAt <= close.LiveSince.UtcTicks ? CloseResult.Expired
        : openedAt > close.OpenedBy.UtcTicks ? CloseResult.TooSoon
        : CloseResult.AlreadyClosed;
}
