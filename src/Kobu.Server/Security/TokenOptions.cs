namespace Kobu.Server.Security;

/// <summary>Configuration section "Tokens".</summary>
internal sealed class TokenOptions
{
    public const string Section = "Tokens";

    public double LifetimeHours { get; set; } = 24;

    public TimeSpan Lifetime => TimeSpan.FromHours(LifetimeHours);
}
