/*
 * GetChartBoard fills this from the store's row for the caller, if any.
 */
namespace Kobu.Server.Scoreboard;

internal sealed record ChartPlace(long Rank, long MaxScore);
