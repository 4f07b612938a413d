/*
 * Authenticates requests by bearer token and writes the 401 answer when a challenge follows.
 * HandleAuthenticateAsync parses the header, hashes the token, finds the session through
 * SessionCache, checks expiry and builds the claims that PlayerClaims reads back.
 * HandleChallengeAsync then turns the failure text into advice for the player.
 */
namespace Kobu.Server.Security;

using System.Globalization;
using System.Security.Claims;
using System.Text.Encodings.Web;
using Kobu.Server.Http;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

/// <summary>
/// Finds the player behind "Authorization: Bearer &lt;token&gt;" by the token's hash. Failure
/// texts name the reason only, never the token, because the framework logs them.
/// </summary>
internal sealed class BearerTokenHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    SessionCache sessions,
    TimeProvider clock)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Bearer";

    /// <summary>
    /// These texts are also the switch keys in HandleChallengeAsync, so each failure must use the
    /// constant itself.
    /// </summary>
    private const string Malformed = "The Authorization header is not a bearer token.";
    private const string Unknown = "The bearer token is not known.";
    private const string Expired = "The bearer token has expired.";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string? header = Request.Headers.Authorization;
        if (string.IsNullOrEmpty(header))
        {
            // No header means no attempt, not a failure: endpoints without authorization still
            // run, and a challenge finds no Failure message.
            return AuthenticateResult.NoResult();
        }

        var space = header.IndexOf(' ', StringComparison.Ordinal);
        // "Bearer" alone gives -1 and a leading space gives 0; both are malformed. The scheme name
        // matches in any letter case.
        if (space <= 0 || !header[..space].Equals(SchemeName, StringComparison.OrdinalIgnoreCase))
        {
            return AuthenticateResult.Fail(Malformed);
        }

        var token = header[(space + 1)..].Trim();
        if (token.Length == 0)
        {
            return AuthenticateResult.Fail(Malformed);
        }

        var hash = TokenService.Hash(token);
        var session = await sessions.FindAsync(hash, Context.RequestAborted);
        if (session is null)
        {
            return AuthenticateResult.Fail(Unknown);
        }

        // Checked on each request because a cached session may pass its expiry while still held. A
        // token is already refused at the exact instant of ExpiresAt.
        if (session.ExpiresAt <= clock.GetUtcNow())
        {
            return AuthenticateResult.Fail(Expired);
        }

        // The hash travels as Base64 text so that SessionOf can recover the bytes without seeing
        // the token again.
        var identity = new ClaimsIdentity(
            [
                new Claim(PlayerClaims.PlayerId, session.PlayerId.ToString(CultureInfo.InvariantCulture)),
                new Claim(PlayerClaims.WalletId, session.WalletId),
                new Claim(PlayerClaims.Session, Convert.ToBase64String(hash)),
            ],
            SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        // Reuses the result already reached for this request, and turns an exception into a failed
        // result, which then matches none of the texts below.
        var result = await HandleAuthenticateOnceSafeAsync();
        Response.Headers.WWWAuthenticate = SchemeName;
        var message = result.Failure?.Message switch
        {
            Expired => "Your session has expired. Sign in again.",
            Unknown => "This session is not known. Sign in again.",
            Malformed => "Send the token as \"Authorization: Bearer <token>\".",
            _ => null,
        };
        await ErrorResponses.WriteAsync(Context, StatusCodes.Status401Unauthorized, message);
    }
}
