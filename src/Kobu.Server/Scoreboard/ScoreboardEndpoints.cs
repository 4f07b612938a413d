namespace Kobu.Server.Scoreboard;

using System.Security.Claims;
using Kobu.Server.Data;
using Kobu.Server.Security;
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
        group.MapGet("/scoreboard/chart/{chart}", GetChartBoard).WithSummary("One chart's best verified scores and the caller's own place");
        return routes;
    }

    public static async Task<Ok<Envelope<IReadOnlyList<ScoreboardEntry>>>> GetScoreboard(IGameStore store, CancellationToken ct)
    {
        var rows = await store.GetScoreboardAsync(Size, ct);
        return Wire.Data<IReadOnlyList<ScoreboardEntry>>([.. rows.Select(row => new ScoreboardEntry(row.Username, row.MaxScore))]);
    }

    /// <summary>One chart's board (a song as shipped, or a chart a player recorded): its best verified scores and the caller's own place.</summary>
    public static async Task<Results<Ok<Envelope<ChartBoardData>>, UnprocessableEntity<ErrorMessage>>> GetChartBoard(
        string chart, ClaimsPrincipal user, IGameStore store, CancellationToken ct)
    {
        if (chart.Length != 64 || !chart.All(char.IsAsciiHexDigit))
        {
            return Wire.Refused("A chart is named by its identity: 64 hexadecimal digits.");
        }

        var board = await store.GetChartBoardAsync(chart.ToLowerInvariant(), user.PlayerIdOf(), Size, ct);
        return Wire.Data(new ChartBoardData(
            [.. board.Entries.Select(row => new ScoreboardEntry(row.Username, row.MaxScore))],
            board.Mine is { } mine ? new ChartPlace(mine.Rank, mine.MaxScore) : null));
    }
}
