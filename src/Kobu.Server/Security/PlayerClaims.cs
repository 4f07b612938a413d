namespace Kobu.Server.Security;

using System.Globalization;
using System.Security.Claims;

internal static class PlayerClaims
{
    public const string PlayerId = "kobu:player_id";
    public const string WalletId = "kobu:wallet_id";
    public const string Session = "kobu:session";

    /// <summary>The signed-in player's id; endpoints behind the bearer policy always have one.</summary>
    public static long PlayerIdOf(this ClaimsPrincipal user) =>
        long.Parse(
            user.FindFirstValue(PlayerId) ?? throw new InvalidOperationException("The request has no signed-in player."),
            CultureInfo.InvariantCulture);

    /// <summary>The hash of the access token the request came with.</summary>
    public static byte[] SessionOf(this ClaimsPrincipal user) =>
        Convert.FromBase64String(user.FindFirstValue(Session) ?? throw new InvalidOperationException("The request has no signed-in player."));

    public static string WalletIdOf(this ClaimsPrincipal user) =>
        user.FindFirstValue(WalletId) ?? throw new InvalidOperationException("The request has no signed-in player.");
}
