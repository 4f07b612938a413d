/*
 * Checks how the server starts: which address it binds, which settings it accepts, and what it
 * says when it refuses. Tests that need a live server start one through ServerHost or TestServer
 * and call it over HTTP. The out-of-range cases go through ServerRun instead, which gives back an
 * exit code and the error output. The parsing cases call ServerCommandLine and ListenAddress
 * directly, with no server at all. Where a folder is used, it is declared before the server, so it
 * is disposed after the server has let go of it.
 */
namespace Kobu.Server.Tests;

using System.Net;
using System.Net.Sockets;
using Kobu.Server.Hosting;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

public sealed class HostingTests
{
    [Fact]
    public async Task ATakenPortFallsBackToAFreeOneWhenAsked()
    {
        using var data = new TempFolder();
        // Port 0 has the system pick a free port, and the listener holds it until the test ends.
        // Reading the port back after Start gives an address that is certain to be in use when the
        // server tries to bind it.
        using var blocker = new TcpListener(IPAddress.Loopback, 0);
        blocker.Start();
        var taken = ((IPEndPoint)blocker.LocalEndpoint).Port;

        await using var server = await ServerHost.StartAsync(new ServerOptions
        {
            DataDir = data.Path,
            Url = $"http://127.0.0.1:{taken}",
            FallbackToFreePort = true,
        }, TestContext.Current.CancellationToken);

        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.NotEqual(taken, server.BaseAddress.Port);
        // A call to the reported address proves that BaseAddress holds the port really bound, not
        // just one that differs from the requested one.
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("health", TestContext.Current.CancellationToken)).StatusCode);
    }

    [Fact]
    public async Task ATakenPortFailsTheStartWhenNoFallbackIsAsked()
    {
        using var data = new TempFolder();
        using var blocker = new TcpListener(IPAddress.Loopback, 0);
        blocker.Start();
        var taken = ((IPEndPoint)blocker.LocalEndpoint).Port;

        // FallbackToFreePort is left at its default here, which is the one difference from the
        // options of the fallback test. ThrowsAny also accepts types derived from IOException, so
        // the exact class of the bind failure does not matter.
        await Assert.ThrowsAnyAsync<IOException>(() => ServerHost.StartAsync(new ServerOptions
        {
            DataDir = data.Path,
            Url = $"http://127.0.0.1:{taken}",
        }, TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task AccountsAndSessionsOutliveARestartOnTheSameFolder()
    {
        using var data = new TempFolder();
        Player player;
        // The block disposes the first server before the second one opens the same folder. Without
        // it both would run on the folder at once and nothing would have been restarted.
        await using (var first = await TestServer.StartAsync(dataDir: data.Path))
        {
            player = await first.NewPlayerAsync();
            await first.CloseGameAsync(player, await first.OpenGameAsync(player), 50);
        }

        await using var second = await TestServer.StartAsync(dataDir: data.Path);
        // The second server has seen no game, so the 10000 earned by the one win must have been
        // read from the folder. The sign-in below shows the same for the account.
        Assert.Equal(10000, await second.ClaimableAsync(player));
        Assert.Equal(HttpStatusCode.OK, (await second.SignInAsync(player.Username)).Status);
    }

    /// <summary>
    /// A list setting can be given whole under its own key or item by item under an indexed key;
    /// both forms must reach the new player's pet.
    /// </summary>
    [Theory]
    [InlineData("Pets:Designs", "7", "7")]
    [InlineData("Pets:Designs:0", "9", "9")]
    public async Task TheStarterPetComesFromTheConfiguredDesigns(string key, string value, string design)
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { [key] = value });
        var player = await server.NewPlayerAsync();
        Assert.Equal(design, player.DesignId);
    }

    /// <summary>
    /// The rows mix text that does not parse (soon, abc, the x in 1,x), a word outside the accepted
    /// set (Sometimes) and numbers below their range (0, -1).
    /// </summary>
    [Theory]
    [InlineData("Database:Synchronous", "Sometimes", "Database:Synchronous")]
    [InlineData("Pets:Designs", "1,x", "Pets:Designs")]
    [InlineData("Tokens:LifetimeHours", "0", "Tokens:LifetimeHours")]
    [InlineData("Games:MaxScore", "abc", "Games:MaxScore")]
    [InlineData("Games:WinReward", "-1", "Games:WinReward")]
    [InlineData("RateLimits:Accounts:PermitLimit", "0", "RateLimits:Accounts:PermitLimit")]
    [InlineData("Database:BusyTimeoutMs", "soon", "Database:BusyTimeoutMs")]
    public async Task ABadSettingStopsTheStartAndNamesItsKey(string key, string value, string named)
    {
        // ThrowsAsync matches the exact type, so a FormatException or OverflowException escaping
        // from the parsing would fail the test. Only the key is looked for in the message, which
        // leaves its wording free.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(new Dictionary<string, string?> { [key] = value }));
        Assert.Contains(named, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Many of these values parse well and must be stopped by a range check. 1e300 is a valid
    /// double but far beyond what a TimeSpan can hold, 2147483647 still fits an int, and NaN makes
    /// every less-than or greater-than comparison false, so a check written as "refuse if below or
    /// above" would let it pass.
    /// </summary>
    [Theory]
    [InlineData("--Proxies:Trusted", "notanip", "Proxies:Trusted")]
    [InlineData("--Limits:MaxRequestBodyBytes", "0", "Limits:MaxRequestBodyBytes")]
    [InlineData("--Limits:RequestTimeoutSeconds", "0", "Limits:RequestTimeoutSeconds")]
    [InlineData("--Tokens:LifetimeHours", "1e300", "Tokens:LifetimeHours")]
    [InlineData("--Tokens:RefreshLifetimeDays", "1e300", "Tokens:RefreshLifetimeDays")]
    [InlineData("--Games:OpenGameHours", "1e300", "Games:OpenGameHours")]
    [InlineData("--Games:MinRunSeconds", "1e300", "Games:MinRunSeconds")]
    [InlineData("--Games:RunToleranceSeconds", "Infinity", "Games:RunToleranceSeconds")]
    [InlineData("--RateLimits:Accounts:WindowSeconds", "1e300", "RateLimits:Accounts:WindowSeconds")]
    [InlineData("--RateLimits:Players:WindowSeconds", "1e300", "RateLimits:Players:WindowSeconds")]
    [InlineData("--RateLimits:Lockout:FirstLockSeconds", "1e300", "RateLimits:Lockout:FirstLockSeconds")]
    [InlineData("--RateLimits:Lockout:LongestLockSeconds", "1e300", "RateLimits:Lockout:LongestLockSeconds")]
    [InlineData("--Limits:RequestTimeoutSeconds", "NaN", "Limits:RequestTimeoutSeconds")]
    [InlineData("--Database:BusyTimeoutMs", "2147483647", "Database:BusyTimeoutMs")]
    [InlineData("--Passwords:Iterations", "2147483647", "Passwords:Iterations")]
    public async Task ASettingOutOfItsRangeStopsTheServerWithOneLineNamingIt(string key, string value, string named)
    {
        using var data = new TempFolder();
        // The setting under test is passed as a command line switch, after a loopback address with
        // port 0 and a fresh folder, so those two give the start no reason to fail.
        var run = await ServerRun.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", data.Path, key, value);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Errors}");
        // Empty entries are dropped, so a trailing line break does not count as a second line. A
        // stack trace would break both this check and the one for the word Exception.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheLargestAcceptedSettingsServeEveryCall()
    {
        // These values are large yet must still work in date and sum arithmetic: 8760 hours is 365
        // days, 3650 days about ten years, 31536000 seconds again 365 days. Two are zero on
        // purpose: MinRunSeconds lets the game below close at once, and FreeFailures makes the
        // first wrong password lock the account.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Tokens:LifetimeHours"] = "8760",
            ["Tokens:RefreshLifetimeDays"] = "3650",
            ["Games:OpenGameHours"] = "8760",
            ["Games:MinRunSeconds"] = "0",
            ["Games:RunToleranceSeconds"] = "3600",
            ["Games:WinReward"] = "1000000000",
            ["Games:MaxScore"] = "1000000000",
            ["Games:PointsPerNote"] = "1000000",
            ["RateLimits:Accounts:WindowSeconds"] = "86400",
            ["RateLimits:Players:WindowSeconds"] = "86400",
            ["RateLimits:Lockout:FreeFailures"] = "0",
            ["RateLimits:Lockout:FirstLockSeconds"] = "86400",
            ["RateLimits:Lockout:LongestLockSeconds"] = "31536000",
            ["Limits:RequestTimeoutSeconds"] = "3600",
            ["Limits:MaxRequestBodyBytes"] = "16777216",
            ["Database:BusyTimeoutMs"] = "600000",
        });
        var player = await server.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.CloseGameAsync(player, await server.OpenGameAsync(player), 50)).Status);
        // One win pays the whole configured WinReward, which shows that the amount passes through
        // storage and the answer unharmed.
        Assert.Equal(1_000_000_000, await server.ClaimableAsync(player));
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "api/game/scoreboard", token: player.AccessToken)).Status);
        var refreshed = await server.SendAsync(HttpMethod.Post, "api/public/game/refresh_token", new { refresh_token = player.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        // The longest lock, reached at the first wrong password.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync(player.Username, "wrong password")).Status);
        // The password is right this time, so the refusal comes from the lock. The older token
        // route must answer the same for this username, even with a wrong password.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.SignInAsync(player.Username)).Status);
        var token = await server.SendAsync(HttpMethod.Post, "older/api/auth/token.json", new { grant_type = "password", username = player.Username, password = "x" });
        Assert.Equal(HttpStatusCode.TooManyRequests, token.Status);
    }

    [Fact]
    public async Task TokensExpireAfterTheConfiguredLifetime()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 0, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Tokens:LifetimeHours"] = "2" }, clock);
        var player = await server.NewPlayerAsync();

        // 119 minutes is one short of the two hours configured, so the token still works. One more
        // minute makes exactly 120, and the token is refused at that moment, not after it. The
        // clock is moved by hand, so nothing waits.
        clock.Advance(TimeSpan.FromMinutes(119));
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken)).Status);
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken)).Status);
    }

    [Fact]
    public void TheCommandLineNamesTheAddressTheFoldersAndAnySetting()
    {
        // Both spellings are covered, a value after a space and a value after an equals sign. A
        // switch without a property of its own, such as --Tokens:LifetimeHours, lands in Settings
        // under its name without the dashes.
        var options = ServerCommandLine.Parse(
            ["--urls", "http://127.0.0.1:9000", "--data-dir=/tmp/kobu-data", "--songs-dir", "/tmp/kobu-songs", "--Tokens:LifetimeHours", "3"]);
        Assert.Equal("http://127.0.0.1:9000", options.Url);
        Assert.Equal("/tmp/kobu-data", options.DataDir);
        Assert.Equal("/tmp/kobu-songs", options.SongsDir);
        Assert.Equal("3", options.Settings["Tokens:LifetimeHours"]);
        // No argument asks for this; parsing a command line turns it on by itself.
        Assert.True(options.HandleProcessSignals);
    }

    /// <summary>
    /// In turn: a switch without its value, a word that belongs to no switch, and two addresses
    /// joined by a semicolon where one is taken.
    /// </summary>
    [Theory]
    [InlineData("--urls")]
    [InlineData("stray")]
    [InlineData("--urls", "http://127.0.0.1:1;http://127.0.0.1:2")]
    public void AMalformedCommandLineIsRefusedWithUsage(params string[] args) =>
        Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(args));

    [Theory]
    [InlineData("http://127.0.0.1:8080", "127.0.0.1", 8080)]
    [InlineData("http://localhost:0", "127.0.0.1", 0)]
    [InlineData("http://[::1]:8081", "::1", 8081)]
    [InlineData("http://*:8082", "0.0.0.0", 8082)]
    public void AListenAddressIsAnIpAndAPort(string url, string ip, int port)
    {
        var address = ListenAddress.Parse(url);
        Assert.Equal(IPAddress.Parse(ip), address.Address);
        Assert.Equal(port, address.Port);
    }

    /// <summary>
    /// In turn: a scheme other than http, a host name that is no IP, no scheme at all, and a path
    /// after the port. The exact type is required, so a UriFormatException from the parsing would
    /// fail the test.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1:8080")]
    [InlineData("http://example.invalid:8080")]
    [InlineData("127.0.0.1:8080")]
    [InlineData("http://127.0.0.1:8080/base")]
    public void AnAddressTheServerCannotListenOnIsRefused(string url) =>
        Assert.Throws<ArgumentException>(() => ListenAddress.Parse(url));
}
