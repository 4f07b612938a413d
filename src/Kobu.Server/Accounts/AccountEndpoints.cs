/*
 * Maps four account calls and handles them over the game store. Sign-in, refresh and creation
 * share a group with an attempt filter, while sign-out stands outside it and requires
 * authorization. SignIn and Refresh get their tokens from TokenService and answer with them only
 * after the store call has finished. SignOut ends the session in the store and then in
 * SessionCache. CreateAccount issues no tokens, so a new player still has to sign in.
 */
namespace Kobu.Server.Accounts;

using Kobu.Server.Telemetry;
using System.Globalization;
using System.Security.Claims;
using System.Security.Cryptography;
using Kobu.Server.ApiDocs;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Kobu.Server.Http;
using Kobu.Server.Pets;
using Kobu.Server.Security;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

/// <summary>
/// Sign-in, account creation and refresh (the calls without a player, hence limited per address),
/// and sign-out.
/// </summary>
internal static class AccountEndpoints
{
    private const string GameService = "game";

    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        // The prefix, the filter and the declared 429 reach only routes mapped on this group. The
        // type arguments are written out because the body type appears in no parameter and cannot
        // be inferred.
        var group = routes.MapGroup("/api").AddEndpointFilter<AccountAttemptFilter>()
            .Answers<ErrorMessage, RouteGroupBuilder>(StatusCodes.Status429TooManyRequests);
        group.MapPost("/public/game/login_player", SignIn).WithSummary("Sign in with a user name and password");
        // JsonHttpResult describes no status of its own, so the 401 and 422 are declared by hand
        // for the API document.
        group.MapPost("/public/game/refresh_token", Refresh).WithSummary("Trade a refresh token for a new token pair")
            .Produces<ErrorMessage>(StatusCodes.Status401Unauthorized).Produces<ErrorMessage>(StatusCodes.Status422UnprocessableEntity);
        group.MapPost("/game/account/create", CreateAccount).WithSummary("Create an account with its starter pet");
        routes.MapPost("/api/game/account/logout", SignOut).RequireAuthorization().WithSummary("Sign out: the session's tokens stop working");
        return routes;
    }

    public static async Task<Results<Ok<Envelope<LoginData>>, UnprocessableEntity<ErrorMessage>, JsonHttpResult<ErrorMessage>>> SignIn(
        Credentials body, HttpContext http, IGameStore store, PasswordService passwords, TokenService tokens,
        IOptions<LockoutOptions> lockout, TimeProvider clock, ServerMetrics metrics, CancellationToken ct)
    {
        // Missing credentials get the same words as a wrong pair and count in the metrics, but
        // CheckAsync is not reached, so no failure is recorded towards a lockout.
        if (string.IsNullOrEmpty(body.Username) || string.IsNullOrEmpty(body.Password))
        {
            metrics.SignInFailed(GameService);
            return Wire.Refused(PasswordSignIn.WrongCredentials);
        }

        var now = clock.GetUtcNow();
        var check = await PasswordSignIn.CheckAsync(
            store, passwords, lockout.Value.Policy, body.Username, body.Password, PasswordSignIn.AddressOf(http), now, ct);
        // Tested before the account, because a locked answer has a null Account too and would
        // otherwise read as wrong credentials.
        if (check.LockedFor is { } wait)
        {
            metrics.LockedOut(GameService);
            return Locked(http.Response, wait);
        }

        if (check.Account is not { } account)
        {
            metrics.SignInFailed(GameService);
            return Wire.Refused(PasswordSignIn.WrongCredentials);
        }

        var issued = tokens.Issue(account.Id);
        // Saved before the answer is built: if the save throws, the client never receives tokens
        // whose session was not stored.
        await store.SaveSessionAsync(issued.Session, now, ct);
        var user = new UserData(
            account.Id.ToString(CultureInfo.InvariantCulture), account.WalletId, account.Username, account.Status);
        return Wire.Data(new LoginData(BearerTokenHandler.SchemeName, issued.AccessToken, issued.RefreshToken, user));
    }

    public static async Task<Results<Ok<Envelope<TokenData>>, JsonHttpResult<ErrorMessage>>> Refresh(
        RefreshRequest body, IGameStore store, TokenService tokens, SessionCache sessions, TimeProvider clock, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(body.RefreshToken))
        {
            return TypedResults.Json(new ErrorMessage("Send the refresh token as \"refresh_token\"."), statusCode: StatusCodes.Status422UnprocessableEntity);
        }

        // Filled by the callback below when the store asks for a new session; it stays null if the
        // callback is not run.
        IssuedTokens? issued = null;
        var outcome = await store.RefreshSessionAsync(TokenService.Hash(body.RefreshToken), clock.GetUtcNow(), playerId =>
        {
            issued = tokens.Issue(playerId);
            return issued.Session;
        }, ct);
        // The tokens that ended are refused from the moment the answer leaves.
        await sessions.EndAsync(outcome.Ended, ct);
        // The outcome's session shows that the refresh succeeded, and issued holds the token texts
        // to send. Replayed only chooses the wording, since both refusals are a 401.
        return outcome.Session is null || issued is null
            ? TypedResults.Json(new ErrorMessage(outcome.Replayed
                ? "This refresh token was used already, so every session it led to has ended. Sign in again."
                : "This refresh token is not valid any more. Sign in again."), statusCode: StatusCodes.Status401Unauthorized)
            : Wire.Data(new TokenData(BearerTokenHandler.SchemeName, issued.AccessToken, issued.RefreshToken));
    }

    public static async Task<Ok<Envelope<EmptyData>>> SignOut(
        ClaimsPrincipal user, IGameStore store, SessionCache sessions, CancellationToken ct)
    {
        var session = user.SessionOf();
        // Revoked in the store first, so a check that goes back to the store after Forget finds
        // the session already ended.
        await store.RevokeSessionAsync(session, ct);
        sessions.Forget(session);
        return Wire.Data(new EmptyData());
    }

    public static async Task<Results<Ok<Envelope<CreatedAccountData>>, UnprocessableEntity<ErrorMessage>>> CreateAccount(
        Credentials body, IGameStore store, PasswordService passwords, StarterPets starterPets, TimeProvider clock,
        CancellationToken ct)
    {
        if (AccountRules.ProblemWith(body) is { } problem)
        {
            return Wire.Refused(problem);
        }

        // ProblemWith has already refused a null name or password, which is what makes both "!"
        // hold. NewPlayer carries the hash, not the password.
        var player = new NewPlayer(body.Username!, passwords.Hash(body.Password!), NewWalletId(), clock.GetUtcNow());
        // A null result is read as a taken name, so there is no separate lookup beforehand. Next()
        // runs before the store call, hence also for a name that turns out to be taken.
        var created = await store.CreatePlayerAsync(player, starterPets.Next(), ct);
        return created is null
            ? Wire.Refused($"The user name {body.Username} is taken. Choose another.")
            : Wire.Data(new CreatedAccountData(created.Username, created.PlayerId.ToString(CultureInfo.InvariantCulture)));
    }

    private static JsonHttpResult<ErrorMessage> Locked(HttpResponse response, TimeSpan wait)
    {
        // Set before the result runs, because headers cannot change once the body has started.
        RetryAfter.Set(response, wait);
        return TypedResults.Json(new ErrorMessage(PasswordSignIn.LockedMessage(wait)), statusCode: StatusCodes.Status429TooManyRequests);
    }

    /// <summary>
    /// 16 random bytes give 32 hex digits, so an id has 35 characters with its prefix.
    /// </summary>
    private static string NewWalletId() => "kw_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
