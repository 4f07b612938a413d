namespace Kobu.Game.Tests.Support;

using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Kobu.Game.Net;

/// <summary>Reads what the server keeps for the signed-in player, straight from its API (not through the game).</summary>
public static class ServerRecords
{
    private static readonly HttpClient Http = new();

    public static long Claimable(string serverUrl) =>
        (long)Get(serverUrl, EndPoints.claimable)["data"]!["total"]!;

    /// <summary>The scoreboard's best score of a player, or null when the player is not on it.</summary>
    public static long? BestScore(string serverUrl, string username)
    {
        foreach (var row in Get(serverUrl, EndPoints.getScoreboard)["data"]!.AsArray())
        {
            if ((string?)row!["username"] == username)
            {
                return (long)row["max_score"]!;
            }
        }
        return null;
    }

    private static JsonNode Get(string serverUrl, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, serverUrl + "/" + path);
        var login = GlobalVar.loginInfo ?? throw new InvalidOperationException("No player is signed in.");
        request.Headers.Authorization = new AuthenticationHeaderValue(login.token_type, login.access_token);
        using var answer = Http.Send(request);
        answer.EnsureSuccessStatusCode();
        return JsonNode.Parse(answer.Content.ReadAsStream())!;
    }
}
