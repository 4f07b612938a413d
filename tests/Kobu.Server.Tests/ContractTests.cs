namespace Kobu.Server.Tests;

using System.Net;
using System.Text.Json;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Kobu.Server.Security;
using Kobu.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The members, kinds and statuses the game reads, call by call.</summary>
public abstract class ContractTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task AccountCreationAndSignInAnswerWithTheSessionRecord()
    {
        // Unique because the server and its accounts are shared with the other tests in the class.
        var name = TestServer.UniqueName("shape");
        var created = await Server.CreateAccountAsync(name);
        Assert.Equal(HttpStatusCode.OK, created.Status);
        Assert.Equal(name, created.Data.GetProperty("username").GetString());
        // Kept to compare with the sign-in reply, which must name the same player.
        var playerId = created.Data.GetProperty("player_id").GetString();

        var login = await Server.SignInAsync(name);
        Assert.Equal(HttpStatusCode.OK, login.Status);
        var data = login.Data;
        Assert.Equal("Bearer", data.GetProperty("token_type").GetString());
        var access = data.GetProperty("access_token").GetString()!;
        var refresh = data.GetProperty("refresh_token").GetString()!;
        // 32 random bytes in base64url, two different tokens.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", access);
        // 32 bytes are 256 bits; at six bits a character that takes 43 characters, with no
        // padding.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", refresh);
        Assert.NotEqual(access, refresh);
        var user = data.GetProperty("user");
        Assert.Equal(playerId, user.GetProperty("player_id").GetString());
        Assert.Equal(name, user.GetProperty("username").GetString());
        Assert.Equal("active", user.GetProperty("status").GetString());
        Assert.False(string.IsNullOrEmpty(user.GetProperty("wallet_id").GetString()));

        // A second sign-in issues a new token instead of handing back the first.
        var again = await Server.SignInAsync(name);
        Assert.NotEqual(access, again.Data.GetProperty("access_token").GetString());
    }

    [Fact]
    public async Task ANewAccountHasOneStarterPetAsItsDefault()
    {
        var player = await Server.NewPlayerAsync();

        var pet = await Server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, pet.Status);
        // All six are text, including design_id, which holds a number. A client reading strings
        // would fail if it became a JSON number.
        foreach (var member in new[] { "id", "name", "description", "image", "design_id", "design_name" })
        {
            Assert.Equal(JsonValueKind.String, pet.Data.GetProperty(member).ValueKind);
        }

        Assert.Equal(player.PetId, pet.Data.GetProperty("id").GetString());
        // Only membership in the range 1 to 6 is checked, so the test doesn't depend on which
        // design the new player gets.
        Assert.Contains(int.Parse(pet.Data.GetProperty("design_id").GetString()!), new[] { 1, 2, 3, 4, 5, 6 });

        var roster = await Server.SendAsync(HttpMethod.Get, "api/game/allPets", token: player.AccessToken);
        // Single fails on an empty roster as well as on a second pet.
        var entry = Assert.Single(roster.Data.EnumerateArray());
        Assert.Equal(JsonValueKind.String, entry.GetProperty("batch_id").ValueKind);
        Assert.Equal(JsonValueKind.String, entry.GetProperty("token_id").ValueKind);
        // The same value has two names: batch_id in the roster is design_id in the default pet.
        Assert.Equal(pet.Data.GetProperty("design_id").GetString(), entry.GetProperty("batch_id").GetString());
        Assert.Matches("^[0-9]+$", entry.GetProperty("token_id").GetString()!);
        // A pet has two identifiers that must not be mixed up: games are opened with the pet id,
        // while the default pet is chosen by token id. Different values make a mix-up show.
        Assert.NotEqual(player.PetId, player.TokenId);

        var chosen = await Server.SendAsync(HttpMethod.Put, "api/game/pet/default", new { token_id = player.TokenId }, player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, chosen.Status);
    }

    [Fact]
    public async Task APlayerWithoutPetsGetsAnEmptyDefaultAndAnEmptyRoster()
    {
        var name = TestServer.UniqueName("petless");
        // An account created through the API comes with a starter pet, so a player without one has
        // to be written straight into the store.
        var store = Server.Server.Services.GetRequiredService<IGameStore>();
        // Hashed by the server's own service, so that the ordinary sign-in below accepts the
        // password.
        var hash = Server.Server.Services.GetRequiredService<PasswordService>().Hash(TestServer.Password);
        await store.BulkInsertPlayersAsync([new SeedPlayer(name, hash, "wallet_" + name, 0, null)], TestContext.Current.CancellationToken);
        var login = await Server.SignInAsync(name);
        var token = login.Data.GetProperty("access_token").GetString();

        var pet = await Server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: token);
        Assert.Equal(HttpStatusCode.OK, pet.Status);
        // The whole text is compared: having no pet is a successful reply with an empty object,
        // not null and not a 404.
        Assert.Equal("""{"data":{}}""", pet.Text);
        var roster = await Server.SendAsync(HttpMethod.Get, "api/game/allPets", token: token);
        // Likewise an empty array, so a client can loop over it without a special case.
        Assert.Equal("""{"data":[]}""", roster.Text);
        // A game needs a pet of the player's own, so without one the open ends in 404.
        var game = await Server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = "1" }, token);
        Assert.Equal(HttpStatusCode.NotFound, game.Status);
    }

    [Fact]
    public async Task AGameIsOpenedForAPetAndClosedWithItsResult()
    {
        var player = await Server.NewPlayerAsync();

        // Takes the pet id, while the reply names the pet by its token id.
        var opened = await Server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, opened.Status);
        var game = opened.Data;
        Assert.Equal(player.PlayerId, game.GetProperty("player_id").GetString());
        Assert.Equal(player.TokenId, game.GetProperty("token_id").GetString());
        Assert.False(string.IsNullOrEmpty(game.GetProperty("wallet_id").GetString()));
        // No time has been played yet, so the duration starts at zero.
        Assert.Equal(0, game.GetProperty("duration").GetDouble());
        Assert.True(DateTimeOffset.TryParse(game.GetProperty("play_date").GetString(), out _));
        var gameId = game.GetProperty("id").GetString()!;

        // The close returns the same game with the score and result filled in.
        var closed = await Server.CloseGameAsync(player, gameId, 1234);
        Assert.Equal(HttpStatusCode.OK, closed.Status);
        Assert.Equal(gameId, closed.Data.GetProperty("id").GetString());
        Assert.Equal(1234, closed.Data.GetProperty("score").GetInt32());
        Assert.Equal("win", closed.Data.GetProperty("game_status").GetString());

        var claimable = await Server.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken);
        // Unlike the ids, the total is a JSON number.
        Assert.Equal(JsonValueKind.Number, claimable.Data.GetProperty("total").ValueKind);
        // The reward for a win is a flat 10000: the score of 1234 doesn't enter into it.
        Assert.Equal(10000, claimable.Data.GetProperty("total").GetInt64());

        var board = await Server.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, board.Status);
        // Other tests' players can be on the same board, so the row is found by name; Single also
        // proves the player is listed once.
        var mine = Assert.Single(board.Data.EnumerateArray(), row => row.GetProperty("username").GetString() == player.Username);
        Assert.Equal(1234, mine.GetProperty("max_score").GetInt64());
    }

    [Fact]
    public async Task HealthAnswersOk()
    {
        var health = await Server.SendAsync(HttpMethod.Get, "health");
        Assert.Equal(HttpStatusCode.OK, health.Status);
        Assert.Equal("ok", health.Body.GetProperty("status").GetString());
    }

    /// <summary>
    /// Unknown paths answer 404, while a known path with the wrong method answers 405. Both must
    /// carry a message, so that a client can show one for any refusal.
    /// </summary>
    [Theory]
    [InlineData("GET", "api/nothing/here", HttpStatusCode.NotFound)]
    [InlineData("GET", "api/public/game/prepare_login?address=0x1", HttpStatusCode.NotFound)]
    [InlineData("POST", "api/public/game/login_wallet", HttpStatusCode.NotFound)]
    [InlineData("POST", "api/game/claim", HttpStatusCode.NotFound)]
    [InlineData("DELETE", "health", HttpStatusCode.MethodNotAllowed)]
    public async Task AddressesWithoutACallAnswerWithAMessage(string method, string path, HttpStatusCode expected)
    {
        // GET and DELETE go out without a body; POST gets an empty object.
        var answer = await Server.SendRawAsync(new HttpMethod(method), path, method == "GET" || method == "DELETE" ? null : "{}");
        Assert.Equal(expected, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    /// <summary>
    /// An empty body, JSON that breaks off, and valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"id\":")]
    [InlineData("[1,2]")]
    public async Task ABodyThatIsNotTheCallsJsonIsABadRequest(string json)
    {
        var player = await Server.NewPlayerAsync();
        var answer = await Server.SendRawAsync(HttpMethod.Post, "api/game/create_game", json, player.AccessToken);
        // Opening a game answers 400 to an array, whereas closing one answers 422 to the same
        // body, so the two calls must not be assumed to share a status.
        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.NotEmpty(answer.Message);
    }
}

public sealed class ContractTestsOnSqlite(SqliteServerFixture fixture) : ContractTests(fixture), IClassFixture<SqliteServerFixture>;

public sealed class ContractTestsOnPostgres(PostgresServerFixture fixture) : ContractTests(fixture), IClassFixture<PostgresServerFixture>;
