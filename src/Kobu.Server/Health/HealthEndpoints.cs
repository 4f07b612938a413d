namespace Kobu.Server.Health;

using Microsoft.AspNetCore.Http.HttpResults;

internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/health");
        group.MapGet("", GetHealth);
        return routes;
    }

    /// <summary>Answers without touching the database: it measures the server itself.</summary>
    public static Ok<HealthStatus> GetHealth() => TypedResults.Ok(new HealthStatus("ok"));
}
