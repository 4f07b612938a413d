namespace Kobu.Server.Security;

using System.Globalization;
using System.Threading.RateLimiting;
using Kobu.Server.Data;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.Options;

/// <summary>
/// Writes (games opened or closed) per signed-in player in fixed windows. Where several servers
/// share the data the count lives in the database, so the limit holds for all of them together;
/// a SQLite file has one server, which counts in memory. Over the limit: 429 with Retry-After.
/// A shared count is taken in shares of a sixteenth of the limit (one write at a time for small
/// limits): the sum handed out never passes the limit, and a busy player costs one round trip per
/// share instead of one per write. The price is that a player may meet the limit up to one share
/// per server early.
/// </summary>
internal sealed class PlayerWriteLimiter : IDisposable
{
    private readonly IGameStore _store;
    private readonly PlayerRateLimitOptions _limits;
    private readonly TimeProvider _clock;
    private readonly PartitionedRateLimiter<string> _local;
    private readonly MemoryCache _shares = new(new MemoryCacheOptions { SizeLimit = 1_000_000 });
    private readonly int _share;

    public PlayerWriteLimiter(IGameStore store, IOptions<PlayerRateLimitOptions> options, TimeProvider clock)
    {
        _store = store;
        _limits = options.Value;
        _clock = clock;
        _share = Math.Max(1, _limits.PermitLimit / 16);
        _local = PartitionedRateLimiter.Create<string, string>(player => RateLimitPartition.GetFixedWindowLimiter(player, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = _limits.PermitLimit,
            Window = TimeSpan.FromSeconds(_limits.WindowSeconds),
            QueueLimit = 0,
        }));
    }

    /// <summary>Counts one write of the request's player; null when it may go ahead, else how long to wait.</summary>
    public async ValueTask<TimeSpan?> CountAsync(HttpContext http)
    {
        var player = http.User.PlayerIdOf().ToString(CultureInfo.InvariantCulture);
        return _store.IsShared ? await CountSharedAsync(player, http.RequestAborted) : CountHere(player);
    }

    public void Dispose()
    {
        _local.Dispose();
        _shares.Dispose();
    }

    private async Task<TimeSpan?> CountSharedAsync(string player, CancellationToken ct)
    {
        var window = TimeSpan.FromSeconds(_limits.WindowSeconds);
        var now = _clock.GetUtcNow();
        var start = new DateTimeOffset(now.UtcTicks - (now.UtcTicks % window.Ticks), TimeSpan.Zero);
        var key = "player:" + player;
        var share = _shares.GetOrCreate(key, entry =>
        {
            entry.Size = 1;
            entry.AbsoluteExpirationRelativeToNow = window;
            return new Share();
        })!;
        if (share.TryTake(start))
        {
            return null;
        }

        // The database's count is of permits handed out; what this server gets is what stayed under the limit.
        var counted = await _store.CountAttemptsAsync(key, start, _share, ct);
        var granted = Math.Clamp(_limits.PermitLimit - (counted - _share), 0, _share);
        if (granted == 0)
        {
            return start + window - now;
        }

        share.Add(start, granted - 1);
        return null;
    }

    private TimeSpan? CountHere(string player)
    {
        using var lease = _local.AttemptAcquire(player);
        return lease.IsAcquired ? null
            : lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter
            : TimeSpan.FromSeconds(1);
    }

    /// <summary>The permits this server holds for one player in one window.</summary>
    private sealed class Share
    {
        private readonly Lock _gate = new();
        private DateTimeOffset _window;
        private int _left;

        public bool TryTake(DateTimeOffset window)
        {
            lock (_gate)
            {
                if (_window != window || _left == 0)
                {
                    return false;
                }

                _left--;
                return true;
            }
        }

        public void Add(DateTimeOffset window, int permits)
        {
            lock (_gate)
            {
                if (_window != window)
                {
                    (_window, _left) = (window, 0);
                }

                _left += permits;
            }
        }
    }
}
