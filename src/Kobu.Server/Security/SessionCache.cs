namespace Kobu.Server.Security;

using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Microsoft.Extensions.Caching.Memory;

/// <summary>
/// Remembers recently used sessions for half a second, so a busy player's burst of calls does not
/// each read the session table, while a session revoked or deleted anywhere (by any server on the
/// database) is refused everywhere within a second. Only sessions that exist are kept, and expiry
/// is still checked on every call by the caller.
/// </summary>
internal sealed class SessionCache(IGameStore store) : IDisposable
{
    public static readonly TimeSpan Keep = TimeSpan.FromMilliseconds(500);

    // Past the keep time by a margin for timer slack, so no server's copy outlives the wait.
    private static readonly TimeSpan WaitOut = Keep + TimeSpan.FromMilliseconds(100);

    // The cache keeps real time, whatever clock the server's rules run on.
    private static readonly TimeProvider RealTime = TimeProvider.System;
    private readonly MemoryCache _cache = new(new MemoryCacheOptions { SizeLimit = 100_000 });

    public async Task<SessionLookup?> FindAsync(byte[] accessHash, CancellationToken ct)
    {
        var key = Convert.ToBase64String(accessHash);
        if (_cache.TryGetValue(key, out SessionLookup? known))
        {
            return known;
        }

        // A copy lives from before its read, not from when it is stored: read before a session ended,
        // it is gone by the time the server that ended it answers (see EndAsync), however late it was stored.
        var readFrom = RealTime.GetUtcNow();
        var session = await store.FindSessionAsync(accessHash, ct);
        if (session is not null)
        {
            _cache.Set(key, session, new MemoryCacheEntryOptions { Size = 1, AbsoluteExpiration = readFrom + Keep });
        }

        return session;
    }

    /// <summary>Drops a session this server has just ended, so its own next call is refused at once.</summary>
    public void Forget(byte[] accessHash) => _cache.Remove(Convert.ToBase64String(accessHash));

    /// <summary>
    /// Drops sessions that have just ended and, when other servers share the data and may still hold
    /// one of them for up to <see cref="Keep"/>, waits that out: once this returns, no server accepts them.
    /// </summary>
    public async Task EndAsync(IReadOnlyList<byte[]> accessHashes, CancellationToken ct)
    {
        foreach (var hash in accessHashes)
        {
            Forget(hash);
        }

        if (accessHashes.Count > 0 && store.IsShared)
        {
            await Task.Delay(WaitOut, RealTime, ct);
        }
    }

    public void Dispose() => _cache.Dispose();
}
