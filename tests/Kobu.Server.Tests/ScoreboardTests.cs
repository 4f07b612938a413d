namespace Kobu.Server.Tests;

using System.Net;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Kobu.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

public abstract class ScoreboardTests(Store store)
{
    [Fact]
    public async Task WinnersAreListedBestFirstWithTiesToWhoGotThereFirst()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var first = await server.NewPlayerAsync("first");
        var second = await server.NewPlayerAsync("second");
        var third = await server.NewPlayerAsync("third");
        var zero = await server.NewPlayerAsync("zero");
        var loser = await server.NewPlayerAsync("loser");
        var idle = await server.NewPlayerAsync("idle");

        // The order of these wins matters. first reaches 800 before second does and later scores
        // 800 again; it must stay ahead, so equalling a best score must not move the time it was
        // reached.
        await WinAsync(server, second, 200);
        await WinAsync(server, first, 800);
        await WinAsync(server, third, 500);
        await WinAsync(server, second, 800);
        await WinAsync(server, first, 800);
        // A win with 0 points earns a row while the loss below, also with 0 points, earns none:
        // the win decides, not the score. idle never plays and is missing too.
        await WinAsync(server, zero, 0);
        var lost = await server.CloseGameAsync(loser, await server.OpenGameAsync(loser), 0, "loose");
        Assert.Equal(HttpStatusCode.OK, lost.Status);

        var board = await server.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: idle.AccessToken);
        var rows = board.Data.EnumerateArray()
            .Select(row => (row.GetProperty("username").GetString(), row.GetProperty("max_score").GetInt64()))
            .ToList();
        Assert.Equal(
            [(first.Username, 800L), (second.Username, 800L), (third.Username, 500L), (zero.Username, 0L)],
            rows);
    }

    [Fact]
    public async Task TheBoardHoldsAtMostTheHundredBest()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var viewer = await server.NewPlayerAsync("viewer");
        var data = server.Server.Services.GetRequiredService<IGameStore>();
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // 7919 shares no factor with 1000, so (i * 7919) % 1000 gives 150 different scores (919,
        // 838, 757, ...) and the expected order has no ties.
        var seeded = Enumerable.Range(1, 150)
            .Select(i => new SeedPlayer($"seed_{i}", "not a usable hash", $"wallet_{i}", (i * 7919) % 1000, start.AddSeconds(i)))
            .ToList();
        await data.BulkInsertPlayersAsync(seeded, TestContext.Current.CancellationToken);

        var board = await server.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: viewer.AccessToken);
        var scores = board.Data.EnumerateArray().Select(row => row.GetProperty("max_score").GetInt64()).ToList();

        Assert.Equal(100, scores.Count);
        var expected = seeded.OrderByDescending(player => player.BestScore).ThenBy(player => player.BestAt)
            .Take(100).Select(player => (long)player.BestScore);
        Assert.Equal(expected, scores);
    }

    [Fact]
    public async Task AWinShowsOnTheNextReadOfAFullBoard()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var data = server.Server.Services.GetRequiredService<IGameStore>();
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // full_0 to full_99 hold the scores 1000 to 1099, so the board is full and its lowest
        // score is 1000.
        await data.BulkInsertPlayersAsync(
            [.. Enumerable.Range(0, 100).Select(i => new SeedPlayer($"full_{i}", "x", $"full_wallet_{i}", 1000 + i, start.AddSeconds(i)))],
            TestContext.Current.CancellationToken);
        var climber = await server.NewPlayerAsync("climber");

        async Task<List<string?>> NamesAsync()
        {
            var board = await server.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: climber.AccessToken);
            return [.. board.Data.EnumerateArray().Select(row => row.GetProperty("username").GetString())];
        }

        var before = await NamesAsync();
        Assert.DoesNotContain(climber.Username, before);

        // 999 is below the lowest listed score, so the board must stay as it was.
        await WinAsync(server, climber, 999);
        Assert.Equal(before, await NamesAsync());

        await WinAsync(server, climber, 1050);
        var after = await NamesAsync();
        Assert.Equal(100, after.Count);
        // Scores 1099 down to 1051 fill places 0 to 48. full_50 also has 1050 but reached it
        // earlier, so it takes place 49, climber lands at 50 and full_0, the lowest, drops off the
        // end.
        Assert.Equal("full_50", after[49]);
        Assert.Equal(climber.Username, after[50]);
        Assert.DoesNotContain("full_0", after);

        await WinAsync(server, climber, 5000);
        Assert.Equal(climber.Username, (await NamesAsync())[0]);
    }

    private static async Task WinAsync(TestServer server, Player player, int score)
    {
        var closed = await server.CloseGameAsync(player, await server.OpenGameAsync(player), score);
        Assert.Equal(HttpStatusCode.OK, closed.Status);
    }
}

public sealed class ScoreboardTestsOnSqlite() : ScoreboardTests(Store.Sqlite);

public sealed class ScoreboardTestsOnPostgres() : ScoreboardTests(Store.Postgres);
