namespace Kobu.Server.Data.Records;

/// <summary>The session found for an access token, expired or not (the caller decides), with its player.</summary>
internal sealed class SessionLookup
{
    public long PlayerId { get; init; }
    public string WalletId { get; init; } = "";
    public long ExpiresAtTicks { get; init; }

    public DateTimeOffset ExpiresAt => new(ExpiresAtTicks, TimeSpan.Zero);
}
