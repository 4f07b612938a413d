/*
 * One row, shared by the overall scoreboard and the chart boards.
 */
namespace Kobu.Server.Scoreboard;

internal sealed record ScoreboardEntry(string Username, long MaxScore);
