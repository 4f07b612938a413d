namespace Kobu.Server.Tests;

using System.Net;
using Kobu.Server.Tests.Support;

public abstract class GameTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task TwentyConcurrentClosesOfOneGameGiveExactlyOneSuccess()
    {
        var player = await Server.NewPlayerAsync();
        var gameId = await Server.OpenGameAsync(player);

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Server.CloseGameAsync(player, gameId, 100 + i)));

        var won = Assert.Single(answers, answer => answer.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(answer => answer != won), answer => Assert.Equal(HttpStatusCode.Conflict, answer.Status));
        Assert.Equal(10000, await Server.ClaimableAsync(player));
        Assert.Equal(won.Data.GetProperty("score").GetInt32(), await BestScoreAsync(player));
    }

    [Fact]
    public async Task ASecondCloseIsRefusedAndChangesNothing()
    {
        var player = await Server.NewPlayerAsync();
        var gameId = await Server.OpenGameAsync(player);
        Assert.Equal(HttpStatusCode.OK, (await Server.CloseGameAsync(player, gameId, 300)).Status);

        foreach (var (score, status) in new[] { (900, "win"), (0, "loose") })
        {
            var again = await Server.CloseGameAsync(player, gameId, score, status);
            Assert.Equal(HttpStatusCode.Conflict, again.Status);
            Assert.Contains("already closed", again.Message, StringComparison.Ordinal);
        }

        Assert.Equal(10000, await Server.ClaimableAsync(player));
        Assert.Equal(300, await BestScoreAsync(player));
    }

    [Theory]
    [InlineData(-1, "win", "score")]
    [InlineData(10_000_001, "win", "score")]
    [InlineData(10, "lose", "game_status")]
    [InlineData(10, "WIN", "game_status")]
    [InlineData(10, "", "game_status")]
    [InlineData(10, null, "game_status")]
    public async Task AnImplausibleScoreOrAnUnknownStatusIsRefusedAndTheGameStaysOpen(int score, string? status, string member)
    {
        var player = await Server.NewPlayerAsync();
        var gameId = await Server.OpenGameAsync(player);

        var refused = await Server.SendAsync(
            HttpMethod.Put, "api/game/complete_game", new { game_id = gameId, id = player.PetId, score, game_status = status }, player.AccessToken);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.Status);
        Assert.Contains(member, refused.Message, StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.OK, (await Server.CloseGameAsync(player, gameId, 10_000_000)).Status);
    }

    [Fact]
    public async Task OnlyAWinRaisesTheBestScoreAndTheDiamonds()
    {
        var player = await Server.NewPlayerAsync();

        await CloseNewGameAsync(player, 500, "win");
        await CloseNewGameAsync(player, 300, "win");
        Assert.Equal(500, await BestScoreAsync(player));
        await CloseNewGameAsync(player, 9000, "loose");
        Assert.Equal(500, await BestScoreAsync(player));
        Assert.Equal(20000, await Server.ClaimableAsync(player));
        await CloseNewGameAsync(player, 700, "win");
        Assert.Equal(700, await BestScoreAsync(player));
        Assert.Equal(30000, await Server.ClaimableAsync(player));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("-1")]
    [InlineData("999999999")]
    public async Task OpeningAGameNeedsOneOfTheCallersPets(string petId)
    {
        var player = await Server.NewPlayerAsync();
        var answer = await Server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = petId }, player.AccessToken);
        Assert.True(answer.Status is HttpStatusCode.NotFound or HttpStatusCode.UnprocessableEntity, answer.ToString());
        Assert.NotEmpty(answer.Message);
    }

    [Fact]
    public async Task TheDefaultPetCanBeChosenAgainAndAnUnknownTokenIsRefused()
    {
        var player = await Server.NewPlayerAsync();
        foreach (var token in new[] { "", "1 OR 1=1", "0", "999999999" })
        {
            var refused = await Server.SendAsync(HttpMethod.Put, "api/game/pet/default", new { token_id = token }, player.AccessToken);
            Assert.True(refused.Status is HttpStatusCode.NotFound or HttpStatusCode.UnprocessableEntity, refused.ToString());
        }

        var chosen = await Server.SendAsync(HttpMethod.Put, "api/game/pet/default", new { token_id = player.TokenId }, player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, chosen.Status);
        var pet = await Server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: player.AccessToken);
        Assert.Equal(player.PetId, pet.Data.GetProperty("id").GetString());
    }

    private async Task CloseNewGameAsync(Player player, int score, string status)
    {
        var gameId = await Server.OpenGameAsync(player);
        var closed = await Server.CloseGameAsync(player, gameId, score, status);
        Assert.Equal(HttpStatusCode.OK, closed.Status);
    }

    private async Task<long?> BestScoreAsync(Player player)
    {
        var board = await Server.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: player.AccessToken);
        return board.Data.EnumerateArray()
            .Where(row => row.GetProperty("username").GetString() == player.Username)
            .Select(row => (long?)row.GetProperty("max_score").GetInt64())
            .SingleOrDefault();
    }
}

public sealed class GameTestsOnSqlite(SqliteServerFixture fixture) : GameTests(fixture), IClassFixture<SqliteServerFixture>;

public sealed class GameTestsOnPostgres(PostgresServerFixture fixture) : GameTests(fixture), IClassFixture<PostgresServerFixture>;
