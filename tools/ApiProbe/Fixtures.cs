/*
 * Creates a player through the server's own HTTP API and keeps the credentials and ids that later
 * requests are filled with. PrepareAsync has to finish first, as the properties it fills are empty
 * strings until then. Its calls all end in SendAsync, which adds the access token once there is
 * one and throws on any unsuccessful answer, so setup stops at the first step that fails.
 */
namespace Kobu.ApiProbe;

using System.Net.Http.Json;
using System.Text.Json;

/// <summary>A real player on the server (signed in, with a pet and an older-service token), for requests that should be accepted.</summary>
internal sealed class Fixtures(HttpClient server, string apiKey)
{
    public const string Password = "probe password 1";

    private int _names;

    public string ApiKey => apiKey;

    public string Username { get; private set; } = "";

    public string AccessToken { get; private set; } = "";

    public string RefreshToken { get; private set; } = "";

    public string OlderToken { get; private set; } = "";

    public string PetId { get; private set; } = "";

    public string PetTokenId { get; private set; } = "";

    public string SongFile { get; private set; } = "";

    /// <summary>
    /// The process id separates probes running side by side on one machine, and the atomic counter
    /// separates calls: process 4120 gives probe_4120_1, then probe_4120_2.
    /// </summary>
    public string FreshName() => $"probe_{Environment.ProcessId}_{Interlocked.Increment(ref _names)}";

    public async Task PrepareAsync(CancellationToken ct)
    {
        Username = FreshName();
        await PostAsync("api/game/account/create", new { username = Username, password = Password }, ct);
        var login = (await PostAsync("api/public/game/login_player", new { username = Username, password = Password }, ct)).GetProperty("data");
        // From here on SendAsync attaches this token to each request, the second sign-in included.
        AccessToken = login.GetProperty("access_token").GetString()!;
        // The refresh gets a session of its own, so replacing it leaves the others' token working.
        RefreshToken = (await PostAsync("api/public/game/login_player", new { username = Username, password = Password }, ct))
            .GetProperty("data").GetProperty("refresh_token").GetString()!;
        // Takes the first pet listed, so the new account must already own one; an empty list
        // throws.
        var pet = (await GetAsync("api/game/allPets", ct)).GetProperty("data")[0];
        PetId = pet.GetProperty("id").GetString()!;
        PetTokenId = pet.GetProperty("token_id").GetString()!;
        OlderToken = (await PostAsync("older/api/auth/token.json", new { grant_type = "password", username = Username, password = Password }, ct))
            .GetProperty("access_token").GetString()!;
        // Songs with an empty url are passed over; the result is null when none has one.
        var song = (await GetAsync("api/songs", ct)).GetProperty("data").EnumerateArray()
            .Select(entry => entry.GetProperty("url").GetString()!).FirstOrDefault(url => url.Length > 0);
        // Keeps the decoded last segment, so "/files/My%20Song.mp3" becomes "My Song.mp3". With no
        // song the fixed name still gives requests something to put in the path.
        SongFile = song is null ? "song0.mp3" : Uri.UnescapeDataString(song[(song.LastIndexOf('/') + 1)..]);
    }

    /// <summary>
    /// Needs the PetId set by PrepareAsync, and asks the server for a new game on each call.
    /// </summary>
    public async Task<string> OpenGameAsync(CancellationToken ct) =>
        (await PostAsync("api/game/create_game", new { id = PetId }, ct)).GetProperty("data").GetProperty("id").GetString()!;

    private async Task<JsonElement> PostAsync(string path, object body, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        return await SendAsync(request, ct);
    }

    private async Task<JsonElement> GetAsync(string path, CancellationToken ct) => await SendAsync(new HttpRequestMessage(HttpMethod.Get, path), ct);

    /// <summary>
    /// Takes over the request and disposes it, so callers must not use it again.
    /// </summary>
    private async Task<JsonElement> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        using (request)
        {
            if (AccessToken.Length > 0)
            {
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", AccessToken);
            }

            using var response = await server.SendAsync(request, ct);
            var text = await response.Content.ReadAsStringAsync(ct);
            if (!response.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"Setting up the probe's player: {request.Method} {request.RequestUri} answered {(int)response.StatusCode} {text}");
            }

            // The clone does not depend on the parsed document's lifetime, so callers can keep the
            // element.
            return JsonDocument.Parse(text).RootElement.Clone();
        }
    }
}
