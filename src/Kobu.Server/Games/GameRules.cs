namespace Kobu.Server.Games;

/// <summary>Configuration section "Games".</summary>
internal sealed class GameRules
{
    public const string Section = "Games";

    /// <summary>Claimable diamonds added by each won game.</summary>
    public long WinReward { get; set; } = 10_000;

    /// <summary>The highest score a game may report; anything above is refused as implausible.</summary>
    public int MaxScore { get; set; } = 10_000_000;
}
