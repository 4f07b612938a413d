/*
 * Holds one scoreboard row: a username and that player's best score.
 */
namespace Kobu.Server.Data;

internal sealed class ScoreEntry
{
    public string Username { get; init; } = "";
    public long MaxScore { get; init; }
}
