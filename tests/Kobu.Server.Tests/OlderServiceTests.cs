/*
 * Drives the older service over HTTP: its token endpoint, form sign-in, user list and score write.
 * The abstract class holds the tests, and the two sealed classes at the end run them once on
 * SQLite and once on PostgreSQL through their fixtures. Tests that can live beside other players
 * use the fixture's shared Server and new accounts; those that need their own settings, an exact
 * user list or a log of their own start a separate server. A score write takes the service key and
 * the player's token, and the tests plant a verified win before the score writes they expect to
 * succeed.
 */
namespace Kobu.Server.Tests;

using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Kobu.Server.Hosting;
using Kobu.Server.Older;
using Kobu.Server.Tests.Support;
using Kobu.Testing;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The older account service under "/older": its token sign-in, its user list, the key and token on a score write.</summary>
public abstract class OlderServiceTests(ServerFixture fixture)
{
    private Store Store => fixture.Store;

    private TestServer Server => fixture.Server;

    /// <summary>
    /// Read from the running server, because a key that is not configured is only made when a
    /// server starts.
    /// </summary>
    private string Key => Server.Server.OlderServiceApiKey;

    [Fact]
    public async Task TheTokenEndpointAnswersAGoodSignInWithABearerToken()
    {
        var player = await Server.NewPlayerAsync("older");
        var answer = await TokenAsync(player.Username, player.Password);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var body = answer.Body;
        // The comparison covers order and number as well as names, so an added, missing or moved
        // member fails.
        Assert.Equal(
            ["code", "access_token", "token_type", "expires_in", "refresh_token", "scope"],
            body.EnumerateObject().Select(member => member.Name));
        Assert.Equal("Bearer", body.GetProperty("token_type").GetString());
        // A day, 86400 seconds, sent as a number.
        Assert.Equal(24 * 3600, body.GetProperty("expires_in").GetInt32());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("access_token").GetString()));
        Assert.NotEqual(body.GetProperty("access_token").GetString(), body.GetProperty("refresh_token").GetString());
        // The older token is not a game session: the game's calls refuse it.
        var roster = await Server.SendAsync(HttpMethod.Get, "api/game/allPets", token: body.GetProperty("access_token").GetString());
        Assert.Equal(HttpStatusCode.Unauthorized, roster.Status);
    }

    /// <summary>
    /// Pairs a request body with the error name expected in the answer. The text {name} stays a
    /// placeholder here, because these rows are static and the player exists only once the test
    /// runs. The last five rows share invalid_request: a missing password, a number as password, an
    /// array instead of an object, JSON that breaks off, and an empty body.
    /// </summary>
    public static TheoryData<string, string> RefusedTokenRequests => new()
    {
        { """{"grant_type":"password","username":"nobody_at_all","password":"correct horse 1"}""", "invalid_grant" },
        { """{"grant_type":"password","username":"{name}","password":"wrong password"}""", "invalid_grant" },
        { """{"grant_type":"client_credentials","username":"{name}","password":"correct horse 1"}""", "unsupported_grant_type" },
        { """{"grant_type":"password","username":"{name}"}""", "invalid_request" },
        { """{"grant_type":"password","username":"{name}","password":42}""", "invalid_request" },
        { """["password","{name}"]""", "invalid_request" },
        { """{"grant_type":"password",""", "invalid_request" },
        { "", "invalid_request" },
    };

    [Theory]
    [MemberData(nameof(RefusedTokenRequests))]
    public async Task ARefusedTokenRequestNamesItsReasonAndIssuesNothing(string json, string name)
    {
        var player = await Server.NewPlayerAsync("older");
        // Sent as raw text, since some rows are not valid JSON and could not come from a
        // serializer. Rows without the placeholder pass through unchanged.
        var answer = await Server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json", json.Replace("{name}", player.Username, StringComparison.Ordinal));

        // Any 4xx status will do; the name in the body is what tells the reasons apart.
        Assert.True((int)answer.Status is >= 400 and < 500, answer.ToString());
        Assert.Equal(name, answer.Body.GetProperty("name").GetString());
        Assert.False(string.IsNullOrEmpty(answer.Message));
        Assert.Equal("/older/api/auth/token.json", answer.Body.GetProperty("url").GetString());
        Assert.False(answer.Body.TryGetProperty("access_token", out _));
    }

    [Fact]
    public async Task AnUnknownNameAndAWrongPasswordGetTheSameAnswer()
    {
        var player = await Server.NewPlayerAsync("older");
        var unknown = await TokenAsync("no_such_player_here", player.Password);
        var wrong = await TokenAsync(player.Username, "not the password");
        Assert.Equal(unknown.Status, wrong.Status);
        // Compares the whole body, since any difference would tell a caller which user names
        // exist.
        Assert.Equal(unknown.Text, wrong.Text);
    }

    [Fact]
    public async Task AScoreWriteNeedsTheKeyAndThePlayersOwnTokenAndARealScore()
    {
        var owner = await Server.NewPlayerAsync("older");
        var other = await Server.NewPlayerAsync("older");
        var ownToken = await OlderTokenAsync(owner);
        var othersToken = await OlderTokenAsync(other);
        var path = "older/api/users/" + owner.Username;

        // Each row departs in one place from the right key, the owner's token and a whole score in
        // range. A missing or wrong key or token expects 401, a valid token of another player 403,
        // and an unusable score 422. The case name is there for the failure message.
        var refused = new (string Case, string? Key, string? Token, string Body, HttpStatusCode Status)[]
        {
            ("no key", null, ownToken, """{"score":42}""", HttpStatusCode.Unauthorized),
            ("wrong key", Guid.NewGuid().ToString(), ownToken, """{"score":42}""", HttpStatusCode.Unauthorized),
            ("the key twice", Key + "\u0001", ownToken, """{"score":42}""", HttpStatusCode.Unauthorized),
            ("no token", Key, null, """{"score":42}""", HttpStatusCode.Unauthorized),
            ("an unknown token", Key, "not-a-token", """{"score":42}""", HttpStatusCode.Unauthorized),
            ("another player's token", Key, othersToken, """{"score":42}""", HttpStatusCode.Forbidden),
            ("below 0", Key, ownToken, """{"score":-1}""", HttpStatusCode.UnprocessableEntity),
            ("above ten million", Key, ownToken, """{"score":10000001}""", HttpStatusCode.UnprocessableEntity),
            ("a text", Key, ownToken, """{"score":"42"}""", HttpStatusCode.UnprocessableEntity),
            ("a fraction", Key, ownToken, """{"score":4.5}""", HttpStatusCode.UnprocessableEntity),
            ("no score", Key, ownToken, """{}""", HttpStatusCode.UnprocessableEntity),
            ("not JSON", Key, ownToken, """score=42""", HttpStatusCode.UnprocessableEntity),
        };
        foreach (var (name, key, token, body, status) in refused)
        {
            var answer = await PutAsync(path, key, token, body);
            Assert.True(answer.Status == status, $"{name}: {answer}");
            Assert.False(string.IsNullOrEmpty(answer.Message), name);
        }

        // After all twelve refusals the score must still be at its start, so a write that was
        // refused but stored anyway is caught.
        Assert.Equal(0, await ScoreOfAsync(owner.Username));

        // A name that no account has gives 404 even though the token belongs to someone else,
        // where an existing player's name gives 403.
        var unknown = await PutAsync("older/api/users/nobody_by_that_name", Key, ownToken, """{"score":42}""");
        Assert.Equal(HttpStatusCode.NotFound, unknown.Status);

        // Ten million is the highest score accepted; the table above has 10000001 refused. The win
        // is planted first so that the write has a result behind it.
        await Server.PlantVerifiedWinAsync(owner.Username, 10_000_000);
        var written = await PutAsync(path, Key, ownToken, """{"score":10000000}""");
        Assert.Equal(HttpStatusCode.OK, written.Status);
        Assert.Equal(10_000_000, written.Data.GetProperty("score").GetInt64());
        Assert.Equal(10_000_000, await ScoreOfAsync(owner.Username));
        // A write replaces the score rather than keeping the best one, so going from ten million
        // down to 0 succeeds. It also covers the lower bound, next to the refused -1.
        var lowered = await PutAsync(path, Key, ownToken, """{"score":0}""");
        Assert.Equal(HttpStatusCode.OK, lowered.Status);
        Assert.Equal(0, await ScoreOfAsync(owner.Username));
    }

    [Fact]
    public async Task TheUserListShowsTheBestFirstWithOnlyPublicMembers()
    {
        // A server of its own, because the test asserts the complete list and the shared one also
        // holds the players of other tests.
        await using var server = await TestServer.StartAsync(store: Store);
        var key = server.Server.OlderServiceApiKey;
        var players = new List<Player>();
        for (var i = 0; i < 4; i++)
        {
            players.Add(await server.NewPlayerAsync("ranked"));
        }

        // The writes are awaited one by one in this order, so the first player reaches 300 before
        // the fourth does. The tie asserted below depends on that. The player paired with 0 gets
        // no write at all and keeps the score of a new account.
        foreach (var (player, score) in players.Zip(new[] { 300, 0, 900, 300 }))
        {
            if (score > 0)
            {
                var token = (await server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json",
                    JsonSerializer.Serialize(new { grant_type = "password", username = player.Username, password = player.Password })))
                    .Body.GetProperty("access_token").GetString();
                await server.PlantVerifiedWinAsync(player.Username, score);
                // The doubled braces stand for single ones, so a score of 300 sends {"score":300}.
                Assert.Equal(HttpStatusCode.OK, (await PutAsync(server, "older/api/users/" + player.Username, key, token, $"{{\"score\":{score}}}")).Status);
            }
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, "older/api/users");
        request.Headers.Add("x-api-key", key);
        var list = await server.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, list.Status);
        // The code is a text here, not a number: GetString throws on a JSON number.
        Assert.Equal("200", list.Body.GetProperty("code").GetString());
        Assert.True(list.Body.GetProperty("status").GetBoolean());
        var users = list.Data.EnumerateArray().ToList();
        // Equal scores by who reached them first; accounts still at 0 after every scored one.
        Assert.Equal([players[2].Username, players[0].Username, players[3].Username, players[1].Username],
            users.Select(user => user.GetProperty("username").GetString()));
        Assert.Equal([900L, 300, 300, 0], users.Select(user => user.GetProperty("score").GetInt64()));
        foreach (var user in users)
        {
            // Pins the exact members, so that anything added to a user in this answer fails here
            // until it is judged fit to be public.
            Assert.Equal(["id", "username", "score", "createdAt", "updateAt"], user.EnumerateObject().Select(member => member.Name));
            Assert.True(DateTimeOffset.TryParse(user.GetProperty("createdAt").GetString(), out _));
            Assert.EndsWith("Z", user.GetProperty("updateAt").GetString(), StringComparison.Ordinal);
        }

        Assert.DoesNotContain(players[0].AccessToken, list.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("AQAAAA", list.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheUserListHoldsAtMostAHundredUsers()
    {
        await using var server = await TestServer.StartAsync(store: Store);
        var store = server.Server.Services.GetRequiredService<IGameStore>();
        // Writes 130 players straight to the store, which is quicker than 130 sign-ups and goes
        // past the cap of 100. Their password hash is plain text that no sign-in is meant to
        // match; the list needs only the rows.
        await store.BulkInsertPlayersAsync(
            [.. Enumerable.Range(0, 130).Select(i => new SeedPlayer($"many_{i}", "not a usable hash", $"many_wallet_{i}", 0, null))],
            TestContext.Current.CancellationToken);
        using var request = new HttpRequestMessage(HttpMethod.Get, "older/api/users");
        request.Headers.Add("x-api-key", server.Server.OlderServiceApiKey);
        var list = await server.SendAsync(request);
        Assert.Equal(100, list.Data.GetArrayLength());
        // The player inserted first leads the list, so cutting it to a hundred does not drop the
        // head.
        Assert.Equal("many_0", list.Data[0].GetProperty("username").GetString());
    }

    [Fact]
    public async Task TheUserListNeedsTheKey()
    {
        // This call sends no x-api-key header, unlike the other requests for the list.
        var noKey = await Server.SendAsync(HttpMethod.Get, "older/api/users");
        Assert.Equal(HttpStatusCode.Unauthorized, noKey.Status);
        Assert.Equal("invalid_api_key", noKey.Body.GetProperty("name").GetString());
    }

    [Fact]
    public async Task AnUnsetKeyIsMadeOnceAndKeptWithTheData()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, OlderApiKeyFile.FileName);
        if (Store == Store.Sqlite)
        {
            string first;
            // The inner block stops this server before the file is read and before the second
            // start, so the second one has to get its key from the folder and not from a running
            // process.
            await using (var server = await TestServer.StartAsync(dataDir: folder.Path))
            {
                first = server.Server.OlderServiceApiKey;
            }

            // The D format is the one with hyphens and no braces.
            Assert.True(Guid.TryParseExact(first, "D", out _), first);
            // Beside the database, readable by this user only, and the same after a restart.
            Assert.Equal(first, await File.ReadAllTextAsync(file, TestContext.Current.CancellationToken));
            if (!OperatingSystem.IsWindows())
            {
                // An exact match and not a test for single flags, so any further permission bit
                // fails.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }

            await using var again = await TestServer.StartAsync(dataDir: folder.Path);
            Assert.Equal(first, again.Server.OlderServiceApiKey);
        }
        else
        {
            // In the database, so a second server on it, with a folder of its own, answers to the same key.
            await using var server = await TestServer.StartAsync(dataDir: folder.Path, store: Store);
            using var otherFolder = new TempFolder();
            // Started while the first server is still running; only the database is common to
            // them, so the equal keys must come from there.
            await using var second = await TestServer.StartAsync(dataDir: otherFolder.Path, store: Store, database: server.Database);
            Assert.True(Guid.TryParseExact(server.Server.OlderServiceApiKey, "D", out _));
            Assert.Equal(server.Server.OlderServiceApiKey, second.Server.OlderServiceApiKey);
            Assert.False(File.Exists(file));
        }
    }

    [Fact]
    public async Task AKeptKeyFileOthersCanReadIsClosedUpAtStart()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix file modes only.");
            return;
        }

        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, OlderApiKeyFile.FileName);
        var kept = Guid.NewGuid().ToString();
        // The file has to be in place before the server starts, since the key is picked up and the
        // file mode put right during the start.
        await File.WriteAllTextAsync(file, kept, TestContext.Current.CancellationToken);
        // Owner read and write, plus read for group and others (0644). The start must take away
        // the last two.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // No store is passed, as in the SQLite branch of the test above. On PostgreSQL the key
        // lives in the database and there would be no file to close up.
        await using var server = await TestServer.StartAsync(dataDir: folder.Path);
        // Only the mode may change: replacing the key would shut out clients that already hold it.
        Assert.Equal(kept, server.Server.OlderServiceApiKey);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task AFormWithMoreFieldsThanTheReaderTakesIsRefusedWithAMessage()
    {
        // With the two named fields this makes 1102, above the 1024 that the ASP.NET Core form
        // reader takes by default. A valid name and password field are included so that the
        // refusal cannot be put down to a missing one.
        var fields = Enumerable.Range(0, 1100).ToDictionary(i => "field" + i, i => "x");
        fields["username"] = "someone";
        fields["password"] = "whatever1";

        var answer = await FormAsync("older/users/login", fields);
        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Contains("form cannot be read", answer.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AConfiguredKeyFromTheCommandLineIsTheOneThatCounts()
    {
        var configured = Guid.NewGuid().ToString();
        // Goes through the real command-line parser, so the test covers the way from the argument
        // to the setting as well as the setting itself.
        var options = ServerCommandLine.Parse(["--OlderService:ApiKey=" + configured]);
        await using var server = await TestServer.StartAsync(options.Settings, store: Store);
        Assert.Equal(configured, server.Server.OlderServiceApiKey);
        // A configured key must not be written to the data folder, where a later start without the
        // argument could pick it up.
        Assert.False(File.Exists(Path.Combine(server.DataDir, OlderApiKeyFile.FileName)));

        using var request = new HttpRequestMessage(HttpMethod.Get, "older/api/users");
        request.Headers.Add("x-api-key", configured);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(request)).Status);
    }

    [Fact]
    public async Task AUserSessionSignsInWithAFormAndEndsWithSignOut()
    {
        var player = await Server.NewPlayerAsync("session");
        var refused = await FormAsync("older/users/login", new() { ["username"] = player.Username, ["password"] = "wrong" });
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Equal("Wrong user name or password.", refused.Message);

        var signedIn = await FormAsync("older/users/login", new() { ["username"] = player.Username, ["password"] = player.Password });
        Assert.Equal(HttpStatusCode.OK, signedIn.Status);
        var token = signedIn.Data.GetProperty("token").GetString()!;
        Assert.Equal(player.Username, signedIn.Data.GetProperty("username").GetString());

        // The session token writes the player's own score like the password grant's token.
        await Server.PlantVerifiedWinAsync(player.Username, 7);
        Assert.Equal(HttpStatusCode.OK, (await PutAsync("older/api/users/" + player.Username, Key, token, """{"score":7}""")).Status);

        // The empty form carries nothing; the session to end is named by the bearer token alone.
        Assert.Equal(HttpStatusCode.OK, (await FormAsync("older/users/logout", [], token)).Status);
        // The same token a second time is refused, which shows that the session is gone and not
        // merely that sign-out answers OK.
        Assert.Equal(HttpStatusCode.Unauthorized, (await FormAsync("older/users/logout", [], token)).Status);
        // The key is still the right one here, so the refusal is due to the ended session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await PutAsync("older/api/users/" + player.Username, Key, token, """{"score":8}""")).Status);
    }

    [Fact]
    public async Task TheTokenEndpointSharesTheSignInRateLimit()
    {
        // Three permits are used up by the next three successful calls: creating the account, the
        // token request and the game's own sign-in. The long window is there so that it does not
        // run out during the test.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimits:Accounts:PermitLimit"] = "3",
            ["RateLimits:Accounts:WindowSeconds"] = "3600",
        }, store: Store);
        Assert.Equal(HttpStatusCode.OK, (await server.CreateAccountAsync("limited_older")).Status);
        var body = JsonSerializer.Serialize(new { grant_type = "password", username = "limited_older", password = ApiClient.Password });
        Assert.Equal(HttpStatusCode.OK, (await server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json", body)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("limited_older")).Status);

        // The fourth call, refused although the same body was accepted before.
        var limited = await server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json", body);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.Status);
        // Built by hand because FormAsync sends to the shared server, which does not have these
        // limits.
        using var form = new HttpRequestMessage(HttpMethod.Post, "older/users/login")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "limited_older", ["password"] = ApiClient.Password }),
        };
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.SendAsync(form)).Status);
    }

    [Fact]
    public async Task WrongPasswordsAtTheTokenEndpointLockTheAccountForBothServices()
    {
        // Two failures are free and the next one locks the account for 600 seconds, long enough to
        // last through the test.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimits:Lockout:FreeFailures"] = "2",
            ["RateLimits:Lockout:FirstLockSeconds"] = "600",
        }, store: Store);
        Assert.Equal(HttpStatusCode.OK, (await server.CreateAccountAsync("guessed")).Status);
        string Body(string password) => JsonSerializer.Serialize(new { grant_type = "password", username = "guessed", password });
        // Three wrong guesses: the third sets the lock but is itself still answered as a wrong
        // password, so all three expect 400.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json", Body("guess " + i))).Status);
        }

        // The right password, so only the lock can be what refuses it.
        var locked = await server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json", Body(ApiClient.Password));
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.Status);
        Assert.Equal("account_locked", locked.Body.GetProperty("name").GetString());
        // The lock belongs to the account and not to the endpoint: the game's own sign-in is
        // refused too.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.SignInAsync("guessed")).Status);
    }

    [Fact]
    public async Task NoPasswordTokenOrKeyReachesTheLog()
    {
        // A server of its own, so that the log holds just the traffic of this test.
        await using var server = await TestServer.StartAsync(store: Store);
        var key = server.Server.OlderServiceApiKey;
        var player = await server.NewPlayerAsync("quiet");
        var token = (await server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json",
            JsonSerializer.Serialize(new { grant_type = "password", username = player.Username, password = player.Password }))).Body;
        var access = token.GetProperty("access_token").GetString()!;
        // This write and the requests after it take the accepted and the refused paths, and their
        // answers are not asserted because only the log matters. The wrong key contains the real
        // one, and the wrong password is the real one with a mark added, so logging a rejected
        // value would be found by the search below as well.
        await PutAsync(server, "older/api/users/" + player.Username, key, access, """{"score":5}""");
        await PutAsync(server, "older/api/users/" + player.Username, "wrong-" + key, access, """{"score":5}""");
        await PutAsync(server, "older/api/users/" + player.Username, key, "Bearer-garbage", """{"score":5}""");
        await server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json", "{\"grant_type\":\"password\",\"username\":\"x\",\"password\":\"" + player.Password + "!\"}");

        // Without this, a log that captured nothing would pass the search below.
        Assert.NotEmpty(server.Log.Lines);
        foreach (var secret in new[] { key, access, token.GetProperty("refresh_token").GetString()!, player.Password })
        {
            Assert.DoesNotContain(server.Log.Lines, line => line.Contains(secret, StringComparison.Ordinal));
        }
    }

    private Task<ApiResponse> TokenAsync(string username, string password) =>
        Server.SendRawAsync(HttpMethod.Post, "older/api/auth/token.json",
            JsonSerializer.Serialize(new { grant_type = "password", username, password }));

    /// <summary>
    /// Asserts the sign-in first, so a refusal shows up as a wrong status and not as a missing
    /// member further on.
    /// </summary>
    private async Task<string> OlderTokenAsync(Player player)
    {
        var answer = await TokenAsync(player.Username, player.Password);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Body.GetProperty("access_token").GetString()!;
    }

    /// <summary>
    /// For the shared server; tests that start their own pass it to the static overload.
    /// </summary>
    private Task<ApiResponse> PutAsync(string path, string? key, string? token, string body) => PutAsync(Server, path, key, token, body);

    /// <summary>
    /// A null key or token leaves its header out altogether, which is how the tests send a request
    /// without one. The body goes out as given and is labelled JSON even when it is not, so
    /// malformed bodies reach the server.
    /// </summary>
    private static async Task<ApiResponse> PutAsync(TestServer server, string path, string? key, string? token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (key is not null)
        {
            // Skips the checks on the header value, so that a deliberately wrong key is sent as it
            // stands.
            request.Headers.TryAddWithoutValidation("x-api-key", key);
        }

        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        return await server.SendAsync(request);
    }

    /// <summary>
    /// Posts the fields URL-encoded to the shared server. An empty dictionary gives an empty body,
    /// and a null token sends no Authorization header.
    /// </summary>
    private async Task<ApiResponse> FormAsync(string path, Dictionary<string, string> fields, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields) };
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        return await Server.SendAsync(request);
    }

    /// <summary>
    /// Reads the score back through the public user list. Single throws if the name is missing, and
    /// the list ends at a hundred users with those at 0 last, so this works only while the shared
    /// server holds few enough players for the wanted one to be listed.
    /// </summary>
    private async Task<long> ScoreOfAsync(string username)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "older/api/users");
        request.Headers.Add("x-api-key", Key);
        var list = await Server.SendAsync(request);
        return list.Data.EnumerateArray().Single(user => user.GetProperty("username").GetString() == username).GetProperty("score").GetInt64();
    }
}

/// <summary>
/// The test runner does not run the abstract base by itself; each sealed class inherits all its
/// tests and gets one fixture, and so one shared server, for the whole class.
/// </summary>
public sealed class OlderServiceTestsOnSqlite(SqliteServerFixture fixture) : OlderServiceTests(fixture), IClassFixture<SqliteServerFixture>;

public sealed class OlderServiceTestsOnPostgres(PostgresServerFixture fixture) : OlderServiceTests(fixture), IClassFixture<PostgresServerFixture>;
