namespace Kobu.Server.Security;

/// <summary>Configuration section "Tokens".</summary>
internal sealed class TokenOptions
{
    public const string Section = "Tokens";

    public double LifetimeHours { get; set; } = 24;

    public TimeSpan Lifetime => LifetimeHours > 0
        ? TimeSpan.FromHours(LifetimeHours)
        : throw new InvalidOperationException($"{Section}:{nameof(LifetimeHours)} must be above 0.");
}
