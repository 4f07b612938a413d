namespace Kobu.Server.Data;

internal sealed record OpenedGame(long GameId, long TokenId, DateTimeOffset OpenedAt);
