/*
 * Makes a change through one of two server processes that share a PostgreSQL database, then reads
 * or repeats it through the other. The tests take the running pair A and B from the class fixture
 * and make new players, so they share its tables; the two rate-limit tests start a pair of their
 * own with small limits instead. Where the other server may learn of a change a little late,
 * WithinAsync polls it for up to a second. Where the change must hold at once, one request is sent
 * and its answer asserted.
 */
namespace Kobu.Server.Tests;

using System.Diagnostics;
using System.Net;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

/// <summary>Two server processes on one PostgreSQL database behave as one server.</summary>
public sealed class MultiInstanceTests(TwoInstancesFixture servers) : IClassFixture<TwoInstancesFixture>
{
    private ProcessServer A => servers.A;

    private ProcessServer B => servers.B;

    [Fact]
    public async Task AnAccountMadeThroughOneSignsInThroughTheOther()
    {
        var name = ApiClient.UniqueName("roamer");
        Assert.Equal(HttpStatusCode.OK, (await A.CreateAccountAsync(name)).Status);
        Assert.Equal(HttpStatusCode.OK, (await B.SignInAsync(name)).Status);
        // The upper-case spelling is refused by the server that did not create the account, so
        // names are unique across both and regardless of case.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await B.CreateAccountAsync(name.ToUpperInvariant())).Status);
    }

    [Fact]
    public async Task AWinThroughOneShowsOnTheOthersScoreboardWithinASecond()
    {
        var player = await A.NewPlayerAsync("climber");
        Assert.Equal(HttpStatusCode.OK, (await A.CloseGameAsync(player, await A.OpenGameAsync(player), 8_000)).Status);

        // Only feeds the failure message. The message is built after the polling has ended, so it
        // shows the whole time waited.
        var clock = Stopwatch.StartNew();
        Assert.True(await WithinAsync(TimeSpan.FromSeconds(1), async () =>
        {
            var board = await B.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: player.AccessToken);
            return board.Data.EnumerateArray().Any(row => row.GetProperty("username").GetString() == player.Username);
        }), $"the win was not on the other server's board after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(10000, await B.ClaimableAsync(player));
    }

    [Fact]
    public async Task TwentyConcurrentClosesOfOneGameOverBothGiveExactlyOneSuccess()
    {
        var player = await A.NewPlayerAsync("racer");
        var game = await A.OpenGameAsync(player);

        // Even numbers go to A and odd ones to B, ten each. WhenAll walks the lazy Select to its
        // end before waiting, so all twenty requests are under way together.
        var closes = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => (i % 2 == 0 ? A : B).CloseGameAsync(player, game, 100)));
        // Fails on no success as well as on two or more.
        Assert.Single(closes, close => close.Status == HttpStatusCode.OK);
        Assert.All(closes.Where(close => close.Status != HttpStatusCode.OK), close => Assert.Equal(HttpStatusCode.Conflict, close.Status));
        // A second close that paid out while answering Conflict would show here as more than
        // 10000.
        Assert.Equal(10000, await B.ClaimableAsync(player));
    }

    [Fact]
    public async Task WrongPasswordsThroughOneLockTheAccountOnTheOther()
    {
        var name = ApiClient.UniqueName("guarded");
        await A.CreateAccountAsync(name);
        // Each server sees only two of the four wrong guesses, so the lock below has to come from
        // a count they share. The right password is then refused by both.
        for (var i = 0; i < 4; i++)
        {
            await (i % 2 == 0 ? A : B).SignInAsync(name, "guess " + i);
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, (await B.SignInAsync(name)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await A.SignInAsync(name)).Status);
    }

    [Fact]
    public async Task SignInsPerAddressCountOverBothServers()
    {
        // Stands before the schema is created, so a machine without the database skips the test
        // instead of failing in the setup.
        PostgresDatabase.SkipUnlessAvailable(Store.Postgres);
        await using var schema = await PostgresDatabase.CreateSchemaAsync();
        // Separate data folders leave the schema as the common ground of the two servers. Disposal
        // runs in reverse order, so both processes stop before their folders and the schema are
        // removed.
        using var firstData = new TempFolder();
        using var secondData = new TempFolder();
        var limit = new[] { "--RateLimits:Accounts:PermitLimit", "4", "--RateLimits:Accounts:WindowSeconds", "3600" };
        using var first = await ProcessServer.StartAsync(firstData.Path, schema.ConnectionString, limit);
        using var second = await ProcessServer.StartAsync(secondData.Path, schema.ConnectionString, limit);

        for (var i = 0; i < 4; i++)
        {
            // A failed sign-in for an unknown name still uses up a permit: two on each server,
            // four in all, which is the limit.
            Assert.Equal(HttpStatusCode.UnprocessableEntity, (await (i % 2 == 0 ? first : second).SignInAsync("nobody_here", "whatever1")).Status);
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, (await first.SignInAsync("nobody_here", "whatever1")).Status);
        // Creating an account draws on the same count as signing in, so this first creation is
        // refused as well.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await second.CreateAccountAsync(ApiClient.UniqueName("late"))).Status);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(40)]
    public async Task WritesPerPlayerCountOverBothServers(int limit)
    {
        PostgresDatabase.SkipUnlessAvailable(Store.Postgres);
        var settings = new Dictionary<string, string?>
        {
            ["RateLimits:Players:PermitLimit"] = limit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["RateLimits:Players:WindowSeconds"] = "3600",
        };
        await using var first = await TestServer.StartAsync(settings, store: Store.Postgres);
        // Joins the database of the first server, which must therefore be started before this one
        // and is disposed after it.
        await using var second = await TestServer.StartAsync(settings, store: Store.Postgres, database: first.Database);
        var player = await first.NewPlayerAsync("spread");

        var opened = 0;
        var refusedBy = new HashSet<TestServer>();
        // One server may refuse while the other still has permits left, so the loop goes on until
        // both have refused. The bound of twice the limit, 8 or 80 requests, ends it if a refusal
        // never comes.
        for (var i = 0; refusedBy.Count < 2 && i < limit * 2; i++)
        {
            var server = i % 2 == 0 ? first : second;
            var answer = await server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
            if (answer.Status == HttpStatusCode.OK)
            {
                opened++;
                continue;
            }

            Assert.Equal(HttpStatusCode.TooManyRequests, answer.Status);
            Assert.Contains("Too many games", answer.Message, StringComparison.Ordinal);
            refusedBy.Add(server);
        }

        // Never past the limit over both; at most a share of a sixteenth per server short of it.
        var share = Math.Max(1, limit / 16);
        // For 4 the division gives 0, raised to 1, so exactly 4 must open. For 40 the share is 2,
        // so 38 to 40 may.
        Assert.InRange(opened, limit - 2 * (share - 1), limit);
        // Counts the whole table, to show that a refused request left no row behind.
        Assert.Equal([(long)opened], await first.QueryAsync<long>("SELECT COUNT(*) FROM games;"));
    }

    [Fact]
    public async Task ASessionSignedOutThroughOneIsRefusedByTheOtherWithinASecond()
    {
        var player = await A.NewPlayerAsync("leaver");
        // The other server has the session in its cache.
        Assert.Equal(0, await B.ClaimableAsync(player));
        Assert.Equal(HttpStatusCode.OK, (await A.SendAsync(HttpMethod.Post, "api/game/account/logout", token: player.AccessToken)).Status);

        // Early tries may still be answered from the cache; the test passes at the first
        // Unauthorized.
        Assert.True(await WithinAsync(TimeSpan.FromSeconds(1), async () =>
            (await B.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken)).Status == HttpStatusCode.Unauthorized));
    }

    [Fact]
    public async Task AnAccessTokenReplacedThroughOneIsRefusedByTheOtherAtOnce()
    {
        var player = await A.NewPlayerAsync("rotator");
        Assert.Equal(0, await B.ClaimableAsync(player));

        var refreshed = await A.SendAsync(HttpMethod.Post, "api/public/game/refresh_token", new { refresh_token = player.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        // Asked once without polling: unlike a sign-out, a replaced token gets no second of grace.
        Assert.Equal(HttpStatusCode.Unauthorized, (await B.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken)).Status);

        // Replayed through the other, the old refresh token ends the new session on both.
        var access = refreshed.Data.GetProperty("access_token").GetString()!;
        // Shows the new token working before the replay, so the refusal at the end can only follow
        // from the replay.
        Assert.Equal(HttpStatusCode.OK, (await A.SendAsync(HttpMethod.Get, "api/game/claimable", token: access)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized,
            (await B.SendAsync(HttpMethod.Post, "api/public/game/refresh_token", new { refresh_token = player.RefreshToken })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await A.SendAsync(HttpMethod.Get, "api/game/claimable", token: access)).Status);
    }

    [Fact]
    public async Task PetTokenIdsStayUniqueWhenBothCreateAccountsAtOnce()
    {
        // Twenty accounts on each server, all started together, so that both hand out ids at the
        // same time.
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? A : B).NewPlayerAsync("twin")));
        Assert.Equal(players.Length, players.Select(player => player.TokenId).Distinct().Count());
        Assert.Equal(players.Length, players.Select(player => player.PetId).Distinct().Count());
    }

    /// <summary>
    /// Tries the check before looking at the clock, so it runs at least once even with a limit of
    /// zero. The limit is compared only between tries, 50 ms apart, so a slow check can end after
    /// it and still count. An exception from the check passes straight to the test.
    /// </summary>
    private static async Task<bool> WithinAsync(TimeSpan limit, Func<Task<bool>> check)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            if (await check())
            {
                return true;
            }

            await Task.Delay(50, TestContext.Current.CancellationToken);
        }
        while (clock.Elapsed < limit);
        return false;
    }
}
