/*
 * Pushes a running server past its limits and checks what the caller sees and what the log holds.
 * Each test starts its own server on the given store, so counts used up or tables dropped in one
 * do not reach another. Faults are made real by changing the database through QueryAsync, and the
 * answer is then compared with server.Log, where the cause belongs. Statements and expected texts
 * differ between the two databases, hence the branches on store. The sealed classes at the end
 * choose the database.
 */
namespace Kobu.Server.Tests;

using System.Net;
using System.Text;
using Kobu.Server.Tests.Support;
using Kobu.Testing.Streams;

/// <summary>What the server does at its edges: big bodies, floods of sign-ins, its own faults, its log.</summary>
public abstract class LimitsTests(Store store)
{
    /// <summary>
    /// With a declared length the server can refuse from the header alone. Without one, the stream
    /// cannot be measured beforehand, so no length is sent and the server has to notice the excess
    /// while reading.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ABodyOverSixtyFourKibibytesIsRefusedAsTooLarge(bool declaredLength)
    {
        await using var server = await TestServer.StartAsync(store: store);
        // 70 * 1024 is 71680 characters, above the 65536 bytes of 64 KiB before the rest of the
        // JSON is counted.
        var json = "{\"username\":\"" + new string('a', 70 * 1024) + "\",\"password\":\"x\"}";
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/public/game/login_player");
        request.Content = declaredLength
            ? new StringContent(json, Encoding.UTF8, "application/json")
            : new StreamContent(new NonSeekableStream(Encoding.UTF8.GetBytes(json)));
        if (!declaredLength)
        {
            // StreamContent sets no content type of its own, while StringContent was given one;
            // without this line the two cases would differ in more than the length.
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        }

        var answer = await server.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    [Fact]
    public async Task ABodyJustUnderTheCapIsRead()
    {
        await using var server = await TestServer.StartAsync(store: store);
        // 61440 letters and 30 characters of JSON around them make 61470 bytes, below 65536. The
        // 422 is the answer to a failed sign-in, which shows that the body was read and not turned
        // away for its size.
        var json = "{\"username\":\"" + new string('a', 60 * 1024) + "\",\"password\":\"x\"}";
        var answer = await server.SendRawAsync(HttpMethod.Post, "api/public/game/login_player", json);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.Status);
    }

    [Fact]
    public async Task SignInsAndAccountCreationsOverTheLimitAreRefusedPerAddress()
    {
        // An hour's window keeps the count from starting afresh while the test runs.
        await using var server = await TestServer.StartAsync(store: store, settings: new Dictionary<string, string?>
        {
            ["RateLimits:Accounts:PermitLimit"] = "3",
            ["RateLimits:Accounts:WindowSeconds"] = "3600",
        });

        // A creation, a failed sign-in and a good one use up the three permits, so success and
        // failure count alike. The fourth call is refused despite its right password, and a
        // creation after it too, as both kinds share one count.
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
        await using var server = await TestServer.StartAsync(store: store);
        var player = await server.NewPlayerAsync();
        // SQLite has no CASCADE, so the word is taken out there and the statement becomes DROP
        // TABLE games; PostgreSQL needs it to drop what depends on the table.
        await server.QueryAsync<int>("DROP TABLE games CASCADE;".Replace(" CASCADE", store == Store.Sqlite ? "" : " CASCADE", StringComparison.Ordinal));

        var answer = await server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        Assert.Equal("Something went wrong on the server. Try again later.", answer.Message);
        // The table's name would give away the database error, and " at " is how the lines of a
        // .NET stack trace begin. The log must hold what the answer leaves out, in the words of
        // the database in use.
        Assert.DoesNotContain("games", answer.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", answer.Text, StringComparison.Ordinal);
        Assert.Contains(server.Log.Lines, line => line.Contains(
            store == Store.Sqlite ? "no such table: games" : "relation \"games\" does not exist", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ForwardedClientAddressesCountOnlyFromATrustedProxy(bool trusted)
    {
        var settings = new Dictionary<string, string?>
        {
            ["RateLimits:Accounts:PermitLimit"] = "2",
            ["RateLimits:Accounts:WindowSeconds"] = "3600",
        };
        // The test's own connection comes from the loopback address, so naming it here makes the
        // sender of the header a trusted proxy.
        if (trusted)
        {
            settings["Proxies:Trusted"] = "127.0.0.1";
        }

        await using var server = await TestServer.StartAsync(store: store, settings: settings);
        async Task<HttpStatusCode> SignInFromAsync(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/public/game/login_player")
            {
                Content = System.Net.Http.Json.JsonContent.Create(new { username = "nobody", password = "whatever1" }),
            };
            request.Headers.Add("X-Forwarded-For", client);
            return (await server.SendAsync(request)).Status;
        }

        // With two permits the third call is refused in both cases: the three share a count, kept
        // under the forwarded address if the proxy is trusted and under the connection's address
        // if not.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, await SignInFromAsync("203.0.113.7"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, await SignInFromAsync("203.0.113.7"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignInFromAsync("203.0.113.7"));
        // Behind a trusted proxy another client has its own count; otherwise the header is anyone's to forge.
        Assert.Equal(trusted ? HttpStatusCode.UnprocessableEntity : HttpStatusCode.TooManyRequests, await SignInFromAsync("198.51.100.9"));
    }

    [Fact]
    public async Task ReadinessChecksTheDatabaseWhileLivenessOnlyTheProcess()
    {
        await using var server = await TestServer.StartAsync(store: store);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "health/ready")).Status);

        // Dropping this table breaks the readiness check while the process and its HTTP side go on
        // working, which is the difference the two endpoints must show.
        await server.QueryAsync<int>("DROP TABLE schema_version;");
        var ready = await server.SendAsync(HttpMethod.Get, "health/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.Status);
        Assert.Equal("unavailable", ready.Body.GetProperty("status").GetString());
        Assert.Contains("The database cannot read and write", ready.Message, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "health/live")).Status);
        Assert.Equal("""{"status":"ok"}""", (await server.SendAsync(HttpMethod.Get, "health")).Text);
    }

    [Fact]
    public async Task ReadinessFailsWhenWritesCannotCommitAndNamesNoFile()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var player = await server.NewPlayerAsync();
        // Readiness is good before the fault is planted, so the 503 further down is caused by the
        // triggers.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "health/ready")).Status);

        // Writes fail only as they commit, as on a full disk, with a cause that names a file.
        var fullDisk = $"could not extend file \"{server.DataDir}/base/16384\": No space left on device";
        // SQLite gets four triggers, one for each pairing of attempts and games with INSERT and
        // UPDATE, and they abort the statement itself. The PostgreSQL constraint triggers are
        // deferred, so there the write succeeds and the error comes at commit; a probe that rolled
        // back would miss it.
        await server.QueryAsync<int>(store == Store.Sqlite
            ? string.Join(' ', new[] { "attempts", "games" }.SelectMany(table => new[] { "INSERT", "UPDATE" }.Select(change =>
                $"CREATE TRIGGER full_{table}_{change} BEFORE {change} ON {table} BEGIN SELECT RAISE(ABORT, '{fullDisk}'); END;")))
            : $"""
              CREATE FUNCTION disk_full() RETURNS trigger LANGUAGE plpgsql AS $$
              BEGIN RAISE EXCEPTION '{fullDisk}' USING ERRCODE = 'disk_full'; END $$;
              CREATE CONSTRAINT TRIGGER full_attempts AFTER INSERT OR UPDATE ON attempts DEFERRABLE INITIALLY DEFERRED FOR EACH ROW EXECUTE FUNCTION disk_full();
              CREATE CONSTRAINT TRIGGER full_games AFTER INSERT OR UPDATE ON games DEFERRABLE INITIALLY DEFERRED FOR EACH ROW EXECUTE FUNCTION disk_full();
              """);

        var ready = await server.SendAsync(HttpMethod.Get, "health/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.Status);
        Assert.Contains("The database cannot read and write", ready.Message, StringComparison.Ordinal);
        // The planted message contains the data folder and base/, so these checks would catch the
        // database's text being passed on. The log check after them makes sure the cause is still
        // recorded.
        Assert.DoesNotContain(server.DataDir, ready.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("base/", ready.Text, StringComparison.Ordinal);
        Assert.Contains(server.Log.Lines, line => line.Contains("No space left on device", StringComparison.Ordinal));
        if (store == Store.Postgres)
        {
            // A write meets the same fault and asks the player to come back, as readiness said.
            var open = await server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, open.Status);
        }
    }

    [Fact]
    public async Task TheLogNeverCarriesAPasswordOrAToken()
    {
        await using var server = await TestServer.StartAsync(store: store);
        var password = "very secret password 42";
        var name = TestServer.UniqueName("logged");
        await server.CreateAccountAsync(name, password);
        // The wrong password contains the real one, so the search for the real one below would
        // also find this attempt in the log.
        await server.SignInAsync(name, "wrong " + password);
        var login = await server.SignInAsync(name, password);
        var access = login.Data.GetProperty("access_token").GetString()!;
        var refresh = login.Data.GetProperty("refresh_token").GetString()!;
        await server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: access);
        // An altered token still contains the whole access token, and the next call sends the
        // refresh token where an access token belongs. Both take the paths for refused tokens,
        // where logging the input would be tempting.
        await server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: access + "x");
        await server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: refresh);
        // The closing brace is missing, so the JSON cannot be parsed while the password is in the
        // body; an error that quoted its input would be caught.
        await server.SendRawAsync(HttpMethod.Post, "api/game/account/create", "{\"username\":\"" + name + "\",\"password\":\"" + password + "\"");

        // Assert.All passes on an empty list, so without this line a log that recorded nothing
        // would count as a success.
        Assert.NotEmpty(server.Log.Lines);
        Assert.All(server.Log.Lines, line =>
        {
            Assert.DoesNotContain(password, line, StringComparison.Ordinal);
            Assert.DoesNotContain(access, line, StringComparison.Ordinal);
            Assert.DoesNotContain(refresh, line, StringComparison.Ordinal);
        });
    }
}

/// <summary>
/// Runs the inherited tests on SQLite, taking the SQLite side of the branches on store.
/// </summary>
public sealed class LimitsTestsOnSqlite() : LimitsTests(Store.Sqlite);

/// <summary>
/// Runs them on PostgreSQL, which adds the check of a refused write to the full disk test.
/// </summary>
public sealed class LimitsTestsOnPostgres() : LimitsTests(Store.Postgres);
