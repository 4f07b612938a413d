namespace Kobu.Server.Tests;

using System.Buffers.Binary;
using System.Net;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Kobu.Server.Tests.Support;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.DependencyInjection;

/// <summary>Who gets in: account lockouts after wrong passwords, names that are names, hashes kept current.</summary>
public abstract class SignInTests(Store store)
{
    private static readonly DateTimeOffset Start = new(2026, 7, 1, 8, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task WrongPasswordsLockTheAccountEvenAgainstTheRightOneForAGrowingTime()
    {
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimits:Lockout:FreeFailures"] = "3",
            ["RateLimits:Lockout:FirstLockSeconds"] = "30",
        }, clock, store: store);
        var name = TestServer.UniqueName("target");
        await server.CreateAccountAsync(name);

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync(name, "guess " + i)).Status);
        }

        // The right password from the guessing address waits out the lock too.
        using var locked = await SignInRawAsync(server, name, TestServer.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(30), locked.Headers.RetryAfter?.Delta);

        clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync(name, "guess again")).Status);
        using var longer = await SignInRawAsync(server, name, TestServer.Password);
        Assert.Equal(TimeSpan.FromSeconds(60), longer.Headers.RetryAfter?.Delta);

        // Once the lock has passed, a right password gets in and clears the count.
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync(name)).Status);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync(name, "one slip")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync(name)).Status);
    }

    [Fact]
    public async Task AGuesserLocksOnlyTheirOwnAddressNeverTheOwnerSigningInFromAnother()
    {
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Proxies:Trusted"] = "127.0.0.1",
            ["RateLimits:Lockout:FreeFailures"] = "3",
            ["RateLimits:Lockout:FirstLockSeconds"] = "30",
        }, clock, store: store);
        var name = TestServer.UniqueName("victim");
        await server.CreateAccountAsync(name);
        const string attacker = "203.0.113.7", owner = "198.51.100.9";

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, await SignInFromAsync(server, attacker, name, "guess " + i));
        }

        // One more wrong password as each lock ends keeps the guesser locked, and only the guesser.
        for (var round = 0; round < 5; round++)
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, await SignInFromAsync(server, attacker, name, TestServer.Password));
            Assert.Equal(HttpStatusCode.OK, await SignInFromAsync(server, owner, name, TestServer.Password));
            clock.Advance(TimeSpan.FromSeconds(30 << round) + TimeSpan.FromSeconds(1));
            Assert.Equal(HttpStatusCode.UnprocessableEntity, await SignInFromAsync(server, attacker, name, "guess again " + round));
        }

        // The owner's own slips count against the owner's address alone.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, await SignInFromAsync(server, owner, name, "slip " + i));
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, await SignInFromAsync(server, owner, name, TestServer.Password));
        Assert.Equal(HttpStatusCode.OK, await SignInFromAsync(server, "192.0.2.1", name, TestServer.Password));
    }

    [Fact]
    public async Task FailuresOlderThanTheLongestLockNoLongerCountAndAreSweptAway()
    {
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Proxies:Trusted"] = "127.0.0.1",
            ["RateLimits:Lockout:FreeFailures"] = "3",
            ["RateLimits:Lockout:FirstLockSeconds"] = "30",
            ["RateLimits:Lockout:LongestLockSeconds"] = "120",
        }, clock, store: store);
        var name = TestServer.UniqueName("forgetful");
        await server.CreateAccountAsync(name);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, await SignInFromAsync(server, "203.0.113.7", name, "slip " + i));
            Assert.Equal(HttpStatusCode.UnprocessableEntity, await SignInFromAsync(server, "203.0.113.8", name, "slip " + i));
        }

        clock.Advance(TimeSpan.FromSeconds(121));
        // Long after, one more slip starts a new count instead of locking the address.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, await SignInFromAsync(server, "203.0.113.7", name, "slip again"));
        Assert.Equal(HttpStatusCode.OK, await SignInFromAsync(server, "203.0.113.7", name, TestServer.Password));
        Assert.Empty(await server.QueryAsync<string>("SELECT username_key FROM sign_in_failures;"));
    }

    [Theory]
    [InlineData("abc\n")]
    [InlineData("abc\r\n")]
    [InlineData("ab\u200Bc")]
    [InlineData("ab\u0000c")]
    [InlineData("\u202Eabc")]
    public async Task ANameWithAControlOrFormattingCharacterIsNoName(string twin)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var plain = TestServer.UniqueName("twin");
        Assert.Equal(HttpStatusCode.OK, (await server.CreateAccountAsync(plain)).Status);
        var lookalike = twin.Replace("abc", plain, StringComparison.Ordinal).Replace("ab", plain[..2], StringComparison.Ordinal);

        var created = await server.CreateAccountAsync(lookalike);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, created.Status);
        Assert.Contains("letter, a digit or an underscore", created.Message, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync(lookalike)).Status);
        Assert.Single(await server.QueryAsync<string>("SELECT username FROM players;"));
    }

    [Fact]
    public async Task AnOldWeakerHashIsReplacedAtTheNextGoodSignIn()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var name = TestServer.UniqueName("veteran");
        var old = new PasswordHasher<object>(Microsoft.Extensions.Options.Options.Create(new PasswordHasherOptions { IterationCount = 100_000 }))
            .HashPassword(new object(), TestServer.Password);
        await server.Server.Services.GetRequiredService<IGameStore>().BulkInsertPlayersAsync(
            [new SeedPlayer(name, old, "wallet_" + name, 0, null)], TestContext.Current.CancellationToken);
        Assert.Equal(100_000, Iterations(old));

        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync(name)).Status);
        var stored = Assert.Single(await server.QueryAsync<string>("SELECT password_hash FROM players WHERE username = @name;", new { name }));
        Assert.NotEqual(old, stored);
        Assert.True(Iterations(stored) >= 210_000, $"the new hash has {Iterations(stored)} rounds");
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync(name)).Status);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync(name, "not the password")).Status);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(3, null)]
    [InlineData(4, 30)]
    [InlineData(5, 60)]
    [InlineData(7, 240)]
    [InlineData(20, 3600)]
    [InlineData(500, 3600)]
    public void TheLockGrowsTwofoldWithEachFailureUpToTheLongest(int failures, int? seconds)
    {
        var policy = new LockoutPolicy(3, TimeSpan.FromSeconds(30), TimeSpan.FromHours(1));
        Assert.Equal(seconds is { } s ? Start.AddSeconds(s) : null, policy.LockedUntil(failures, Start));
    }

    // Identity's version 3 format: marker, pseudo-random function, rounds (big-endian), ...
    private static int Iterations(string hash) => (int)BinaryPrimitives.ReadUInt32BigEndian(Convert.FromBase64String(hash).AsSpan(5, 4));

    private static async Task<HttpStatusCode> SignInFromAsync(TestServer server, string address, string username, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/public/game/login_player")
        {
            Content = System.Net.Http.Json.JsonContent.Create(new { username, password }),
        };
        request.Headers.Add("X-Forwarded-For", address);
        return (await server.SendAsync(request)).Status;
    }

    private static async Task<HttpResponseMessage> SignInRawAsync(TestServer server, string username, string password) =>
        await server.Client.PostAsync("api/public/game/login_player",
            System.Net.Http.Json.JsonContent.Create(new { username, password }), TestContext.Current.CancellationToken);
}

public sealed class SignInTestsOnSqlite() : SignInTests(Store.Sqlite);

public sealed class SignInTestsOnPostgres() : SignInTests(Store.Postgres);
