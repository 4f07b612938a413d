namespace Kobu.Server.Games;

using System.Globalization;
using System.Security.Claims;
using Kobu.Server.Data;
using Kobu.Server.Http;
using Kobu.Server.Security;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

/// <summary>A run's life on the server: opened with a pet, closed once with its result; and its reward.</summary>
internal static class GameEndpoints
{
    public static IEndpointRouteBuilder MapGames(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api/game").RequireAuthorization();
        group.MapPost("/create_game", OpenGame);
        group.MapPut("/complete_game", CloseGame);
        group.MapGet("/claimable", GetClaimable);
        return routes;
    }

    public static async Task<Results<Ok<Envelope<OpenedGameData>>, NotFound<ErrorMessage>, UnprocessableEntity<ErrorMessage>>> OpenGame(
        OpenGameRequest body, ClaimsPrincipal user, IGameStore store, TimeProvider clock, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(body.Id))
        {
            return Wire.Refused("Say which pet plays: \"id\" is missing.");
        }

        var playerId = user.PlayerIdOf();
        var game = WireNumber.TryParseId(body.Id, out var petId)
            ? await store.OpenGameAsync(playerId, petId, clock.GetUtcNow(), ct)
            : null;
        return game is null
            ? Wire.NotFound("You have no pet with that id.")
            : Wire.Data(new OpenedGameData(
                user.WalletIdOf(), Text(playerId), 0, WireTime.Format(game.OpenedAt), Text(game.TokenId), Text(game.GameId)));
    }

    public static async Task<Results<Ok<Envelope<ClosedGameData>>, NotFound<ErrorMessage>, Conflict<ErrorMessage>, UnprocessableEntity<ErrorMessage>>> CloseGame(
        CloseGameRequest body, ClaimsPrincipal user, IGameStore store, IOptions<GameRules> rules, TimeProvider clock,
        CancellationToken ct)
    {
        var won = body.GameStatus switch
        {
            "win" => true,
            "loose" => false,
            _ => (bool?)null,
        };
        if (won is null)
        {
            return Wire.Refused("\"game_status\" must be \"win\" or \"loose\".");
        }

        if (body.Score < 0 || body.Score > rules.Value.MaxScore)
        {
            return Wire.Refused($"\"score\" must be between 0 and {rules.Value.MaxScore.ToString(CultureInfo.InvariantCulture)}.");
        }

        if (!WireNumber.TryParseId(body.GameId, out var gameId))
        {
            return Wire.NotFound("You have no game with that id.");
        }

        long? petId = null;
        if (!string.IsNullOrEmpty(body.Id))
        {
            if (!WireNumber.TryParseId(body.Id, out var id))
            {
                return Wire.Refused("That pet did not play this game.");
            }

            petId = id;
        }

        var playerId = user.PlayerIdOf();
        var outcome = await store.CloseGameAsync(
            new GameClose(playerId, gameId, petId, body.Score, won.Value, rules.Value.WinReward, clock.GetUtcNow()), ct);
        return outcome switch
        {
            { Result: CloseResult.Closed, Game: { } game } => Wire.Data(new ClosedGameData(
                Text(game.GameId), user.WalletIdOf(), Text(playerId), Text(game.TokenId), game.Score, game.Status,
                (game.ClosedAt - game.OpenedAt).TotalSeconds, WireTime.Format(game.OpenedAt), game.Claimable)),
            { Result: CloseResult.AlreadyClosed } => Wire.Conflict("That game is already closed."),
            { Result: CloseResult.WrongPet } => Wire.Refused("That pet did not play this game."),
            _ => Wire.NotFound("You have no game with that id."),
        };
    }

    public static async Task<Ok<Envelope<ClaimableData>>> GetClaimable(
        ClaimsPrincipal user, IGameStore store, CancellationToken ct) =>
        Wire.Data(new ClaimableData(await store.GetClaimableAsync(user.PlayerIdOf(), ct)));

    private static string Text(long number) => number.ToString(CultureInfo.InvariantCulture);
}
