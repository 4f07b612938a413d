namespace Kobu.Server.Data.Records;

/// <summary>Rows read under a cache version; <see cref="ReadAt"/> is the timestamp taken before the query.</summary>
internal sealed record ScoreboardSnapshot(long Version, int Limit, IReadOnlyList<ScoreEntry> Rows, long ReadAt = 0);
