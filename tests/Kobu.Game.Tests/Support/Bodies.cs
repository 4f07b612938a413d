/*
 * Builds JSON answer texts by plain concatenation: the sign-in and pet bodies wrap their fields in
 * "data", the others hold only a top-level "message".
 */
namespace Kobu.Game.Tests.Support;

/// <summary>Answer bodies in the game server's envelope, for scripted routes.</summary>
public static class Bodies
{
    public const string AccessToken = "acc-9f2c71d04b";
    public const string RefreshToken = "ref-5e81aa03c6";

    public const string ServerError = """{"message":"Something went wrong on the server. Try again later."}""";

    /// <summary>
    /// The tokens are the constants above, so a test can compare against them; the name goes in
    /// unescaped, so a quote or backslash would break the JSON.
    /// </summary>
    public static string SignedIn(string name = "ann") =>
        "{\"data\":{\"token_type\":\"Bearer\",\"access_token\":\"" + AccessToken + "\",\"refresh_token\":\"" + RefreshToken
        + "\",\"user\":{\"player_id\":\"41\",\"wallet_id\":\"kw_1\",\"username\":\"" + name + "\",\"status\":\"active\"}}}";

    public static string Pet(string id = "7", string design = "3") =>
        "{\"data\":{\"id\":\"" + id + "\",\"name\":\"Kobu\",\"description\":\"\",\"image\":\"\",\"design_id\":\"" + design + "\",\"design_name\":\"Kobu\"}}";

    public static string Message(string text) => "{\"message\":\"" + text + "\"}";
}
