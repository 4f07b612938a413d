namespace Kobu.Server.Games;

internal sealed record ClosedGameData(
    string Id, string WalletId, string PlayerId, string TokenId, int Score, string GameStatus,
    double Duration, string PlayDate, long Claimable);
