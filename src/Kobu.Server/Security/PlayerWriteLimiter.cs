namespace Kobu.Server.Security;

using System.Globalization;
using System.Threading.RateLimiting;
using Kobu.Server.Data;
using Kobu.Server.Http;
using Microsoft.Extensions.Options;

/// <summary>
/// Writes (games opened or closed) per signed-in player in fixed windows. Where several servers
/// share the data the count lives in the database, so the limit holds for all of them together;
/// a SQLite file has one server, which counts in memory. Over the limit: 429 with Retry-After.
/// </summary>
internal sealed class PlayerWriteLimiter : IDisposable
{
    private const string Refusal = "Too many games opened or closed at once. Wait a little and try again.";

    private readonly IGameStore _store;
    private readonly PlayerRateLimitOptions _limits;
    private readonly TimeProvider _clock;
    private readonly PartitionedRateLimiter<string> _local;

    public PlayerWriteLimiter(IGameStore store, IOptions<PlayerRateLimitOptions> options, TimeProvider clock)
    {
        _store = store;
        _limits = options.Value;
        _clock = clock;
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

    /// <summary>The endpoint filter that applies the limit (set once per route group or endpoint).</summary>
    public static async ValueTask<object?> FilterAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (await http.RequestServices.GetRequiredService<PlayerWriteLimiter>().CountAsync(http) is { } retryAfter)
        {
            RetryAfter.Set(http.Response, retryAfter);
            return TypedResults.Json(new ErrorMessage(Refusal), statusCode: StatusCodes.Status429TooManyRequests);
        }

        return await next(context);
    }

    public void Dispose() => _local.Dispose();

    private async Task<TimeSpan?> CountSharedAsync(string player, CancellationToken ct)
    {
        var window = TimeSpan.FromSeconds(_limits.WindowSeconds);
        var now = _clock.GetUtcNow();
        var start = new DateTimeOffset(now.UtcTicks - (now.UtcTicks % window.Ticks), TimeSpan.Zero);
        var count = await _store.CountAttemptAsync("player:" + player, start, ct);
        return count > _limits.PermitLimit ? start + window - now : null;
    }

    private TimeSpan? CountHere(string player)
    {
        using var lease = _local.AttemptAcquire(player);
        return lease.IsAcquired ? null
            : lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter
            : TimeSpan.FromSeconds(1);
    }
}
