namespace Kobu.Server.Games;

/// <summary>Configuration section "Games".</summary>
internal sealed class GameRules
{
    public const string Section = "Games";

    /// <summary>Claimable diamonds added by each won game.</summary>
    public long WinReward { get; set; } = 10_000;

    /// <summary>The highest score a game may report in any case; the served songs usually bound it lower.</summary>
    public int MaxScore { get; set; } = 10_000_000;

    /// <summary>The most points one note gives; a song's highest score is its notes times this.</summary>
    public int PointsPerNote { get; set; } = 50;

    /// <summary>A win may come this much sooner after the opening than the shortest served song lasts (clock skew, latency).</summary>
    public double RunToleranceSeconds { get; set; } = 2;

    /// <summary>When set, the shortest time a win takes, in place of the shortest served song (0 turns the check off).</summary>
    public double? MinRunSeconds { get; set; }

    /// <summary>
    /// Whether a close must carry its replay to count: without one it is answered but earns no board
    /// place and no diamonds. False applies the plausibility rules above to closes without a replay.
    /// </summary>
    public bool RequireReplay { get; set; } = true;

    /// <summary>A replay's run may last this much longer than its game was open (clock skew, latency).</summary>
    public double ReplayToleranceSeconds { get; set; } = 2;

    /// <summary>Games a player may hold open at once.</summary>
    public int MaxOpenGames { get; set; } = 5;

    /// <summary>An open game not closed within this many hours has expired and cannot be closed.</summary>
    public double OpenGameHours { get; set; } = 3;

    public TimeSpan OpenGameLifetime => TimeSpan.FromHours(OpenGameHours);
}
