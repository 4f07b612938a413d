namespace Kobu.Server.Data.Records;

/// <summary>What sign-in needs to know about an account.</summary>
internal sealed class PlayerCredentials
{
    public long Id { get; init; }
    public string Username { get; init; } = "";
    public string PasswordHash { get; init; } = "";
    public string WalletId { get; init; } = "";
    public string Status { get; init; } = "";
}
