namespace Kobu.Server.Scoreboard;

/// <summary>A chart's board on the wire: its entries best first, and the caller's own place ("me"), null without a verified win there.</summary>
internal sealed record ChartBoardData(IReadOnlyList<ScoreboardEntry> Entries, ChartPlace? Me);
