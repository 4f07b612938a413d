namespace Kobu.Server.Scoreboard;

using Kobu.Server.Data;
using Kobu.Server.Http;
using Microsoft.AspNetCore.Http.HttpResults;

/// <summary>The best scores: players with at least one won game, best first, ties to who got there first.</summary>
internal static class ScoreboardEndpoints
{
    public const int Size = 100;

    public static IEndpointRouteBuilder MapScoreboard(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api/game").RequireAuthorization();
        group.MapGet("/scoreboard", GetScoreboard).WithSummary("The best scores, best first");
        return routes;
    }

    public static async Task<Ok<Envelope<IReadOnlyList<ScoreboardEntry>>>> GetScoreboard(IGameStore store, CancellationToken ct)
    {
        var rows = await store.GetScoreboardAsync(Size, ct);
        return Wire.Data<IReadOnlyList<ScoreboardEntry>>([.. rows.Select(row => new ScoreboardEntry(row.Username, row.MaxScore))]);
    }
}
