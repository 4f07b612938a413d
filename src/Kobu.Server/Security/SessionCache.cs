namespace Kobu.Server.Security;

using Kobu.Server.Data;
using Microsoft.Extensions.Caching.Memory;

/// <summary>
/// Remembers recently used sessions for a short while, so a busy player's calls do not each read
/// the session table. Only sessions that exist are kept (an unknown token is always looked up),
/// and expiry is still checked on every call by the caller.
/// </summary>
internal sealed class SessionCache(IGameStore store) : IDisposable
{
    private static readonly TimeSpan Keep = TimeSpan.FromSeconds(30);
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

    public void Dispose() => _cache.Dispose();
}
