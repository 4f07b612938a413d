namespace Kobu.Server.Security;

/// <summary>Configuration section "RateLimits:Accounts": sign-in and account creation per client address.</summary>
internal sealed class AccountRateLimitOptions
{
    public const string Section = "RateLimits:Accounts";
    public const string PolicyName = "accounts";

    /// <summary>Attempts allowed per address in one window, sign-ins and account creations together.</summary>
    public int PermitLimit { get; set; } = 20;

    public double WindowSeconds { get; set; } = 60;
}
