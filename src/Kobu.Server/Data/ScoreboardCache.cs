namespace Kobu.Server.Data;

using Kobu.Server.Data.Records;

/// <summary>
/// The last scoreboard read, valid until a committed win could change it. A win changes the board
/// only when its new best reaches the board's lowest score (or the board is not full yet), which
/// with many players is rare, so most reads cost no query. Each invalidation bumps a version; a
/// read keeps its rows under the version it started with, so rows read before a win can never
/// pass for rows read after it. It sees this process's writes only: one server per SQLite file,
/// and on a shared PostgreSQL database the store bounds the snapshot's age as well.
/// </summary>
internal sealed class ScoreboardCache
{
    private long _version;
    private ScoreboardSnapshot? _snapshot;

    /// <summary>Taken before the query whose rows will be stored.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>The cached rows, if still valid and (when <paramref name="readSince"/> is given) read no earlier.</summary>
    public IReadOnlyList<ScoreEntry>? TryGet(int limit, long readSince = long.MinValue)
    {
        var current = Volatile.Read(ref _snapshot);
        return current is not null && current.Limit == limit && current.Version == Version && current.ReadAt >= readSince ? current.Rows : null;
    }

    public void Store(long readVersion, int limit, IReadOnlyList<ScoreEntry> rows, long readAt = 0) =>
        Volatile.Write(ref _snapshot, new ScoreboardSnapshot(readVersion, limit, rows, readAt));

    /// <summary>Called after the commit that raised a best score.</summary>
    public void BestScoreRaised(long newBest)
    {
        // An older snapshot's lowest score is never above the true one, so this test errs only towards invalidating.
        var current = Volatile.Read(ref _snapshot);
        if (current is null || current.Rows.Count < current.Limit || newBest >= current.Rows[^1].MaxScore)
        {
            Invalidate();
        }
    }

    public void Invalidate() => Interlocked.Increment(ref _version);
}
