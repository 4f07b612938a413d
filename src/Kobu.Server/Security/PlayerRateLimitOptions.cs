namespace Kobu.Server.Security;

/// <summary>Configuration section "RateLimits:Players": writes (opening and closing games) per signed-in player.</summary>
internal sealed class PlayerRateLimitOptions
{
    public const string Section = "RateLimits:Players";

    /// <summary>Writes allowed per player in one window; a run takes two.</summary>
    public int PermitLimit { get; set; } = 30;

    public double WindowSeconds { get; set; } = 10;
}
