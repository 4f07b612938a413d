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

    /// <summary>
    /// A verified win for a player, as the game would close one: a game opened for the player's pet and
    /// closed with the honest replay of a short chart of its own (90 points); the older service then
    /// takes scores up to that.
    /// </summary>
    public static int WinVerified(string serverUrl, string username, string password)
    {
        var token = (string)Send(serverUrl, HttpMethod.Post, "api/public/game/login_player", null, new JsonObject { ["username"] = username, ["password"] = password })["data"]!["access_token"]!;
        var pet = (string)Send(serverUrl, HttpMethod.Get, EndPoints.getAllPets, token, null)["data"]![0]!["id"]!;
        var game = (string)Send(serverUrl, HttpMethod.Post, EndPoints.createGame, token, new JsonObject { ["id"] = pet })["data"]!["id"]!;
        var chart = new Kobu.Rules.Chart(Enumerable.Range(0, 5).Select(i => (float)(-20 - 6 * i)));
        var layout = Kobu.Rules.TrackLayout.Draw(chart, new Kobu.Rules.SharedRandom(7));
        var replay = new Kobu.Rules.Replay
        {
            SongId = 0,
            ChartIdentity = chart.Identity,
            Chart = chart.Positions,
            Seed = 7,
            GameId = game,
            Inputs = [.. Enumerable.Range(0, chart.Count).Select(i => new Kobu.Rules.RunInput(Kobu.Rules.RunConstants.BeatTimeOf(chart.Positions[i]) - 0.05, !layout.Notes[i].Right))],
        };
        var score = Kobu.Rules.ReplayJudge.Judge(replay, chart).Score;
        Send(serverUrl, HttpMethod.Put, EndPoints.completeGame, token, new JsonObject
        {
            ["game_id"] = game, ["id"] = pet, ["score"] = score, ["game_status"] = "win",
            ["replay"] = Convert.ToBase64String(Kobu.Rules.ReplayCodec.Write(replay)),
        });
        return score;
    }

    private static JsonNode Send(string serverUrl, HttpMethod method, string path, string? token, JsonNode? body)
    {
        using var request = new HttpRequestMessage(method, serverUrl + "/" + path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        if (body is not null)
        {
            request.Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
        }
        using var answer = Http.Send(request);
        var text = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"{method} {path}: {(int)answer.StatusCode} {text}");
        }
        return JsonNode.Parse(text)!;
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
