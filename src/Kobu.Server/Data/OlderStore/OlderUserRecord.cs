namespace Kobu.Server.Data.OlderStore;

/// <summary>One account as the older service shows it.</summary>
internal sealed class OlderUserRecord
{
    public long Id { get; init; }
    public string Username { get; init; } = "";
    public long Score { get; init; }
    public long CreatedAtTicks { get; init; }
    public long UpdatedAtTicks { get; init; }

    public DateTimeOffset CreatedAt => new(CreatedAtTicks, TimeSpan.Zero);

    public DateTimeOffset UpdatedAt => new(UpdatedAtTicks, TimeSpan.Zero);
}
