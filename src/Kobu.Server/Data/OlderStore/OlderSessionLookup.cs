namespace Kobu.Server.Data.OlderStore;

/// <summary>An older-service session found by its token, expired or not (the caller decides).</summary>
internal sealed class OlderSessionLookup
{
    public long PlayerId { get; init; }
    public long ExpiresAtTicks { get; init; }

    public DateTimeOffset ExpiresAt => new(ExpiresAtTicks, TimeSpan.Zero);
}
