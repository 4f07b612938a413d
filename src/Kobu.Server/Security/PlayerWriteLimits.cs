namespace Kobu.Server.Security;

using Kobu.Server.Http;
using Kobu.Server.Telemetry;

/// <summary>Where the player's write limit (<see cref="PlayerWriteLimiter"/>) applies, and the step of the pipeline that applies it.</summary>
internal static class PlayerWriteLimits
{
    private const string Refusal = "Too many games opened or closed at once. Wait a little and try again.";

    /// <summary>Counts the call against the player's writes; the metadata also tells the API document it may answer 429.</summary>
    public static RouteHandlerBuilder RequirePlayerWriteLimit(this RouteHandlerBuilder builder) => builder.WithMetadata(new PlayerWriteLimited());

    /// <summary>
    /// After authorization and before the body is read, as the framework's rate limiter would: a refused
    /// call never reaches its handler, whatever its body holds.
    /// </summary>
    public static IApplicationBuilder UsePlayerWriteLimits(this IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        if (http.GetEndpoint()?.Metadata.GetMetadata<PlayerWriteLimited>() is not null
            && http.User.Identity?.IsAuthenticated == true
            && await http.RequestServices.GetRequiredService<PlayerWriteLimiter>().CountAsync(http) is { } retryAfter)
        {
            http.RequestServices.GetRequiredService<ServerMetrics>().Refused("player");
            RetryAfter.Set(http.Response, retryAfter);
            await ErrorResponses.WriteAsync(http, StatusCodes.Status429TooManyRequests, Refusal);
            return;
        }

        await next(http);
    });
}
