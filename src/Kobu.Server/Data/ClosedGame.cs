namespace Kobu.Server.Data;

internal sealed record ClosedGame(
    long GameId, long TokenId, int Score, string Status, DateTimeOffset OpenedAt, DateTimeOffset ClosedAt, long Claimable);
