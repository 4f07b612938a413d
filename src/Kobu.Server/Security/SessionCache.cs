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
    private static readonly TimeSpan Keep = TimeSpan.FromMilliseconds(500);
    private readonly MemoryCache _cache = new(new MemoryCacheOptions { SizeLimit = 100_000 });

    public async Task<SessionLookup?> FindAsync(byte[] accessHash, CancellationToken ct)
    {
        var key = Convert.ToBase64String(accessHash);
        if (_cache.TryGetValue(key, out SessionLookup? known))
        {
            return known;
        }

        var session = await store.FindSessionAsync(accessHash, ct);
        if (session is not null)
        {
            _cache.Set(key, session, new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = Keep });
        }

        return session;
    }

    /// <summary>Drops a session this server has just ended, so its own next call is refused at once.</summary>
    public void Forget(byte[] accessHash) => _cache.Remove(Convert.ToBase64String(accessHash));

    public void Dispose() => _cache.Dispose();
}
