/*
 * Makes a player's access and refresh tokens along with the session record that holds their hashes
 * and end times. Issue saves nothing itself; the caller has to store the record.
 */
namespace Kobu.Server.Security;

using System.Security.Cryptography;
using System.Text;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Options;

/// <summary>Random bearer tokens, kept by the server only as SHA-256 hashes.</summary>
internal sealed class TokenService(IOptions<TokenOptions> options, TimeProvider clock)
{
    private const int TokenBytes = 32;

    public IssuedTokens Issue(long playerId)
    {
        var access = NewToken();
        var refresh = NewToken();
        var now = clock.GetUtcNow();
        var lifetime = options.Value;
        // A refresh token never ends before its access token.
        var refreshUntil = now + (lifetime.RefreshLifetime > lifetime.Lifetime ? lifetime.RefreshLifetime : lifetime.Lifetime);
        return new IssuedTokens(access, refresh, new SessionRecord(playerId, Hash(access), Hash(refresh), now + lifetime.Lifetime, refreshUntil));
    }

    /// <summary>
    /// Unsalted, so a token gives the same bytes each time and its session can be looked up by
    /// them.
    /// </summary>
    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>
    /// 32 random bytes become 43 URL-safe characters, without padding.
    /// </summary>
    private static string NewToken() => WebEncoders.Base64UrlEncode(RandomNumberGenerator.GetBytes(TokenBytes));
}
