namespace Kobu.Server.Data.Records;

/// <summary>A player's place on a chart's board, counted from 1, with their best verified score there.</summary>
internal sealed class ChartRank
{
    public long MaxScore { get; init; }

    public long Rank { get; init; }
}
