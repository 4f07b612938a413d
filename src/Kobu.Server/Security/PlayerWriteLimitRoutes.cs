namespace Kobu.Server.Security;

internal static class PlayerWriteLimitRoutes
{
    /// <summary>Counts the call against the player's writes (<see cref="PlayerWriteLimiter"/>); the metadata tells the API document it may answer 429.</summary>
    public static RouteHandlerBuilder RequirePlayerWriteLimit(this RouteHandlerBuilder builder) =>
        builder.AddEndpointFilter(PlayerWriteLimiter.FilterAsync).WithMetadata(new PlayerWriteLimited());
}
