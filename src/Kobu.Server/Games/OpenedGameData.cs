/*
 * Answers an opening; the caller sends duration as zero.
 */
namespace Kobu.Server.Games;

internal sealed record OpenedGameData(string WalletId, string PlayerId, double Duration, string PlayDate, string TokenId, string Id);
