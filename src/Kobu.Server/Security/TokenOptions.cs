namespace Kobu.Server.Security;

/// <summary>Configuration section "Tokens".</summary>
internal sealed class TokenOptions
{
    public const string Section = "Tokens";

    /// <summary>How long an access token works.</summary>
    public double LifetimeHours { get; set; } = 24;

    /// <summary>How long a refresh token can be swapped for new tokens.</summary>
    public double RefreshLifetimeDays { get; set; } = 30;

    public TimeSpan Lifetime => TimeSpan.FromHours(LifetimeHours);

    public TimeSpan RefreshLifetime => TimeSpan.FromDays(RefreshLifetimeDays);
}
