namespace Kobu.Server.Security;

using Kobu.Server.Data;

/// <summary>
/// Configuration section "RateLimits:Lockout": wrong passwords in a row, from one client address, before
/// that address is locked out of the account, and for how long.
/// </summary>
internal sealed class LockoutOptions
{
    public const string Section = "RateLimits:Lockout";

    public int FreeFailures { get; set; } = 5;

    public double FirstLockSeconds { get; set; } = 30;

    public double LongestLockSeconds { get; set; } = 3600;

    public LockoutPolicy Policy => new(FreeFailures, TimeSpan.FromSeconds(FirstLockSeconds), TimeSpan.FromSeconds(LongestLockSeconds));
}
