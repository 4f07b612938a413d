namespace Kobu.Server.Games;

/// <summary>
/// A closed game. <see cref="Verified"/> tells whether the server judged it from its replay; a judged
/// game names its chart and the board it went to: "top" (a shipped chart) or "chart" (a chart of
/// its own); an unjudged one is on no board.
/// </summary>
internal sealed record ClosedGameData(
    string Id, string WalletId, string PlayerId, string TokenId, int Score, string GameStatus,
    double Duration, string PlayDate, long Claimable, bool Verified = false, string? Chart = null, string? Board = null);
