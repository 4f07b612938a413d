/*
 * Checks the metrics scrape and the request log from outside: each test starts its own servers,
 * sends HTTP requests and reads back the text they produce. The tests sit in an abstract class
 * that takes the store, so they run only through the two sealed subclasses, once on SQLite and
 * once on Postgres. Metric tests fetch the text with ScrapeAsync and pick out one number with
 * Value; the log test polls through WaitForRequestLinesAsync. Expected counts follow from the
 * exact requests sent before them, so adding or moving a request changes them.
 */
namespace Kobu.Server.Tests;

using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Kobu.Server.Hosting;
using Kobu.Server.Telemetry;
using Kobu.Server.Tests.Support;

/// <summary>What the server tells an operator: the Prometheus scrape at /metrics and one log line per request.</summary>
public abstract partial class TelemetryTests(Store store)
{
    /// <summary>
    /// Shared by the tests, so one that needs more settings copies it into a new dictionary instead
    /// of adding to it.
    /// </summary>
    private static readonly Dictionary<string, string?> MetricsOn = new() { [MetricsOptions.EnabledKey] = "true" };

    [Fact]
    public async Task MetricsAreOffUnlessTurnedOnAndTheStandaloneProgramTurnsThemOn()
    {
        await using (var embedded = await TestServer.StartAsync(store: store))
        {
            var off = await embedded.SendAsync(HttpMethod.Get, "metrics");
            Assert.Equal(HttpStatusCode.NotFound, off.Status);
            Assert.NotEmpty(off.Message);
        }

        await using (var scraped = await TestServer.StartAsync(MetricsOn, store: store))
        {
            // Readiness reads and writes the database, so its wait is measured too.
            Assert.Equal(HttpStatusCode.OK, (await scraped.SendAsync(HttpMethod.Get, "health/ready")).Status);
            // The scrape must follow the readiness request, since the route label looked for below
            // exists only once a request to that route has been measured.
            var text = await ScrapeAsync(scraped);
            // The framework's per-route latency histogram, whose count is the request rate.
            Assert.Contains("http_server_request_duration_seconds_bucket{", text, StringComparison.Ordinal);
            Assert.Contains("http_route=\"/health/ready\"", text, StringComparison.Ordinal);
            Assert.Contains("kestrel_active_connections{", text, StringComparison.Ordinal);
            Assert.Contains("kobu_db_wait_seconds_bucket{", text, StringComparison.Ordinal);
        }

        // The embedded server above had no such key and answered 404, so the "true" comes from the
        // command line's own defaults; the next line shows that an explicit argument overrides it.
        Assert.Equal("true", ServerCommandLine.Parse([]).Settings[MetricsOptions.EnabledKey]);
        Assert.Equal("false", ServerCommandLine.Parse(["--Metrics:Enabled", "false"]).Settings[MetricsOptions.EnabledKey]);
    }

    [Fact]
    public async Task AMetricsSettingThatIsNotABooleanStopsTheStartNamingIt()
    {
        // The error must come out of the start itself, not a later request, so there is no server
        // to dispose here.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(
            new Dictionary<string, string?> { [MetricsOptions.EnabledKey] = "sometimes" }, store: store));
        Assert.Contains(MetricsOptions.EnabledKey, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task CountersMoveForACloseASignInFailureAndEachRateLimitRefusal()
    {
        // The test never advances this clock, so the hour-long windows below cannot roll over and
        // hand back permits between requests.
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        // The limits are sized to the requests below. Accounts: creating the player, its sign-in
        // and the wrong password use 3 permits, so the fourth call is refused. Players: opening
        // and closing a game use 2, so the next create_game is refused.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>(MetricsOn)
        {
            ["RateLimits:Accounts:PermitLimit"] = "3",
            ["RateLimits:Accounts:WindowSeconds"] = "3600",
            ["RateLimits:Players:PermitLimit"] = "2",
            ["RateLimits:Players:WindowSeconds"] = "3600",
        }, clock, store: store);
        // A second server in this process must not count into the first one's scrape.
        await using var other = await TestServer.StartAsync(MetricsOn, store: store);
        // The bystander causes a win and a sign-in failure on the other server; counters shared
        // across the process would show them in the first server's scrape.
        var bystander = await other.NewPlayerAsync("bystander");
        Assert.Equal(HttpStatusCode.OK, (await other.CloseGameAsync(bystander, await other.OpenGameAsync(bystander), 0)).Status);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await other.SignInAsync(bystander.Username, "wrong password")).Status);

        // Value gives 0 for a missing sample too, so this holds whether or not the counter is
        // listed before its first close.
        Assert.Equal(0, Value(await ScrapeAsync(server), "kobu_games_closes_total", "outcome=\"won\""));

        var player = await server.NewPlayerAsync("counted");
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync(player.Username, "wrong password")).Status);
        // No wrong password is passed this time, so the refusal comes from the address limit. The
        // failure counter checked below stays at 1, as this attempt must not count there.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.SignInAsync(player.Username)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.CloseGameAsync(player, await server.OpenGameAsync(player), 0)).Status);
        var refused = await server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);

        var text = await ScrapeAsync(server);
        Assert.Equal(1, Value(text, "kobu_games_closes_total", "outcome=\"won\""));
        Assert.Equal(1, Value(text, "kobu_sign_in_failures_total", "service=\"game\""));
        Assert.Equal(1, Value(text, "kobu_rate_limit_refusals_total", "limit=\"address\""));
        Assert.Equal(1, Value(text, "kobu_rate_limit_refusals_total", "limit=\"player\""));
        // A histogram's _count is its number of measurements, here the single close on this
        // server; the bystander's close went to the other one and must not show.
        Assert.Equal(1, Value(text, "http_server_request_duration_seconds_count", "http_route=\"/api/game/complete_game\""));
    }

    [Fact]
    public async Task EveryRefusedSignInCountsAsAFailureOrALockoutOnEachService()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>(MetricsOn)
        {
            ["RateLimits:Lockout:FreeFailures"] = "1",
        }, clock, store: store);
        var player = await server.NewPlayerAsync("locked");
        // Only refusal is required of each attempt; whether it was a failure or a lockout is left
        // to the counters below.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Assert.NotEqual(HttpStatusCode.OK, (await server.SignInAsync(player.Username, "wrong password")).Status);
        }

        // The first attempt on the older service is already refused with 429, so a lock earned on
        // the game service has to hold here as well.
        var older = await server.SendAsync(HttpMethod.Post, "older/api/auth/token.json",
            new { grant_type = "password", username = player.Username, password = "wrong password" });
        Assert.Equal(HttpStatusCode.TooManyRequests, older.Status);

        var text = await ScrapeAsync(server);
        var failures = Value(text, "kobu_sign_in_failures_total", "service=\"game\"");
        var lockouts = Value(text, "kobu_sign_in_lockouts_total", "service=\"game\"");
        // Each of the three refusals must land in exactly one counter, with both used: 1 failure
        // and 2 lockouts pass, as do 2 and 1, but 3 and 0 do not.
        Assert.True(failures >= 1 && lockouts >= 1 && failures + lockouts == 3, $"failures {failures}, lockouts {lockouts}");
        Assert.Equal(1, Value(text, "kobu_sign_in_lockouts_total", "service=\"older\""));
        // The locked attempt must not be counted a second time as a failure.
        Assert.Equal(0, Value(text, "kobu_sign_in_failures_total", "service=\"older\""));
    }

    [Fact]
    public async Task EveryRequestLogsOneLineWithItsTraceIdAndNoSecret()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var player = await server.NewPlayerAsync("logged");
        // The random part makes the password unique to this run, so finding it in a log line can
        // only mean that this request leaked it.
        var wrong = "hunter2 wrong " + Guid.NewGuid().ToString("N");
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.SignInAsync(player.Username, wrong)).Status);
        var refreshed = await server.SendAsync(HttpMethod.Post, "api/public/game/refresh_token", new { refresh_token = player.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        var apiKey = server.Server.OlderServiceApiKey;
        // The token travels in the query string and the key in a header, two places from which
        // request logging could pick them up.
        using (var listing = new HttpRequestMessage(HttpMethod.Get, "older/api/users?token=" + player.AccessToken))
        {
            listing.Headers.Add("x-api-key", apiKey);
            Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(listing)).Status);
        }

        const string traceId = "4bf92f3577b34da6a3ce929d0e0e4736";
        using (var traced = new HttpRequestMessage(HttpMethod.Get, "api/game/claimable"))
        {
            // In the W3C traceparent form the second field is the trace id; the server must carry
            // on the caller's trace, so that id has to turn up in a request line.
            traced.Headers.Add("traceparent", $"00-{traceId}-00f067aa0ba902b7-01");
            // The refresh replaced the session, so the player's first access token no longer counts.
            var current = refreshed.Data.GetProperty("access_token").GetString()!;
            traced.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", current);
            Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(traced)).Status);
        }

        // create, sign in, roster, wrong sign-in, refresh, older list, claimable.
        var lines = await WaitForRequestLinesAsync(server, 7);
        // The wait returns at seven or more lines, or with fewer when its time runs out, so the
        // exact count is checked here.
        Assert.Equal(7, lines.Count);
        Assert.All(lines, line => Assert.Matches(TraceIdPattern(), line));
        Assert.Contains(lines, line => line.Contains("path=/api/public/game/login_player status=422", StringComparison.Ordinal));
        // The status follows the path directly, which leaves no room for the query string and the
        // token in it.
        Assert.Contains(lines, line => line.Contains("path=/older/api/users status=200", StringComparison.Ordinal)
            && line.Contains("route=/older/api/users", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("trace_id=" + traceId, StringComparison.Ordinal));

        var secrets = new[]
        {
            ApiClient.Password, wrong, player.AccessToken, player.RefreshToken, apiKey,
            refreshed.Data.GetProperty("access_token").GetString()!, refreshed.Data.GetProperty("refresh_token").GetString()!,
        };
        // The search covers the whole captured log, not just the request lines, and a failure
        // prints the lines that hold the secret.
        foreach (var secret in secrets)
        {
            Assert.False(server.Log.Lines.Any(line => line.Contains(secret, StringComparison.Ordinal)),
                string.Join('\n', server.Log.Lines.Where(line => line.Contains(secret, StringComparison.Ordinal))));
        }
    }

    private static async Task<string> ScrapeAsync(TestServer server)
    {
        using var response = await server.Client.GetAsync("metrics", TestContext.Current.CancellationToken);
        // Without this check an error answer would reach Value as text with no samples and be read
        // as 0.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
    }

    /// <summary>The value of the one sample of <paramref name="metric"/> whose labels hold <paramref name="label"/>; 0 when none.</summary>
    private static double Value(string scrape, string metric, string label)
    {
        // The brace after the name keeps out metrics that merely begin with it, as well as the
        // HELP and TYPE lines, which start with "#".
        var samples = scrape.Split('\n')
            .Where(line => line.StartsWith(metric + "{", StringComparison.Ordinal) && line.Contains(label, StringComparison.Ordinal))
            .ToList();
        // Two matches would make the answer ambiguous, so the label passed in must single out one
        // series.
        Assert.True(samples.Count <= 1, $"More than one {metric} sample with {label}:\n{string.Join('\n', samples)}");
        // The number is what follows the last space: a line ending in outcome="won"} 1 gives 1.
        // The invariant culture keeps the decimal point independent of the machine.
        return samples.Count == 0 ? 0 : double.Parse(samples[0][(samples[0].LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
    }

    /// <summary>The request lines; each is written once its answer is sent, so the last may trail the client's read by a moment.</summary>
    private static async Task<List<string>> WaitForRequestLinesAsync(TestServer server, int count)
    {
        var cancel = TestContext.Current.CancellationToken;
        var giveUp = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var lines = server.Log.Lines.Where(line => line.Contains(RequestLog.Category + ":", StringComparison.Ordinal)).ToList();
            // On timeout the lines found so far are returned rather than an exception thrown, so
            // the caller's assertion reports the count.
            if (lines.Count >= count || giveUp.Elapsed > TimeSpan.FromSeconds(30))
            {
                return lines;
            }

            await Task.Yield();
            cancel.ThrowIfCancellationRequested();
        }
    }

    /// <summary>
    /// The spaces on both sides force exactly 32 lowercase hex digits, and also mean the trace id
    /// cannot be the last field of the line.
    /// </summary>
    [GeneratedRegex(" trace_id=[0-9a-f]{32} ")]
    private static partial Regex TraceIdPattern();
}

public sealed class TelemetryTestsOnSqlite() : TelemetryTests(Store.Sqlite);

public sealed class TelemetryTestsOnPostgres() : TelemetryTests(Store.Postgres);
