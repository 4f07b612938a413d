namespace Kobu.Server.Security;

using Kobu.Server.Telemetry;
using System.Threading.RateLimiting;
using Kobu.Server.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

/// <summary>
/// The in-process rate limits: writes per signed-in player. Each refusal is a 429 with
/// Retry-After. (Sign-in attempts per address are counted in the database instead, so that every
/// server on it shares the count: see <see cref="AccountAttemptFilter"/>.)
/// </summary>
internal static class RateLimitRegistration
{
    public static IServiceCollection AddServerRateLimits(this IServiceCollection services) =>
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                context.HttpContext.RequestServices.GetRequiredService<ServerMetrics>().Refused("player");
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                {
                    RetryAfter.Set(context.HttpContext.Response, retryAfter);
                }

                return new ValueTask(ErrorResponses.WriteAsync(
                    context.HttpContext, StatusCodes.Status429TooManyRequests, "Too many games opened or closed at once. Wait a little and try again."));
            };
            limiter.AddPolicy(PlayerRateLimitOptions.PolicyName, http =>
            {
                var limits = http.RequestServices.GetRequiredService<IOptions<PlayerRateLimitOptions>>().Value;
                return RateLimitPartition.GetFixedWindowLimiter(
                    http.User.FindFirst(PlayerClaims.PlayerId)?.Value ?? "",
                    _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = limits.PermitLimit,
                        Window = TimeSpan.FromSeconds(limits.WindowSeconds),
                        QueueLimit = 0,
                    });
            });
        });
}
