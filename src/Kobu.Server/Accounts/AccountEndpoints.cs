namespace Kobu.Server.Accounts;

using System.Globalization;
using System.Security.Cryptography;
using Kobu.Server.Data;
using Kobu.Server.Http;
using Kobu.Server.Pets;
using Kobu.Server.Security;
using Microsoft.AspNetCore.Http.HttpResults;

/// <summary>Sign-in and account creation: the only calls without a player, hence rate limited.</summary>
internal static class AccountEndpoints
{
    private const string WrongCredentials = "Wrong user name or password.";

    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api").RequireRateLimiting(AccountRateLimitOptions.PolicyName);
        group.MapPost("/public/game/login_player", SignIn);
        group.MapPost("/game/account/create", CreateAccount);
        return routes;
    }

    public static async Task<Results<Ok<Envelope<LoginData>>, UnprocessableEntity<ErrorMessage>>> SignIn(
        Credentials body, IGameStore store, PasswordService passwords, TokenService tokens, TimeProvider clock,
        CancellationToken ct)
    {
        if (string.IsNullOrEmpty(body.Username) || string.IsNullOrEmpty(body.Password)
            || body.Password.Length > AccountRules.MaxPasswordLength)
        {
            return Wire.Refused(WrongCredentials);
        }

        var account = await store.FindCredentialsAsync(body.Username, ct);
        if (account is null)
        {
            passwords.VerifyDecoy(body.Password);
            return Wire.Refused(WrongCredentials);
        }

        if (!passwords.Verify(account.PasswordHash, body.Password))
        {
            return Wire.Refused(WrongCredentials);
        }

        var issued = tokens.Issue(account.Id);
        await store.SaveSessionAsync(issued.Session, clock.GetUtcNow(), ct);
        var user = new UserData(
            account.Id.ToString(CultureInfo.InvariantCulture), account.WalletId, account.Username, account.Status);
        return Wire.Data(new LoginData(BearerTokenHandler.SchemeName, issued.AccessToken, issued.RefreshToken, user));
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

    private static string NewWalletId() => "kw_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
