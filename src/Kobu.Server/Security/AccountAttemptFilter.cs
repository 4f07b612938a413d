namespace Kobu.Server.Security;

using Kobu.Server.Telemetry;
using Kobu.Server.Data;
using Kobu.Server.Http;
using Microsoft.Extensions.Options;

/// <summary>
/// Sign-ins and account creations per client address, counted in fixed windows in the database,
/// so every server on it shares one count. Over the limit: 429 with Retry-After.
/// </summary>
internal sealed class AccountAttemptFilter(
    IGameStore store, IOptions<AccountRateLimitOptions> options, TimeProvider clock, ServerMetrics metrics) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var limits = options.Value;
        var window = TimeSpan.FromSeconds(limits.WindowSeconds);
        var now = clock.GetUtcNow();
        var start = new DateTimeOffset(now.UtcTicks - (now.UtcTicks % window.Ticks), TimeSpan.Zero);
        var address = Accounts.PasswordSignIn.AddressOf(http);
        var count = await store.CountAttemptsAsync("address:" + address, start, 1, http.RequestAborted);
        if (count > limits.PermitLimit)
        {
            metrics.Refused("address");
            RetryAfter.Set(http.Response, start + window - now);
            return TypedResults.Json(
                new ErrorMessage(ErrorResponses.DefaultMessage(StatusCodes.Status429TooManyRequests)), statusCode: StatusCodes.Status429TooManyRequests);
        }

        return await next(context);
    }
}
