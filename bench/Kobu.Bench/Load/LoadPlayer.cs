namespace Kobu.Bench.Load;

using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

/// <summary>One simulated player: signs in once, then plays round after round as the game would.</summary>
internal sealed class LoadPlayer(HttpClient client, string username, int seed)
{
    private const string Password = "load test password";
    private static readonly JsonDocument Empty = JsonDocument.Parse("{}");
    private readonly Random _random = new(seed);
    private string _token = "";
    private string _petId = "";

    public LatencyLog Log { get; } = new();

    public async Task SignUpAsync(CancellationToken ct)
    {
        var credentials = JsonSerializer.Serialize(new { username, password = Password });
        await SendAsync(Endpoint.CreateAccount, HttpMethod.Post, "api/game/account/create", credentials, ct);
        using var login = await SendAsync(Endpoint.SignIn, HttpMethod.Post, "api/public/game/login_player", credentials, ct)
            ?? throw new InvalidOperationException($"{username} could not sign in.");
        _token = login.RootElement.GetProperty("data").GetProperty("access_token").GetString()!;
        using var pet = await SendAsync(Endpoint.DefaultPet, HttpMethod.Get, "api/game/pet/default", null, ct)
            ?? throw new InvalidOperationException($"{username} has no default pet.");
        _petId = pet.RootElement.GetProperty("data").GetProperty("id").GetString()!;
    }

    /// <summary>Open, close, claimable, scoreboard and the health reference, until the time or the count runs out.</summary>
    public async Task PlayAsync(long deadlineTimestamp, int maxRounds, CancellationToken ct)
    {
        for (var round = 0; round < maxRounds && Stopwatch.GetTimestamp() < deadlineTimestamp && !ct.IsCancellationRequested; round++)
        {
            using var opened = await SendAsync(Endpoint.OpenGame, HttpMethod.Post, "api/game/create_game", $$"""{"id":"{{_petId}}"}""", ct);
            if (opened is not null)
            {
                var gameId = opened.RootElement.GetProperty("data").GetProperty("id").GetString();
                var won = _random.Next(4) != 0;
                // Within what the served songs allow, or the close is refused.
                var score = won ? _random.Next(8_000) : 0;
                var close = string.Create(CultureInfo.InvariantCulture,
                    $$"""{"game_id":"{{gameId}}","id":"{{_petId}}","score":{{score}},"game_status":"{{(won ? "win" : "loose")}}"}""");
                await SendAsync(Endpoint.CloseGame, HttpMethod.Put, "api/game/complete_game", close, ct);
            }

            await SendAsync(Endpoint.Claimable, HttpMethod.Get, "api/game/claimable", null, ct);
            await SendAsync(Endpoint.Scoreboard, HttpMethod.Get, "api/game/scoreboard", null, ct);
            await SendAsync(Endpoint.Health, HttpMethod.Get, "health", null, ct);
        }
    }

    /// <summary>
    /// The parsed answer on success (a shared empty document for answers nobody reads: not to be
    /// disposed), otherwise null, counted as a failure.
    /// </summary>
    private async Task<JsonDocument?> SendAsync(Endpoint endpoint, HttpMethod method, string path, string? json, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        if (_token.Length > 0)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        }

        var started = Stopwatch.GetTimestamp();
        try
        {
            using var response = await client.SendAsync(request, ct);
            var body = await response.Content.ReadAsByteArrayAsync(ct);
            Log.Add(endpoint, started, response.IsSuccessStatusCode);
            // Only the answers the player reads from are parsed, so the driver spends its time on the wire.
            return !response.IsSuccessStatusCode ? null
                : endpoint is Endpoint.SignIn or Endpoint.DefaultPet or Endpoint.OpenGame ? JsonDocument.Parse(body)
                : Empty;
        }
        catch (HttpRequestException)
        {
            Log.Add(endpoint, started, ok: false);
            return null;
        }
    }
}
