namespace Kobu.Server.Health;

using Kobu.Server.Data;
using Microsoft.AspNetCore.Http.HttpResults;

internal static class HealthEndpoints
{
    // Readiness must answer quickly even when the database hangs: a prober's own timeout is short.
    private static readonly TimeSpan ReadyWait = TimeSpan.FromSeconds(3);

    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/health");
        group.MapGet("", GetHealth).WithSummary("Whether the server answers (touches no database)");
        group.MapGet("/live", GetHealth).WithName("GetLiveness").WithSummary("Liveness probe: the same as /health");
        group.MapGet("/ready", GetReadyAsync).WithSummary("Readiness probe: a short read and write on the database")
            .Produces<HealthStatus>(StatusCodes.Status503ServiceUnavailable).Produces<Http.ErrorMessage>(StatusCodes.Status503ServiceUnavailable);
        return routes;
    }

    /// <summary>Answers without touching the database: it measures the server itself.</summary>
    public static Ok<HealthStatus> GetHealth() => TypedResults.Ok(new HealthStatus("ok"));

    /// <summary>A short read and write on the database; 503 naming the cause when either fails.</summary>
    public static async Task<Results<Ok<HealthStatus>, JsonHttpResult<HealthStatus>>> GetReadyAsync(
        IGameStore store, ILogger<IGameStore> logger, CancellationToken ct)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(ReadyWait);
        try
        {
            await store.CheckAsync(deadline.Token);
            return TypedResults.Ok(new HealthStatus("ok"));
        }
        catch (Exception ex) when (!ct.IsCancellationRequested)
        {
            // The cause goes to the log only: its text may name files and hosts a prober has no business seeing.
            logger.LogWarning("The database {Database} is not ready: {Cause}", store.Description, ex.Message);
            var cause = ex is OperationCanceledException ? $"no answer within {ReadyWait.TotalSeconds:0} s" : "a read or a write failed";
            return TypedResults.Json(
                new HealthStatus("unavailable", $"The database cannot read and write: {cause}."), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
