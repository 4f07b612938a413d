/*
 * Checks account creation and sign-in over HTTP: which names and passwords are refused, how names
 * compare across case, and what a password looks like once stored. The tests sit in an abstract
 * class that takes its running server from a fixture, and two sealed subclasses run the same tests
 * on SQLite and on PostgreSQL. Tests within a subclass share one server and its data, so they take
 * fresh names from UniqueName and don't rely on an empty database. A refusal is expected as status
 * 422 with a message naming the rule, not as a bare failure.
 */
namespace Kobu.Server.Tests;

using System.Net;
using Kobu.Server.Tests.Support;

/// <summary>
/// Abstract, so the test runner creates only the two subclasses at the end, and a test added here
/// runs against both stores.
/// </summary>
public abstract class AccountTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    /// <summary>
    /// The names sit just outside the 3 to 24 range (2 and 25 characters), or have a legal length
    /// but a space or an accented letter. Each row breaks one rule only, so the message shows which
    /// check refused it. Null and empty values must get the same rule text instead of a server
    /// error.
    /// </summary>
    [Theory]
    [InlineData("ab", "long enough 1", "3 to 24")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "long enough 1", "3 to 24")]
    [InlineData("with space", "long enough 1", "3 to 24")]
    [InlineData("émile", "long enough 1", "3 to 24")]
    [InlineData("", "long enough 1", "3 to 24")]
    [InlineData(null, "long enough 1", "3 to 24")]
    [InlineData("valid_name", "short", "at least 8")]
    [InlineData("valid_name", "", "at least 8")]
    [InlineData("valid_name", null, "at least 8")]
    public async Task AnInvalidNameOrAWeakPasswordIsRefusedWithTheRule(string? username, string? password, string rule)
    {
        // The call is sent directly because the rows need null members in the body.
        var answer = await Server.SendAsync(HttpMethod.Post, "api/game/account/create", new { username, password });
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.Status);
        Assert.Contains(rule, answer.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ATakenNameIsRefusedWhateverItsCase()
    {
        // The capital letter makes the upper-case and lower-case variants below differ from the
        // name as registered.
        var name = TestServer.UniqueName("Taken");
        Assert.Equal(HttpStatusCode.OK, (await Server.CreateAccountAsync(name)).Status);

        foreach (var attempt in new[] { name, name.ToUpperInvariant(), name.ToLowerInvariant() })
        {
            // The different password lets the sign-ins at the end tell whether a refused attempt
            // overwrote the stored one.
            var again = await Server.CreateAccountAsync(attempt, "another password");
            Assert.Equal(HttpStatusCode.UnprocessableEntity, again.Status);
            Assert.Contains("taken", again.Message, StringComparison.Ordinal);
        }

        // The first account is untouched: its own password still signs in, the second one does not.
        Assert.Equal(HttpStatusCode.OK, (await Server.SignInAsync(name)).Status);
        // Had one of the refused attempts replaced the account, this password would be accepted.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Server.SignInAsync(name, "another password")).Status);
    }

    [Fact]
    public async Task TheSameNameCreatedConcurrentlyMakesOneAccount()
    {
        var name = TestServer.UniqueName("race");
        // WhenAll enumerates the query and so starts all eight requests before waiting for any. A
        // server that only looked the name up before inserting could let two of them through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Server.CreateAccountAsync(name)));
        Assert.Single(answers, answer => answer.Status == HttpStatusCode.OK);
        // The seven losers must get the ordinary refusal, so a uniqueness conflict in the store
        // may not surface as a server error.
        Assert.All(answers.Where(answer => answer.Status != HttpStatusCode.OK),
            answer => Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.Status));
    }

    [Fact]
    public async Task AccountCreationIgnoresAnAuthorizationHeader()
    {
        var player = await Server.NewPlayerAsync();
        var name = TestServer.UniqueName("second");
        // The valid token of another player goes along with the request, and the new account must
        // still be created under its own name.
        var answer = await Server.SendAsync(
            HttpMethod.Post, "api/game/account/create", new { username = name, password = TestServer.Password }, player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(HttpStatusCode.OK, (await Server.SignInAsync(name)).Status);
    }

    [Theory]
    [InlineData("known", "wrong password")]
    [InlineData("unknown", TestServer.Password)]
    [InlineData("known", "")]
    [InlineData("", "")]
    public async Task WrongCredentialsGiveOneMessage(string who, string password)
    {
        // The account is created for every row, including those that don't sign in with it, so
        // only the credentials sent differ between rows.
        var name = TestServer.UniqueName("creds");
        await Server.CreateAccountAsync(name);
        // Attribute arguments must be constants, so the rows carry a label and the unique name is
        // filled in here. Appending "x" gives a name that was never registered.
        var username = who switch
        {
            "known" => name,
            "unknown" => name + "x",
            _ => "",
        };

        var answer = await Server.SignInAsync(username, password);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.Status);
        // The whole text is compared, not a fragment: an unknown name and a wrong password must
        // read the same, or the reply would reveal which names exist.
        Assert.Equal("Wrong user name or password.", answer.Message);
    }

    [Fact]
    public async Task SignInMatchesTheNameWhateverItsCase()
    {
        var name = TestServer.UniqueName("CaseName");
        await Server.CreateAccountAsync(name);
        var answer = await Server.SignInAsync(name.ToLowerInvariant());
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // The reply carries the name as registered, with its capitals, not as typed at sign-in.
        Assert.Equal(name, answer.Data.GetProperty("user").GetProperty("username").GetString());
    }

    [Theory]
    [InlineData("x'); DROP TABLE players;--")]
    [InlineData("' OR '1'='1")]
    [InlineData("admin'--")]
    public async Task AnInjectionLookingNameIsRefusedAndChangesNothing(string hostile)
    {
        // This player and the open game are the state checked again at the end.
        var before = await Server.NewPlayerAsync();
        var gameId = await Server.OpenGameAsync(before);

        // The text goes through four entry points in turn: account name, sign-in, pet token and
        // game id. The first two answer 422, and the last two answer 404 because the text matches
        // no pet or game.
        var created = await Server.CreateAccountAsync(hostile);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, created.Status);
        var signIn = await Server.SignInAsync(hostile, hostile);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, signIn.Status);
        var hostilePet = await Server.SendAsync(HttpMethod.Put, "api/game/pet/default", new { token_id = hostile }, before.AccessToken);
        Assert.Equal(HttpStatusCode.NotFound, hostilePet.Status);
        var hostileGame = await Server.SendAsync(
            HttpMethod.Put, "api/game/complete_game", new { game_id = hostile, id = before.PetId, score = 1, game_status = "win" }, before.AccessToken);
        Assert.Equal(HttpStatusCode.NotFound, hostileGame.Status);

        // Every table is still there and still holds what it held.
        Assert.Equal(HttpStatusCode.OK, (await Server.SignInAsync(before.Username)).Status);
        var pet = await Server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: before.AccessToken);
        Assert.Equal(before.PetId, pet.Data.GetProperty("id").GetString());
        // The game opened before the hostile calls can still be closed, so the attempted close in
        // between left it open.
        Assert.Equal(HttpStatusCode.OK, (await Server.CloseGameAsync(before, gameId, 5)).Status);
        // One win is worth 10000, so this total means exactly one close was counted.
        Assert.Equal(10000, await Server.ClaimableAsync(before));
    }

    [Fact]
    public async Task APasswordIsStoredOnlyAsASaltedHash()
    {
        var first = TestServer.UniqueName("hash");
        var second = TestServer.UniqueName("hash");
        await Server.CreateAccountAsync(first);
        await Server.CreateAccountAsync(second);

        // Only the store kept in the data folder has a file to scan; the query further down runs
        // for both stores.
        if (Server.Database is null)
        {
            var database = await File.ReadAllBytesAsync(Path.Combine(Server.DataDir, "kobu.db"), TestContext.Current.CancellationToken);
            // SQLite in write-ahead mode can hold recent commits in this side file before they
            // reach the main one, so reading only kobu.db could miss the new rows.
            var wal = Path.Combine(Server.DataDir, "kobu.db-wal");
            // Latin-1 maps each byte to one character, so arbitrary binary content decodes without
            // loss and a plain-text password would show up as a substring.
            var all = System.Text.Encoding.Latin1.GetString(
                [.. database, .. File.Exists(wal) ? await File.ReadAllBytesAsync(wal, TestContext.Current.CancellationToken) : []]);
            Assert.DoesNotContain(TestServer.Password, all, StringComparison.Ordinal);
        }

        var hashes = await Server.QueryAsync<string>("SELECT password_hash FROM players WHERE username IN (@first, @second);", new { first, second });
        Assert.All(hashes, hash => Assert.DoesNotContain(TestServer.Password, hash, StringComparison.Ordinal));
        // Without this count, an empty result would pass the check above without testing anything.
        Assert.Equal(2, hashes.Count);
        // Both accounts use the same password, so equal values would mean the hash has no salt of
        // its own per account.
        Assert.NotEqual(hashes[0], hashes[1]);
    }
}

public sealed class AccountTestsOnSqlite(SqliteServerFixture fixture) : AccountTests(fixture), IClassFixture<SqliteServerFixture>;

public sealed class AccountTestsOnPostgres(PostgresServerFixture fixture) : AccountTests(fixture), IClassFixture<PostgresServerFixture>;
