/*
 * Keeps rows with the version and limit they were read under.
 */
namespace Kobu.Server.Data;

internal sealed record ScoreboardSnapshot(long Version, int Limit, IReadOnlyList<ScoreEntry> Rows);
