namespace Kobu.Server.Tests;

using System.Net;
using System.Text;
using Kobu.Server.Tests.Support;
using Kobu.Testing.Streams;

/// <summary>What the server does at its edges: big bodies, floods of sign-ins, its own faults, its log.</summary>
public sealed class LimitsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ABodyOverSixtyFourKibibytesIsRefusedAsTooLarge(bool declaredLength)
    {
        await using var server = await TestServer.StartAsync();
        var json = "{\"username\":\"" + new string('a', 70 * 1024) + "\",\"password\":\"x\"}";
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/public/game/login_player");
        request.Content = declaredLength
            ? new StringContent(json, Encoding.UTF8, "application/json")
            : new StreamContent(new NonSeekableStream(Encoding.UTF8.GetBytes(json)));
        if (!declaredLength)
        {
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        }

        var answer = await server.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    [Fact]
    public async Task ABodyJustUnderTheCapIsRead()
    {
        await using var server = await TestServer.StartAsync();
        var json = "{\"username\":\"" + new string('a', 60 * 1024) + "\",\"password\":\"x\"}";
        var answer = await server.SendRawAsync(HttpMethod.Post, "api/public/game/login_player", json);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.Status);
    }

    [Fact]
    public async Task SignInsAndAccountCreationsOverTheLimitAreRefusedPerAddress()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimits:Accounts:PermitLimit"] = "3",
            ["RateLimits:Accounts:WindowSeconds"] = "3600",
        });

        Assert.Equal(HttpStatusCode.OK, (await server.CreateAccountAsync("limited")).Status);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync("limited", "wrong password")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("limited")).Status);

        var refused = await server.SignInAsync("limited");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Contains("Too many", refused.Message, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.CreateAccountAsync("limited2")).Status);
        // Calls of a signed-in player are not counted.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "health")).Status);
    }

    [Fact]
    public async Task AnUnhandledFaultAnswersWithAMessageAndNoDetail()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.NewPlayerAsync();
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.DataDir, "kobu.db")};Pooling=False"))
        {
            await connection.OpenAsync(TestContext.Current.CancellationToken);
            await using var command = connection.CreateCommand();
            command.CommandText = "DROP TABLE games;";
            await command.ExecuteNonQueryAsync(TestContext.Current.CancellationToken);
        }

        var answer = await server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        Assert.Equal("Something went wrong on the server. Try again later.", answer.Message);
        Assert.DoesNotContain("games", answer.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", answer.Text, StringComparison.Ordinal);
        Assert.Contains(server.Log.Lines, line => line.Contains("no such table: games", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheLogNeverCarriesAPasswordOrAToken()
    {
        await using var server = await TestServer.StartAsync();
        var password = "very secret password 42";
        var name = TestServer.UniqueName("logged");
        await server.CreateAccountAsync(name, password);
        await server.SignInAsync(name, "wrong " + password);
        var login = await server.SignInAsync(name, password);
        var access = login.Data.GetProperty("access_token").GetString()!;
        var refresh = login.Data.GetProperty("refresh_token").GetString()!;
        await server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: access);
        await server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: access + "x");
        await server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: refresh);
        await server.SendRawAsync(HttpMethod.Post, "api/game/account/create", "{\"username\":\"" + name + "\",\"password\":\"" + password + "\"");

        Assert.NotEmpty(server.Log.Lines);
        Assert.All(server.Log.Lines, line =>
        {
            Assert.DoesNotContain(password, line, StringComparison.Ordinal);
            Assert.DoesNotContain(access, line, StringComparison.Ordinal);
            Assert.DoesNotContain(refresh, line, StringComparison.Ordinal);
        });
    }
}
