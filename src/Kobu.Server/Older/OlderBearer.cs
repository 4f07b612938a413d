/*
 * Takes the bearer token from a request and turns it into a player id: the token's hash finds the
 * stored session, and that session counts only while its expiry is ahead of the clock.
 */
namespace Kobu.Server.Older;

using Kobu.Server.Data;
using Kobu.Server.Data.OlderStore;
using Kobu.Server.Security;

/// <summary>The older-service session behind "Authorization: Bearer &lt;token&gt;", if it is known and unexpired.</summary>
internal static class OlderBearer
{
    public static string? TokenOf(HttpRequest request)
    {
        string? header = request.Headers.Authorization;
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        // "bearer  abc " gives "abc"; a scheme followed only by spaces gives null.
        var token = header[scheme.Length..].Trim();
        return token.Length > 0 ? token : null;
    }

    public static async Task<long?> PlayerOfAsync(HttpRequest request, IOlderStore store, TimeProvider clock, CancellationToken ct)
    {
        if (TokenOf(request) is not { } token)
        {
            return null;
        }

        var session = await store.FindSessionAsync(TokenService.Hash(token), ct);
        // A session expiring exactly now is refused.
        return session is not null && session.ExpiresAt > clock.GetUtcNow() ? session.PlayerId : null;
    }
}
