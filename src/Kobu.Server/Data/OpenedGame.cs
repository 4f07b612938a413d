namespace Kobu.Server.Data;

internal sealed record OpenedGame(long GameId, long PlayerId, string WalletId, long TokenId, DateTimeOffset OpenedAt);
