/*
 * Maps the routes under "/older" and holds their handlers. The two sign-ins, one fed by JSON and
 * one by a form, read their own input and then share SignInAsync, which checks the password,
 * issues a token pair and saves the session. Sign-out revokes that session, and a score write uses
 * it, through OlderBearer, to learn which player is calling. The user routes sit in a group whose
 * filter checks the API key before a handler runs. The handlers keep no state: accounts come from
 * the game's store, sessions and written scores from the older one.
 */
namespace Kobu.Server.Older;

using Kobu.Server.Telemetry;
using System.Text.Json;
using Kobu.Server.Accounts;
using Kobu.Server.ApiDocs;
using Kobu.Server.Data;
using Kobu.Server.Data.OlderStore;
using Kobu.Server.Data.Records;
using Kobu.Server.Games;
using Kobu.Server.Http;
using Kobu.Server.Security;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

/// <summary>
/// The older account service under "/older": a token sign-in, the user list and each user's own score,
/// over the game's accounts. Record calls need the service's API key; a score write also needs the
/// player's own token, since the key alone would let any holder set anyone's score.
/// </summary>
internal static class OlderEndpoints
{
    public const string BasePath = "/older";
    private const int ListLimit = 100;
    /// <summary>
    /// The label under which both sign-ins report lockouts and wrong passwords to the metrics.
    /// </summary>
    private const string Service = "older";

    public static IEndpointRouteBuilder MapOlder(this IEndpointRouteBuilder routes)
    {
        var older = routes.MapGroup(BasePath);
        // The sign-ins count against the same per-address limit as the game's own.
        older.MapPost("/api/auth/token.json", IssueToken).AddEndpointFilter<AccountAttemptFilter>()
            .WithSummary("Sign in for a bearer token (password grant)").Accepts<OlderTokenRequest>("application/json")
            .Produces<OlderError>(StatusCodes.Status400BadRequest).Produces<OlderError>(StatusCodes.Status429TooManyRequests)
            .Produces<ErrorMessage>(StatusCodes.Status429TooManyRequests);
        // As on the route above, 429 is declared with two bodies: the handler answers a locked
        // name with OlderError, so ErrorMessage does not come from the handler.
        older.MapPost("/users/login", SignIn).AddEndpointFilter<AccountAttemptFilter>()
            .WithSummary("Sign in with a form").Accepts<OlderLoginForm>("application/x-www-form-urlencoded")
            .Produces<OlderError>(StatusCodes.Status400BadRequest).Produces<OlderError>(StatusCodes.Status429TooManyRequests)
            .Produces<ErrorMessage>(StatusCodes.Status429TooManyRequests);
        // Mapped outside the key group below, so a bearer token is enough to sign out.
        older.MapPost("/users/logout", SignOut).WithSummary("Sign out the bearer token's session")
            .Produces<OlderError>(StatusCodes.Status401Unauthorized).WithMetadata(new DocumentedSecurity(ApiDocument.BearerScheme));

        // The filter belongs to the group, so a route added to it needs the key without further
        // work.
        var users = older.MapGroup("/api/users").AddEndpointFilter<OlderApiKeyFilter>()
            .Answers<OlderError, RouteGroupBuilder>(StatusCodes.Status401Unauthorized);
        users.MapGet("", ListUsers).WithSummary("The users with their scores")
            .WithMetadata(new DocumentedSecurity(ApiDocument.ApiKeyScheme));
        users.MapPut("/{name}", UpdateScore).WithSummary("Set the signed-in player's own score")
            .Accepts<OlderScoreRequest>("application/json")
            .Produces<OlderError>(StatusCodes.Status403Forbidden).Produces<OlderError>(StatusCodes.Status404NotFound)
            .Produces<OlderError>(StatusCodes.Status422UnprocessableEntity)
            .WithMetadata(new DocumentedSecurity(ApiDocument.ApiKeyScheme, ApiDocument.BearerScheme));
        return routes;
    }

    public static async Task<Results<Ok<OlderTokenData>, JsonHttpResult<OlderError>>> IssueToken(
        HttpContext http, IGameStore accounts, IOlderStore store, PasswordService passwords, TokenService tokens,
        IOptions<TokenOptions> tokenOptions, IOptions<LockoutOptions> lockout, TimeProvider clock, CancellationToken ct)
    {
        using var body = await ReadJsonAsync(http.Request, ct);
        // A missing member, or one that is not a string such as "password": 123, ends here. The
        // object test must come first because Text cannot read a property from any other kind of
        // value.
        if (body?.RootElement is not { ValueKind: JsonValueKind.Object } root
            || Text(root, "grant_type") is not { } grant || Text(root, "username") is not { } username
            || Text(root, "password") is not { } password)
        {
            return OlderResults.Failure(http, StatusCodes.Status400BadRequest, "invalid_request",
                "Send a JSON body with \"grant_type\", \"username\" and \"password\".");
        }

        // The comparison is exact, so "Password" is refused. It runs before the password check, so
        // a wrong grant type does not reach SignInAsync.
        if (grant != "password")
        {
            return OlderResults.Failure(http, StatusCodes.Status400BadRequest, "unsupported_grant_type",
                "Only the \"password\" grant type is supported.");
        }

        var (account, issued, failure) = await SignInAsync(
            http, accounts, store, passwords, tokens, lockout.Value.Policy, username, password, clock, ct);
        // SignInAsync fills either the account and tokens or the failure, so the failure is set
        // whenever one of these is null. Keep that pairing if its return paths change.
        if (account is null || issued is null)
        {
            return failure!;
        }

        return TypedResults.Ok(new OlderTokenData(
            OlderResults.Code, issued.AccessToken, BearerTokenHandler.SchemeName, LifetimeSeconds(tokenOptions),
            issued.RefreshToken, "users"));
    }

    public static async Task<Results<Ok<OlderAnswer<OlderSessionData>>, JsonHttpResult<OlderError>>> SignIn(
        HttpContext http, IGameStore accounts, IOlderStore store, PasswordService passwords, TokenService tokens,
        IOptions<TokenOptions> tokenOptions, IOptions<LockoutOptions> lockout, TimeProvider clock, CancellationToken ct)
    {
        var request = http.Request;
        IFormCollection? form;
        try
        {
            // Any other content type leaves the form null, which the field check below answers
            // with a 400 instead of an exception.
            form = request.HasFormContentType ? await request.ReadFormAsync(ct) : null;
        }
        catch (InvalidDataException)
        {
            // A form the parser refuses (a NUL, an over-long key, too many fields) is the client's mistake.
            return OlderResults.Failure(http, StatusCodes.Status400BadRequest, "invalid_request",
                "The form cannot be read (too many fields, or one too long or malformed): send only \"username\" and \"password\".");
        }

        // A missing form or field becomes null. A field sent twice is joined with a comma, so
        // username=a&username=b is tried as the single name "a,b".
        string? username = form?["username"], password = form?["password"];
        if (string.IsNullOrEmpty(username) || string.IsNullOrEmpty(password))
        {
            return OlderResults.Failure(http, StatusCodes.Status400BadRequest, "invalid_request",
                "Send \"username\" and \"password\" as a form.");
        }

        var (account, issued, failure) = await SignInAsync(
            http, accounts, store, passwords, tokens, lockout.Value.Policy, username, password, clock, ct);
        if (account is null || issued is null)
        {
            return failure!;
        }

        // The name comes from the account found, not from the form. The refresh token issued with
        // the session is left out of this answer.
        return OlderResults.Data(new OlderSessionData(issued.AccessToken, account.Username, LifetimeSeconds(tokenOptions)));
    }

    public static async Task<Results<Ok<OlderAnswer<bool>>, JsonHttpResult<OlderError>>> SignOut(
        HttpContext http, IOlderStore store, CancellationToken ct)
    {
        var token = OlderBearer.TokenOf(http.Request);
        // The store knows a session by its token's hash, so the token is hashed as it was for the
        // lookup. A request without a token skips the store, and it gets the same 401 as a token
        // the store does not revoke.
        return token is not null && await store.RevokeSessionAsync(TokenService.Hash(token), ct)
            ? OlderResults.Data(true)
            : OlderResults.Failure(http, StatusCodes.Status401Unauthorized, "invalid_token", "This session is not known. Sign in again.");
    }

    public static async Task<Ok<OlderAnswer<IReadOnlyList<OlderUserData>>>> ListUsers(IOlderStore store, CancellationToken ct)
    {
        var users = await store.GetUsersAsync(ListLimit, ct);
        return OlderResults.Data<IReadOnlyList<OlderUserData>>(users.Select(Wire).ToList());
    }

    public static async Task<Results<Ok<OlderAnswer<OlderUserData>>, JsonHttpResult<OlderError>>> UpdateScore(
        string name, HttpContext http, IGameStore accounts, IOlderStore store, TimeProvider clock, CancellationToken ct)
    {
        // The caller is settled before the name is looked up, so a 404 for an unknown name goes
        // only to someone with a live session.
        if (await OlderBearer.PlayerOfAsync(http.Request, store, clock, ct) is not { } caller)
        {
            return OlderResults.Failure(http, StatusCodes.Status401Unauthorized, "invalid_token",
                "A score is written with the player's own token: send \"Authorization: Bearer <token>\".");
        }

        if (await accounts.FindCredentialsAsync(name, ct) is not { } account)
        {
            return OlderResults.Failure(http, StatusCodes.Status404NotFound, "not_found", "There is no user with that name.");
        }

        // Ids are compared rather than names, so the spelling of the name in the path plays no
        // part in this check.
        if (account.Id != caller)
        {
            return OlderResults.Failure(http, StatusCodes.Status403Forbidden, "forbidden", "A player can only write their own score.");
        }

        using var body = await ReadJsonAsync(http.Request, ct);
        // The kind test must precede TryGetInt32, which throws on anything but a number. 12.5 and
        // 3000000000 are numbers but not 32-bit integers, so they fail there; -1 and 10000001 fail
        // the range, while 0 and 10000000 pass.
        if (body?.RootElement is not { ValueKind: JsonValueKind.Object } root
            || !root.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number
            || !score.TryGetInt32(out var points) || points < 0 || points > OlderServiceOptions.MaxScore)
        {
            return OlderResults.Failure(http, StatusCodes.Status422UnprocessableEntity, "invalid_score",
                $"Send {{\"score\": N}} with a whole number from 0 to {OlderServiceOptions.MaxScore:N0}.");
        }

        // The older service takes no score the game server has not seen played: at most the best verified game.
        var best = await accounts.GetBestVerifiedScoreAsync(account.Id, ct);
        // Equal is allowed: with a best of 500, a score of 500 is written and 501 is refused.
        if (points > best)
        {
            return OlderResults.Failure(http, StatusCodes.Status422UnprocessableEntity, "invalid_score",
                $"A score above your best verified game score ({best:N0}) cannot be written.");
        }

        // The answer is built from the record the store returns after the write, not from the
        // number sent.
        return OlderResults.Data(Wire(await store.SetScoreAsync(account.Id, points, clock.GetUtcNow(), ct)));
    }

    /// <summary>
    /// The game's own password check, then a fresh token pair kept as an older-service session; the
    /// failure to answer with when the name is locked out or the password is wrong.
    /// </summary>
    private static async Task<(PlayerCredentials? Account, IssuedTokens? Issued, JsonHttpResult<OlderError>? Failure)> SignInAsync(
        HttpContext http, IGameStore accounts, IOlderStore store, PasswordService passwords, TokenService tokens,
        LockoutPolicy policy, string username, string password, TimeProvider clock, CancellationToken ct)
    {
        var check = await PasswordSignIn.CheckAsync(
            accounts, passwords, policy, username, password, PasswordSignIn.AddressOf(http), clock.GetUtcNow(), ct);
        var metrics = http.RequestServices.GetRequiredService<ServerMetrics>();
        // A lockout is looked at before the account, so it decides the answer whatever else the
        // check returned.
        if (check.LockedFor is { } wait)
        {
            metrics.LockedOut(Service);
            // The header has to be set before the result is written. A wait of 2.3 seconds is sent
            // as 3.
            RetryAfter.Set(http.Response, wait);
            return (null, null, OlderResults.Failure(http, StatusCodes.Status429TooManyRequests, "account_locked", PasswordSignIn.LockedMessage(wait)));
        }

        // Every failed check that is not a lockout gets this one answer, which gives the client no
        // finer reason.
        if (check.Account is not { } account)
        {
            metrics.SignInFailed(Service);
            return (null, null, OlderResults.Failure(http, StatusCodes.Status400BadRequest, "invalid_grant", PasswordSignIn.WrongCredentials));
        }

        var issued = tokens.Issue(account.Id);
        // The session is saved before the tokens are returned, because PlayerOfAsync accepts a
        // token only if its session is stored. If the save throws, no token goes out.
        await store.SaveSessionAsync(issued.Session, clock.GetUtcNow(), ct);
        return (account, issued, null);
    }

    /// <summary>The body as JSON, or null when it is empty or not JSON.</summary>
    private static async Task<JsonDocument?> ReadJsonAsync(HttpRequest request, CancellationToken ct)
    {
        try
        {
            // An empty body throws JsonException too, so it also ends as null. A body of plain
            // null parses well and is stopped by the callers' object test. The caller disposes the
            // document, which holds pooled memory; cancellation and read errors pass through.
            return await JsonDocument.ParseAsync(request.Body, cancellationToken: ct);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The root must be an object, or TryGetProperty throws. Names match by exact case, and of
    /// duplicate members the last one counts.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// Capped before the cast, since a lifetime beyond about 68 years does not fit an int.
    /// Fractions are dropped: 3600.9 becomes 3600.
    /// </summary>
    private static int LifetimeSeconds(IOptions<TokenOptions> options) => (int)Math.Min(int.MaxValue, options.Value.Lifetime.TotalSeconds);

    /// <summary>
    /// Shared by the list and the score write, so both show a user in the same form.
    /// </summary>
    private static OlderUserData Wire(OlderUserRecord user) =>
        new(user.Id, user.Username, user.Score, WireTime.Format(user.CreatedAt), WireTime.Format(user.UpdatedAt));
}
