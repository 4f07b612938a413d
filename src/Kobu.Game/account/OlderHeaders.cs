namespace Kobu.Game.Account;

using Kobu.Engine.Net;

/// <summary>The headers the older service's calls carry, each call setting its own in its own order.</summary>
public static class OlderHeaders
{
    public const string ApiKey = "x-api-key";

    /// <summary>The four cross-origin headers every older-service call ends with, in their order.</summary>
    public static void AddCrossOrigin(WebRequest request)
    {
        request.SetRequestHeader("Access-Control-Allow-Credentials", "true");
        request.SetRequestHeader("Access-Control-Allow-Headers", "Accept, X-Access-Token, X-Application-Name, X-Request-Sent-Time");
        request.SetRequestHeader("Access-Control-Allow-Methods", "GET, POST, OPTIONS");
        request.SetRequestHeader("Access-Control-Allow-Origin", "*");
    }
}
