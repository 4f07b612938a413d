namespace Kobu.Server.Security;

/// <summary>
/// The limits on callers: writes per signed-in player (<see cref="PlayerWriteLimiter"/>) and sign-in
/// attempts per address (<see cref="AccountAttemptFilter"/>), each a 429 with Retry-After.
/// </summary>
internal static class RateLimitRegistration
{
    public static IServiceCollection AddServerRateLimits(this IServiceCollection services) =>
        services.AddSingleton<PlayerWriteLimiter>();
}
