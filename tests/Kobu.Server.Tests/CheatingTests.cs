/*
 * Opens and closes games against a test server with a song list of its own and a clock moved by
 * hand, and checks which requests are refused and that refusals earn nothing. StartAsync writes
 * the songs, merges a test's settings and starts the server; each test then makes a player, opens
 * a game, advances the clock and closes it. The tests live in an abstract class that takes the
 * store, and the two classes at the end run them all on SQLite and on PostgreSQL.
 */
namespace Kobu.Server.Tests;

using System.Net;
using Kobu.Server.Data;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

/// <summary>
/// What stops a scripted client from farming wins: scores and run times the served songs allow,
/// a bounded number of open games that expire, closes that carry every member, writes per player.
/// </summary>
public abstract class CheatingTests(Store store) : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The test framework makes a new instance for every test, so each has its own song folder,
    /// removed by Dispose.
    /// </summary>
    private readonly TempFolder _songs = new();

    public void Dispose() => _songs.Dispose();

    /// <summary>Two served songs: the longer one has the most notes (120, so 6,000 points), the shorter lasts 60 s.</summary>
    private async Task<(TestServer Server, ManualClock Clock)> StartAsync(Dictionary<string, string?>? settings = null)
    {
        // The songs must be on disk before the server starts, since it is started with this folder
        // and the limits on score and run time follow from them.
        await File.WriteAllTextAsync(Path.Combine(_songs.Path, "songs.json"), """
            [{"name": "Short", "singer": "A", "file": "a.mp3", "notes": 100, "seconds": 60},
             {"name": "Long", "singer": "B", "file": "b.mp3", "notes": 120, "seconds": 90}]
            """, TestContext.Current.CancellationToken);
        var clock = new ManualClock(Start);
        // The minimum run time is given no number here, and the tests below meet a limit that
        // follows from the shortest song. A test's own settings are added afterwards and win over
        // this entry.
        var all = new Dictionary<string, string?> { ["Games:MinRunSeconds"] = null };
        foreach (var (key, value) in settings ?? [])
        {
            all[key] = value;
        }

        return (await TestServer.StartAsync(all, clock, _songs.Path, store: store), clock);
    }

    [Fact]
    public async Task AWinAboveTheBestScoreAnySongAllowsIsRefusedAndChangesNothing()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("greedy");
        var game = await server.OpenGameAsync(player);
        // 95 s is longer than either song, so the run time cannot be the reason for the refusal;
        // only the score, one point over 6000, can.
        clock.Advance(TimeSpan.FromSeconds(95));

        var refused = await server.CloseGameAsync(player, game, 6001);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.Status);
        Assert.Contains("6000", refused.Message, StringComparison.Ordinal);
        Assert.Equal(0, await server.ClaimableAsync(player));

        // The game is still open: the honest close goes through.
        Assert.Equal(HttpStatusCode.OK, (await server.CloseGameAsync(player, game, 6000)).Status);
        Assert.Equal(10000, await server.ClaimableAsync(player));
    }

    /// <summary>
    /// The limit is 60 - 2 = 58 s. A win at 57 s is refused and the same game closes one second
    /// later, so exactly 58 s is enough. The loss closes after 5 s, as the limit holds for wins
    /// only.
    /// </summary>
    [Fact]
    public async Task AWinSoonerThanTheShortestSongIsRefusedButALossMayEndEarly()
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("hasty");
        var game = await server.OpenGameAsync(player);

        // 60 s less the 2 s tolerance.
        clock.Advance(TimeSpan.FromSeconds(57));
        var early = await server.CloseGameAsync(player, game, 100);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, early.Status);
        Assert.Equal(0, await server.ClaimableAsync(player));

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await server.CloseGameAsync(player, game, 100)).Status);

        var lost = await server.OpenGameAsync(player);
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(HttpStatusCode.OK, (await server.CloseGameAsync(player, lost, 0, "loose")).Status);
    }

    [Fact]
    public async Task APlayerHoldsABoundedNumberOfOpenGamesAndOpenGamesExpire()
    {
        // Both limits are set small so that the test reaches them with two games and one move of
        // the clock.
        var (server, clock) = await StartAsync(new() { ["Games:MaxOpenGames"] = "2", ["Games:OpenGameHours"] = "3" });
        await using var _ = server;
        var player = await server.NewPlayerAsync("hoarder");
        var first = await server.OpenGameAsync(player);
        await server.OpenGameAsync(player);

        var third = await server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, third.Status);
        Assert.Contains("2 games open", third.Message, StringComparison.Ordinal);

        // Past their lifetime the two no longer count, and cannot be closed for a reward.
        clock.Advance(TimeSpan.FromHours(3));
        // The clock stands exactly three hours after the opening, so a game has already expired
        // when its age equals its lifetime.
        var expired = await server.CloseGameAsync(player, first, 100);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, expired.Status);
        Assert.Contains("expired", expired.Message, StringComparison.Ordinal);
        Assert.Equal(0, await server.ClaimableAsync(player));
        // This opening succeeds only if the two expired games have stopped counting towards the
        // bound of two.
        await server.OpenGameAsync(player);
    }

    /// <summary>
    /// Each row breaks one rule of the body and names the text its refusal must contain. GAME and
    /// PET stand for the real ids; where GAME has no quotes around it, the id goes in as a bare
    /// value instead of a string.
    /// </summary>
    [Theory]
    [InlineData("""{"game_id":"GAME","id":"PET","game_status":"win"}""", "\"score\" is missing")]
    [InlineData("""{"game_id":"GAME","id":"PET","score":"5000","game_status":"win"}""", "\"score\" must be a whole number")]
    [InlineData("""{"game_id":"GAME","id":"PET","score":50.5,"game_status":"win"}""", "\"score\" must be a whole number")]
    [InlineData("""{"game_id":"GAME","id":"PET","score":50}""", "\"game_status\" is missing")]
    [InlineData("""{"game_id":"GAME","id":"PET","score":50,"game_status":true}""", "\"game_status\" must be")]
    [InlineData("""{"id":"PET","score":50,"game_status":"win"}""", "\"game_id\" is missing")]
    [InlineData("""{"game_id":GAME,"id":"PET","score":50,"game_status":"win"}""", "\"game_id\" must be")]
    [InlineData("""{"game_id":"GAME","id":7,"score":50,"game_status":"win"}""", "\"id\" must be")]
    [InlineData("""[1, 2]""", "JSON object")]
    public async Task ACloseMissingOrMistypingAMemberIsRefusedByName(string template, string named)
    {
        var (server, clock) = await StartAsync();
        await using var _ = server;
        var player = await server.NewPlayerAsync("sloppy");
        var game = await server.OpenGameAsync(player);
        clock.Advance(TimeSpan.FromSeconds(95));

        // The ordinal replacement respects case, so the member names game_id and game_status are
        // left alone. The ids are real and 95 s have passed, which leaves the broken member as the
        // reason for the refusal.
        var json = template.Replace("GAME", game, StringComparison.Ordinal).Replace("PET", player.PetId, StringComparison.Ordinal);
        var refused = await server.SendRawAsync(HttpMethod.Put, "api/game/complete_game", json, player.AccessToken);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.Status);
        Assert.Contains(named, refused.Message, StringComparison.Ordinal);
        Assert.Equal(0, await server.ClaimableAsync(player));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    public async Task ACloseWithoutABodyIsRefusedWithAMessageAndStillCounts(string? body)
    {
        // With one permit an hour, the first close without a body must use it up. The second is
        // then turned away by the limiter, which shows that malformed requests are counted too.
        var (server, _) = await StartAsync(new() { ["RateLimits:Players:PermitLimit"] = "1", ["RateLimits:Players:WindowSeconds"] = "3600" });
        await using var __ = server;
        var player = await server.NewPlayerAsync("bodiless");

        var answer = await server.SendRawAsync(HttpMethod.Put, "api/game/complete_game", body, player.AccessToken);
        Assert.True(answer.Status is HttpStatusCode.BadRequest or HttpStatusCode.UnprocessableEntity, answer.ToString());
        Assert.NotEmpty(answer.Message);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.SendRawAsync(HttpMethod.Put, "api/game/complete_game", body, player.AccessToken)).Status);
    }

    [Fact]
    public async Task WritesPerPlayerAreLimitedWithRetryAfterAndOthersAreNotHeldUp()
    {
        // Three writes are allowed, and the bound on open games is raised to 100 so that the
        // fourth request meets the rate limit and not that bound.
        var (server, _) = await StartAsync(new()
        {
            ["RateLimits:Players:PermitLimit"] = "3",
            ["RateLimits:Players:WindowSeconds"] = "3600",
            ["Games:MaxOpenGames"] = "100",
        });
        await using var __ = server;
        var flooder = await server.NewPlayerAsync("flooder");
        var bystander = await server.NewPlayerAsync("bystander");
        for (var i = 0; i < 3; i++)
        {
            await server.OpenGameAsync(flooder);
        }

        // The request is built by hand because the test needs the response's Retry-After header as
        // well as its status.
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/game/create_game")
        {
            Content = System.Net.Http.Json.JsonContent.Create(new { id = flooder.PetId }),
        };
        request.Headers.Authorization = new("Bearer", flooder.AccessToken);
        using var refused = await server.Client.SendAsync(request, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Comparing a missing value with zero gives false, so an absent header fails here just as
        // a zero delay would.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a refusal says when to retry");
        // Reads are not limited, and another player's writes go through.
        Assert.Equal(0, await server.ClaimableAsync(flooder));
        await server.OpenGameAsync(bystander);
    }
}

/// <summary>
/// The abstract base is not run by itself; this class inherits its tests and runs them with SQLite
/// as the store.
/// </summary>
public sealed class CheatingTestsOnSqlite() : CheatingTests(Store.Sqlite);

/// <summary>
/// The same tests on PostgreSQL, so a rule that holds on only one of the two stores shows up as a
/// failure.
/// </summary>
public sealed class CheatingTestsOnPostgres() : CheatingTests(Store.Postgres);
