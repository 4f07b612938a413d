/*
 * Serves the opening and closing of a game and the claimable balance over HTTP, with authorization
 * required on the whole group. OpenGame has the store create a game and returns its id, which the
 * client sends back to CloseGame. CloseGame reads the body, judges the replay or bounds the score,
 * parses the ids, and only then asks the store, whose result it maps to an answer. The handlers
 * keep no state between calls; the store's conditional update is what lets a game close only once.
 */
namespace Kobu.Server.Games;

using Kobu.Server.Telemetry;
using System.Globalization;
using System.Security.Claims;
using System.Text.Json;
using Kobu.Server.ApiDocs;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Kobu.Server.Http;
using Kobu.Server.Security;
using Kobu.Server.Songs;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

/// <summary>A run's life on the server: opened with a pet, closed once with its result; and its reward.</summary>
internal static class GameEndpoints
{
    public static IEndpointRouteBuilder MapGames(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api/game").RequireAuthorization();
        group.MapPost("/create_game", OpenGame).WithSummary("Open a game for one of the player's pets").RequirePlayerWriteLimit();
        // The handler binds a raw JsonElement, which says nothing of the members expected, so the
        // body is described by the record that Read builds.
        group.MapPut("/complete_game", CloseGame).WithSummary("Close an open game once, with its result")
            .DescribesBodyAs<CloseGameRequest>().RequirePlayerWriteLimit();
        group.MapGet("/claimable", GetClaimable).WithSummary("The diamonds the player can claim");
        return routes;
    }

    public static async Task<Results<Ok<Envelope<OpenedGameData>>, NotFound<ErrorMessage>, UnprocessableEntity<ErrorMessage>>> OpenGame(
        OpenGameRequest body, ClaimsPrincipal user, IGameStore store, IOptions<GameRules> rules, TimeProvider clock, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(body.Id))
        {
            return Wire.Refused("Say which pet plays: \"id\" is missing.");
        }

        // An id that does not parse gets the same answer as a pet the store does not find for this
        // player.
        if (!WireNumber.TryParseId(body.Id, out var petId))
        {
            return Wire.NotFound("You have no pet with that id.");
        }

        var playerId = user.PlayerIdOf();
        var now = clock.GetUtcNow();
        // With the defaults, a call at 12:00 passes a limit of 5 open games and a cutoff of 09:00,
        // three hours back.
        var outcome = await store.OpenGameAsync(
            new GameOpening(playerId, petId, now, rules.Value.MaxOpenGames, now - rules.Value.OpenGameLifetime), ct);
        return outcome switch
        {
            { Result: OpenResult.Opened, Game: { } game } => Wire.Data(new OpenedGameData(
                user.WalletIdOf(), Text(playerId), 0, WireTime.Format(game.OpenedAt), Text(game.TokenId), Text(game.GameId))),
            { Result: OpenResult.TooManyOpen } => Wire.Refused(
                $"You have {Text(rules.Value.MaxOpenGames)} games open already. Finish one first, or wait until they expire."),
            _ => Wire.NotFound("You have no pet with that id."),
        };
    }

    public static async Task<Results<Ok<Envelope<ClosedGameData>>, NotFound<ErrorMessage>, Conflict<ErrorMessage>, UnprocessableEntity<ErrorMessage>>> CloseGame(
        JsonElement body, ClaimsPrincipal user, IGameStore store, IOptions<GameRules> options, SongLibrary songs, TimeProvider clock,
        ServerMetrics metrics, CancellationToken ct)
    {
        // Read sets the problem on every path that returns null, so it can be used here without a
        // check.
        if (CloseGameRequest.Read(body, out var problem) is not { } request)
        {
            return Wire.Refused(problem!);
        }

        // The match is exact and case-sensitive: "Win" or "lose" gives null and is refused below.
        var won = request.GameStatus switch
        {
            "win" => true,
            "loose" => false,
            _ => (bool?)null,
        };
        if (won is null)
        {
            return Wire.Refused("\"game_status\" must be \"win\" or \"loose\".");
        }

        var rules = options.Value;
        RunJudgement? judgement = null;
        // A replay that is sent gets judged even when none is required. Judge refuses unless its
        // own score and outcome equal the claimed ones, so this branch needs no score range check.
        if (request.Replay is not null)
        {
            (judgement, var refusal) = CloseJudge.Judge(request, won.Value);
            if (refusal is not null)
            {
                return Wire.Refused(refusal);
            }
        }
        else if (!rules.RequireReplay)
        {
            // The plausibility rules fail closed: without usable song data nothing bounds a win, so none is taken.
            var bounds = songs.Bounds();
            if (won.Value && (bounds.MostNotes is null || (rules.MinRunSeconds is null && bounds.ShortestSeconds is null)))
            {
                return Wire.Refused("The server has no song data to check a win against, so it cannot take one without its replay.");
            }

            // The product is taken as long so that many notes cannot overflow int before the cap
            // applies. With the default 50 points a note, 300 notes allow 15000. A loss without
            // song data falls back to MaxScore.
            var maxScore = bounds.MostNotes is { } notes ? (int)Math.Min(rules.MaxScore, (long)notes * rules.PointsPerNote) : rules.MaxScore;
            if (request.Score < 0 || request.Score > maxScore)
            {
                return Wire.Refused($"\"score\" must be between 0 and {Text(maxScore)}.");
            }
        }
        else if (request.Score < 0 || request.Score > rules.MaxScore)
        {
            // Reached when a replay is required but absent. The close still goes to the store,
            // with Counts false, so only the configured range applies.
            return Wire.Refused($"\"score\" must be between 0 and {Text(rules.MaxScore)}.");
        }

        if (!WireNumber.TryParseId(request.GameId, out var gameId))
        {
            return Wire.NotFound("You have no game with that id.");
        }

        // Null, also used for an empty id, makes the store skip its pet comparison.
        long? petId = null;
        if (!string.IsNullOrEmpty(request.Id))
        {
            if (!WireNumber.TryParseId(request.Id, out var id))
            {
                return Wire.Refused("That pet did not play this game.");
            }

            petId = id;
        }

        // A judged run must have fit in the time the game was open, so no replay is played back faster
        // than it was played; without one a loss may end early (three misses), only a win lasts a song.
        var shortest = judgement is not null ? Math.Max(0, judgement.Seconds - rules.ReplayToleranceSeconds)
            : won.Value ? rules.MinRunSeconds ?? Math.Max(0, (songs.Bounds().ShortestSeconds ?? 0) - rules.RunToleranceSeconds) : 0;
        // One reading of the clock serves the closing time and both limits below, so they cannot
        // disagree.
        var now = clock.GetUtcNow();
        var playerId = user.PlayerIdOf();
        // The two limits bound when the game may have been opened. A judged run of 90 seconds with
        // a tolerance of 2 needs an opening at least 88 seconds ago, or the result is TooSoon. An
        // opening exactly OpenGameLifetime ago already counts as expired.
        var outcome = await store.CloseGameAsync(
            new GameClose(playerId, gameId, petId, request.Score, won.Value, rules.WinReward, now,
                now - TimeSpan.FromSeconds(shortest), now - rules.OpenGameLifetime, judgement,
                Counts: judgement is not null || !rules.RequireReplay), ct);
        // Only closes that reached the store are counted. Here "refused" also covers a game that
        // was not found, while the early returns above record nothing.
        metrics.Closed(outcome.Result switch
        {
            CloseResult.Closed => won.Value ? "won" : "lost",
            CloseResult.AlreadyClosed => "already_closed",
            _ => "refused",
        });
        // Duration is the time between opening and closing by the server's records, not the length
        // of the replay's run, and the play date is the opening time.
        return outcome switch
        {
            { Result: CloseResult.Closed, Game: { } game } => Wire.Data(new ClosedGameData(
                Text(game.GameId), user.WalletIdOf(), Text(playerId), Text(game.TokenId), game.Score, game.Status,
                (game.ClosedAt - game.OpenedAt).TotalSeconds, WireTime.Format(game.OpenedAt), game.Claimable,
                judgement is not null, judgement?.Chart, judgement is null ? null : judgement.Shipped ? "top" : "chart")),
            { Result: CloseResult.AlreadyClosed } => Wire.Conflict("That game is already closed."),
            { Result: CloseResult.WrongPet } => Wire.Refused("That pet did not play this game."),
            { Result: CloseResult.TooSoon } => Wire.Refused(judgement is not null
                ? "The replay's run lasts longer than that game has been open."
                : "That game closed sooner than any song lasts, so it cannot be a win."),
            { Result: CloseResult.ReplayUsed } => Wire.Refused("That replay has closed a game already."),
            { Result: CloseResult.Expired } => Wire.Refused("That game was opened too long ago and has expired."),
            _ => Wire.NotFound("You have no game with that id."),
        };
    }

    public static async Task<Ok<Envelope<ClaimableData>>> GetClaimable(
        ClaimsPrincipal user, IGameStore store, CancellationToken ct) =>
        Wire.Data(new ClaimableData(await store.GetClaimableAsync(user.PlayerIdOf(), ct)));

    /// <summary>
    /// Takes long so that ids, scores and limits share it; the invariant culture keeps the server's
    /// locale out of the text.
    /// </summary>
    private static string Text(long number) => number.ToString(CultureInfo.InvariantCulture);
}
