namespace Kobu.Server.Tests;

using System.Net;
using Kobu.Server.Tests.Support;

/// <summary>Sessions end: signing out revokes the token, a refresh swaps both tokens once.</summary>
public abstract class SessionTests(Store store)
{
    [Fact]
    public async Task SigningOutRevokesTheSessionAtOnceAndOnlyThatOne()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var player = await server.NewPlayerAsync("leaver");
        var other = await server.SignInAsync(player.Username);
        var otherToken = other.Data.GetProperty("access_token").GetString()!;
        Assert.Equal(0, await server.ClaimableAsync(player));

        var signedOut = await server.SendAsync(HttpMethod.Post, "api/game/account/logout", token: player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, signedOut.Status);
        Assert.Equal("""{"data":{}}""", signedOut.Text);

        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Post, "api/game/account/logout", token: player.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await RefreshAsync(server, player.RefreshToken)).Status);
        // A session on another device carries on.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: otherToken)).Status);
    }

    [Fact]
    public async Task ARefreshRotatesBothTokensAndTheReplacedAccessTokenIsRefusedAtOnce()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var player = await server.NewPlayerAsync("keeper");
        // The server has the session in hand from a call just made.
        Assert.Equal(0, await server.ClaimableAsync(player));

        var refreshed = await RefreshAsync(server, player.RefreshToken);
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        Assert.Equal("Bearer", refreshed.Data.GetProperty("token_type").GetString());
        var access = refreshed.Data.GetProperty("access_token").GetString()!;
        var refresh = refreshed.Data.GetProperty("refresh_token").GetString()!;
        Assert.NotEqual(player.AccessToken, access);
        Assert.NotEqual(player.RefreshToken, refresh);

        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: access)).Status);
        Assert.Equal(HttpStatusCode.OK, (await RefreshAsync(server, refresh)).Status);
    }

    [Fact]
    public async Task AReusedRefreshTokenEndsEverySessionOfItsChainAndNoOther()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var player = await server.NewPlayerAsync("robbed");
        var elsewhere = (await server.SignInAsync(player.Username)).Data.GetProperty("access_token").GetString()!;
        var first = await RefreshAsync(server, player.RefreshToken);
        var second = await RefreshAsync(server, first.Data.GetProperty("refresh_token").GetString()!);
        Assert.Equal(HttpStatusCode.OK, second.Status);
        var access = second.Data.GetProperty("access_token").GetString()!;
        var refresh = second.Data.GetProperty("refresh_token").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: access)).Status);

        // The first refresh token comes back: whoever sends it, one of the two holders is not the player.
        var replayed = await RefreshAsync(server, player.RefreshToken);
        Assert.Equal(HttpStatusCode.Unauthorized, replayed.Status);
        Assert.Contains("used already", replayed.Message, StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: access)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await RefreshAsync(server, refresh)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: elsewhere)).Status);
    }

    [Fact]
    public async Task AnExpiredAccessTokenIsRenewedByItsRefreshTokenUntilThatExpiresToo()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 8, 1, 0, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Tokens:LifetimeHours"] = "1",
            ["Tokens:RefreshLifetimeDays"] = "2",
        }, clock, store: store);
        var player = await server.NewPlayerAsync("sleeper");

        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken)).Status);
        var renewed = await RefreshAsync(server, player.RefreshToken);
        Assert.Equal(HttpStatusCode.OK, renewed.Status);
        var access = renewed.Data.GetProperty("access_token").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: access)).Status);

        clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(HttpStatusCode.Unauthorized, (await RefreshAsync(server, renewed.Data.GetProperty("refresh_token").GetString()!)).Status);
    }

    [Theory]
    [InlineData("""{}""", HttpStatusCode.UnprocessableEntity)]
    [InlineData("""{"refresh_token":""}""", HttpStatusCode.UnprocessableEntity)]
    [InlineData("""{"refresh_token":"not a token"}""", HttpStatusCode.Unauthorized)]
    public async Task ARefreshWithoutAKnownTokenIsRefused(string body, HttpStatusCode status)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var answer = await server.SendRawAsync(HttpMethod.Post, "api/public/game/refresh_token", body);
        Assert.Equal(status, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    private static Task<ApiResponse> RefreshAsync(TestServer server, string refreshToken) =>
        server.SendAsync(HttpMethod.Post, "api/public/game/refresh_token", new { refresh_token = refreshToken });
}

public sealed class SessionTestsOnSqlite() : SessionTests(Store.Sqlite);

public sealed class SessionTestsOnPostgres() : SessionTests(Store.Postgres);
