namespace Kobu.Server.Security;

/// <summary>
/// Configuration section "RateLimits:Accounts": sign-ins, refreshes and account creations per client
/// address, counted in the database so that every server on it shares the count.
/// </summary>
internal sealed class AccountRateLimitOptions
{
    public const string Section = "RateLimits:Accounts";

    /// <summary>Attempts allowed per address in one window, sign-ins and account creations together.</summary>
    public int PermitLimit { get; set; } = 20;

    public double WindowSeconds { get; set; } = 60;
}
