/*
 * Carries a board row, filled by Dapper through aliases matching these names.
 */
namespace Kobu.Server.Data.Records;

internal sealed class ScoreEntry
{
    public string Username { get; init; } = "";
    public long MaxScore { get; init; }
}
