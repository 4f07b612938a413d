using System.Net;
using Kobu.Server.Data;
using Kobu.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Kobu.Server.Tests;

public sealed class ScoreboardTests
{
    [Fact]
    public async Task WinnersAreListedBestFirstWithTiesToWhoGotThereFirst()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.NewPlayerAsync("first");
        var second = await server.NewPlayerAsync("second");
        var third = await server.NewPlayerAsync("third");
        var zero = await server.NewPlayerAsync("zero");
        var loser = await server.NewPlayerAsync("loser");
        var idle = await server.NewPlayerAsync("idle");

        await WinAsync(server, second, 200);
        await WinAsync(server, first, 800);
        await WinAsync(server, third, 500);
        await WinAsync(server, second, 800);
        await WinAsync(server, first, 800);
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
        await using var server = await TestServer.StartAsync();
        var viewer = await server.NewPlayerAsync("viewer");
        var store = server.Server.Services.GetRequiredService<IGameStore>();
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var seeded = Enumerable.Range(1, 150)
            .Select(i => new SeedPlayer($"seed_{i}", "not a usable hash", $"wallet_{i}", (i * 7919) % 1000, start.AddSeconds(i)))
            .ToList();
        await store.BulkInsertPlayersAsync(seeded, TestContext.Current.CancellationToken);

        var board = await server.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: viewer.AccessToken);
        var scores = board.Data.EnumerateArray().Select(row => row.GetProperty("max_score").GetInt64()).ToList();

        Assert.Equal(100, scores.Count);
        var expected = seeded.OrderByDescending(player => player.BestScore).ThenBy(player => player.BestAt)
            .Take(100).Select(player => (long)player.BestScore);
        Assert.Equal(expected, scores);
    }

    private static async Task WinAsync(TestServer server, Player player, int score)
    {
        var closed = await server.CloseGameAsync(player, await server.OpenGameAsync(player), score);
        Assert.Equal(HttpStatusCode.OK, closed.Status);
    }
}
