/*
 * Wraps an HttpClient in the calls a player makes: creating an account, signing in, opening and
 * closing a game, and reading the claimable total. The calls come down to the SendAsync that takes
 * a request message, which turns the answer into an ApiResponse. Methods that return an
 * ApiResponse leave the status for the test to judge, while NewPlayerAsync, OpenGameAsync and
 * ClaimableAsync assert a 200 because they go on to read the data.
 */
namespace Kobu.Server.Tests.Support;

using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

/// <summary>The game's calls against one server, as the tests make them.</summary>
public abstract class ApiClient(HttpClient client)
{
    public const string Password = "correct horse 1";

    /// <summary>
    /// Shared by the whole test process and raised with Interlocked, since tests running in
    /// parallel would otherwise be able to draw the same number and so the same name.
    /// </summary>
    private static int _names;

    public HttpClient Client { get; } = client;

    public static string UniqueName(string prefix) => $"{prefix}_{Interlocked.Increment(ref _names)}";

    public Task<ApiResponse> SendAsync(HttpMethod method, string path, object? body = null, string? token = null) =>
        SendRawAsync(method, path, body is null ? null : JsonSerializer.Serialize(body), token);

    /// <summary>
    /// Sends the JSON text untouched, so a test can post a body that is incomplete or malformed. A
    /// null json sends no content at all, which differs from an empty string.
    /// </summary>
    public async Task<ApiResponse> SendRawAsync(HttpMethod method, string path, string? json, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        // The token is set on the request and not on the client, so several players can take turns
        // on one client.
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        return await SendAsync(request);
    }

    public async Task<ApiResponse> SendAsync(HttpRequestMessage request)
    {
        using var response = await Client.SendAsync(request, TestContext.Current.CancellationToken);
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        // An empty body gives a default JsonElement of kind Undefined, and text that is not JSON
        // throws. Clone makes the element independent of the JsonDocument it was parsed from.
        var body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return new ApiResponse(response.StatusCode, body, text);
    }

    public Task<ApiResponse> CreateAccountAsync(string username, string password = Password) =>
        SendAsync(HttpMethod.Post, "api/game/account/create", new { username, password });

    public Task<ApiResponse> SignInAsync(string username, string password = Password) =>
        SendAsync(HttpMethod.Post, "api/public/game/login_player", new { username, password });

    /// <summary>A new account, signed in, with the ids of its starter pet.</summary>
    public async Task<Player> NewPlayerAsync(string prefix = "player")
    {
        var name = UniqueName(prefix);
        var created = await CreateAccountAsync(name);
        Assert.True(created.Status == System.Net.HttpStatusCode.OK, created.ToString());
        var login = await SignInAsync(name);
        Assert.True(login.Status == System.Net.HttpStatusCode.OK, login.ToString());
        var token = login.Data.GetProperty("access_token").GetString()!;
        var roster = await SendAsync(HttpMethod.Get, "api/game/allPets", token: token);
        // Relies on a new account already owning at least one pet; with an empty roster this index
        // would throw.
        var pet = roster.Data[0];
        return new Player(
            name, Password, login.Data.GetProperty("user").GetProperty("player_id").GetString()!, token,
            pet.GetProperty("id").GetString()!, pet.GetProperty("token_id").GetString()!, pet.GetProperty("batch_id").GetString()!,
            login.Data.GetProperty("refresh_token").GetString()!);
    }

    public async Task<string> OpenGameAsync(Player player)
    {
        var opened = await SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
        Assert.True(opened.Status == System.Net.HttpStatusCode.OK, opened.ToString());
        return opened.Data.GetProperty("id").GetString()!;
    }

    /// <summary>
    /// id is the pet and game_id the game from OpenGameAsync. petId lets a test name a different
    /// pet from the player's own starter, and the status is not asserted, so refusals can be tested
    /// too.
    /// </summary>
    public Task<ApiResponse> CloseGameAsync(Player player, string gameId, int score, string status = "win", string? petId = null) =>
        SendAsync(
            HttpMethod.Put, "api/game/complete_game",
            new { game_id = gameId, id = petId ?? player.PetId, score, game_status = status }, player.AccessToken);

    /// <summary>
    /// Also serves as a check that the access token is accepted, since an answer other than 200
    /// fails the test here.
    /// </summary>
    public async Task<long> ClaimableAsync(Player player)
    {
        var answer = await SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken);
        Assert.True(answer.Status == System.Net.HttpStatusCode.OK, answer.ToString());
        return answer.Data.GetProperty("total").GetInt64();
    }
}
