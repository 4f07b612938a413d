namespace Kobu.Server.Data.Records;

/// <summary>One chart's board: the best verified scores, and the asking player's own rank and score on it.</summary>
internal sealed record ChartBoard(IReadOnlyList<ScoreEntry> Entries, ChartRank? Mine);
