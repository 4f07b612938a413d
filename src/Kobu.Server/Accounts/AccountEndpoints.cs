namespace Kobu.Server.Accounts;

using System.Globalization;
using System.Security.Claims;
using System.Security.Cryptography;
using Kobu.Server.Data;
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
    private const string WrongCredentials = "Wrong user name or password.";

    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api").AddEndpointFilter<AccountAttemptFilter>();
        group.MapPost("/public/game/login_player", SignIn);
        group.MapPost("/public/game/refresh_token", Refresh);
        group.MapPost("/game/account/create", CreateAccount);
        routes.MapPost("/api/game/account/logout", SignOut).RequireAuthorization();
        return routes;
    }

    public static async Task<Results<Ok<Envelope<LoginData>>, UnprocessableEntity<ErrorMessage>, JsonHttpResult<ErrorMessage>>> SignIn(
        Credentials body, HttpResponse response, IGameStore store, PasswordService passwords, TokenService tokens,
        IOptions<LockoutOptions> lockout, TimeProvider clock, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(body.Username) || string.IsNullOrEmpty(body.Password)
            || body.Password.Length > AccountRules.MaxPasswordLength)
        {
            return Wire.Refused(WrongCredentials);
        }

        if (!AccountRules.IsName(body.Username))
        {
            // No account has such a name; the same work as a real check keeps that from showing.
            passwords.VerifyDecoy(body.Password);
            return Wire.Refused(WrongCredentials);
        }

        var now = clock.GetUtcNow();
        if (await store.GetLockoutAsync(body.Username, ct) is { } until && until > now)
        {
            return Locked(response, until - now);
        }

        var account = await store.FindCredentialsAsync(body.Username, ct);
        var check = PasswordCheck.Wrong;
        if (account is null)
        {
            passwords.VerifyDecoy(body.Password);
        }
        else
        {
            check = passwords.Verify(account.PasswordHash, body.Password);
        }

        if (account is null || check == PasswordCheck.Wrong)
        {
            // Unknown names count too, so a lockout does not tell which names exist.
            await store.RecordSignInFailureAsync(body.Username, now, lockout.Value.Policy, ct);
            return Wire.Refused(WrongCredentials);
        }

        await store.ClearSignInFailuresAsync(body.Username, ct);
        if (check == PasswordCheck.RightButWeak)
        {
            await store.UpdatePasswordHashAsync(account.Id, passwords.Hash(body.Password), ct);
        }

        var issued = tokens.Issue(account.Id);
        await store.SaveSessionAsync(issued.Session, now, ct);
        var user = new UserData(
            account.Id.ToString(CultureInfo.InvariantCulture), account.WalletId, account.Username, account.Status);
        return Wire.Data(new LoginData(BearerTokenHandler.SchemeName, issued.AccessToken, issued.RefreshToken, user));
    }

    public static async Task<Results<Ok<Envelope<TokenData>>, JsonHttpResult<ErrorMessage>>> Refresh(
        RefreshRequest body, IGameStore store, TokenService tokens, TimeProvider clock, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(body.RefreshToken))
        {
            return TypedResults.Json(new ErrorMessage("Send the refresh token as \"refresh_token\"."), statusCode: StatusCodes.Status422UnprocessableEntity);
        }

        IssuedTokens? issued = null;
        var session = await store.RefreshSessionAsync(TokenService.Hash(body.RefreshToken), clock.GetUtcNow(), playerId =>
        {
            issued = tokens.Issue(playerId);
            return issued.Session;
        }, ct);
        return session is null || issued is null
            ? TypedResults.Json(new ErrorMessage("This refresh token is not valid any more. Sign in again."), statusCode: StatusCodes.Status401Unauthorized)
            : Wire.Data(new TokenData(BearerTokenHandler.SchemeName, issued.AccessToken, issued.RefreshToken));
    }

    public static async Task<Ok<Envelope<EmptyData>>> SignOut(
        ClaimsPrincipal user, IGameStore store, SessionCache sessions, CancellationToken ct)
    {
        var session = user.SessionOf();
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

        var player = new NewPlayer(body.Username!, passwords.Hash(body.Password!), NewWalletId(), clock.GetUtcNow());
        var created = await store.CreatePlayerAsync(player, starterPets.Next(), ct);
        return created is null
            ? Wire.Refused($"The user name {body.Username} is taken. Choose another.")
            : Wire.Data(new CreatedAccountData(created.Username, created.PlayerId.ToString(CultureInfo.InvariantCulture)));
    }

    private static JsonHttpResult<ErrorMessage> Locked(HttpResponse response, TimeSpan wait)
    {
        RetryAfter.Set(response, wait);
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return TypedResults.Json(
            new ErrorMessage($"Too many wrong passwords for this account. Try again in {seconds} seconds."),
            statusCode: StatusCodes.Status429TooManyRequests);
    }

    private static string NewWalletId() => "kw_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
