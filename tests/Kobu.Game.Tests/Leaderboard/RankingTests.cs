/*
 * Tests the ranking block against replies scripted through a tap on the session's requests, and
 * once against a real server with real users. Block builds the rows on a canvas, the test runs
 * frames until the block reports Fetched, and the rows are then compared as "name|points" strings.
 * Replies fill rows from the top, and rows without a user keep what they had. The session must
 * carry the older service's address and key, which NewSession supplies.
 */
namespace Kobu.Game.Tests.Leaderboard;

using System.Net.Http.Json;
using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Leaderboard;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The older service's ranking block: its request, and how replies fill (or leave) its rows.</summary>
public sealed class RankingTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// A row that was never filled shows this name and no points, so it compares as this text
    /// followed by "|".
    /// </summary>
    private const string Empty = RankingBlockBuilder.EmptyName;

    /// <summary>
    /// Columns are the case name, the number of rows, the HTTP status, the body and the rows
    /// expected to be filled. The body decides, not the status: a 500 with a data list still fills
    /// a row, and so does "status": false. An unsorted list stays in the order it came, numbered
    /// from 1.
    /// </summary>
    public static TheoryData<string, int, int, string, string[]> Replies => new()
    {
        { "ten rows, three users", 10, 200, Users(("ann", 30), ("bob", 20), ("cy", 10)), ["1. ann|30", "2. bob|20", "3. cy|10"] },
        { "three rows, five users", 3, 200, Users(("a", 5), ("b", 4), ("c", 3), ("d", 2), ("e", 1)), ["1. a|5", "2. b|4", "3. c|3"] },
        { "an unsorted reply", 10, 200, Users(("low", 1), ("high", 900), ("mid", 50)), ["1. low|1", "2. high|900", "3. mid|50"] },
        { "a 500 with a data list", 10, 500, Users(("err", 12)), ["1. err|12"] },
        { "an empty data list", 10, 200, """{"code":"200","status":true,"data":[]}""", [] },
        { "no data list", 10, 200, """{"code":"200","status":true}""", [] },
        { "a body that is not JSON", 10, 502, "<html>Bad gateway</html>", [] },
        { "status false is not looked at", 10, 200, """{"code":"E1","status":false,"data":[{"username":"f","score":3}]}""", ["1. f|3"] },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void AReplyFillsTheRowsInItsOwnOrderAndLeavesTheRest(string reply, int rows, int status, string body, string[] shown)
    {
        using var session = NewSession();
        var tap = session.Tap();
        // The answer is in place before the block exists, so its first request already meets it.
        tap.Answer = (_, _) => Task.FromResult(Answer.Make(status, body));
        var ranking = Block(session, rows);

        Assert.True(session.RunUntil(() => ranking.Fetched), reply);
        session.Host.RunFrames(2);

        // The expected rows are padded with untouched ones: three users in ten rows leave seven.
        // Where five users meet three rows, the padding is zero and the last two users are
        // dropped.
        var expected = shown.Concat(Enumerable.Repeat(Empty + "|", rows - shown.Length));
        Assert.Equal(expected, ranking.listObjRank.Select(r => r.txtName!.Text + "|" + r.txtPoint!.Text));
        // One block sends one request, whatever the reply was.
        Assert.Single(tap.Sent);
    }

    /// <summary>
    /// Two kinds of failure are tried on a block that has already loaded: a body that cannot be
    /// parsed and a connection that fails. Neither may clear or change a row.
    /// </summary>
    [Fact]
    public void AFailedReplyKeepsWhatTheRowsShowedBefore()
    {
        using var session = NewSession();
        var tap = session.Tap();
        var first = Block(session, 3);
        tap.Answer = (_, _) => Task.FromResult(Answer.Make(200, Users(("kept", 8))));
        Assert.True(session.RunUntil(() => first.Fetched));
        // The good reply held one user, so the second row is still untouched. Writing it by hand
        // shows that failures leave alone rows filled by other means too.
        first.listObjRank[1].Show("2. earlier", "4");

        foreach (var failure in new Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>?>[]
        {
            (_, _) => Task.FromResult(Answer.Make(200, "not json")),
            (_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused")),
        })
        {
            tap.Answer = failure;
            // The log is emptied so that a new entry can signal the end of this attempt. Fetched
            // cannot serve here, as the wait above has already seen it true.
            session.Log.Clear();
            first.StartCoroutine(first.GetRank());
            session.Host.RunFrames(1);
            // Both conditions count: something was logged and no request is still under way.
            Assert.True(session.RunUntil(() => session.Log.Entries.Count > 0 && Kobu.Engine.Net.WebRequest.InFlight == 0));
            session.Host.RunFrames(2);
            Assert.Equal(["1. kept|8", "2. earlier|4", Empty + "|"], first.listObjRank.Select(r => r.txtName!.Text + "|" + r.txtPoint!.Text));
        }
        // The log was cleared at the start of each turn, so this entry belongs to the last
        // failure, the refused connection.
        Assert.Contains(session.Log.Entries, e => e.Message.StartsWith("_uwr.error: ", StringComparison.Ordinal));
        // The last good reply is still held after both failures.
        Assert.Equal("kept", first.res!.data![0].username);
    }

    /// <summary>
    /// The request is built but not sent. Comparing the lists as sequences fixes the order of the
    /// headers as well as their values.
    /// </summary>
    [Fact]
    public void TheRequestCarriesTheKeyAndTheCrossOriginHeadersInOrder()
    {
        using var session = NewSession();
        var ranking = Block(session, 1);
        var request = ranking.BuildRequest();
        Assert.Equal("GET", request.Method);
        Assert.Equal(server.BaseUrl + "/older/api/users", request.Url);
        Assert.Equal(
            [
                new("x-api-key", server.Server.Running.OlderServiceApiKey),
                new("Access-Control-Allow-Credentials", "true"),
                new("Access-Control-Allow-Headers", "Accept, X-Access-Token, X-Application-Name, X-Request-Sent-Time"),
                new("Access-Control-Allow-Methods", "GET, POST, OPTIONS"),
                new KeyValuePair<string, string>("Access-Control-Allow-Origin", "*"),
            ],
            request.RequestHeaders);
    }

    /// <summary>
    /// Users are created as slow, fast, none and must come back as fast, slow, none. The block
    /// keeps a reply's order, so the sorting seen here is the service's.
    /// </summary>
    [Fact]
    public async Task TheRealServiceListsItsUsersBestFirst()
    {
        // A server of its own: the class's server holds other tests' players.
        var own = new ServerFixture();
        await own.InitializeAsync();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(own.BaseUrl + "/") };
            var ct = TestContext.Current.CancellationToken;
            // "none" gets no score sent at all and must still be listed, with 0.
            foreach (var (name, score) in new[] { ("slow", 10), ("fast", 70), ("none", 0) })
            {
                (await http.PostAsJsonAsync("api/game/account/create", new { username = name, password = "correct horse" }, ct)).EnsureSuccessStatusCode();
                if (score > 0)
                {
                    // The older service takes no score above the player's best verified game.
                    ServerRecords.WinVerified(own.BaseUrl, name, "correct horse");
                    // The older service hands out its own token from a password grant. The score
                    // update carries that token and the API key together.
                    var token = (await (await http.PostAsJsonAsync("older/api/auth/token.json", new { grant_type = "password", username = name, password = "correct horse" }, ct))
                        .Content.ReadFromJsonAsync<System.Text.Json.JsonElement>(ct)).GetProperty("access_token").GetString();
                    using var put = new HttpRequestMessage(HttpMethod.Put, "older/api/users/" + name) { Content = JsonContent.Create(new { score }) };
                    put.Headers.Add("x-api-key", own.Server.Running.OlderServiceApiKey);
                    put.Headers.Authorization = new("Bearer", token);
                    (await http.SendAsync(put, ct)).EnsureSuccessStatusCode();
                }
            }

            using var session = new GameSession(own.BaseUrl, startup: s => s with { Older = OlderServiceSettings.At(own.BaseUrl, own.Server.Running.OlderServiceApiKey) });
            var ranking = Block(session, 10);
            Assert.True(session.RunUntil(() => ranking.Fetched));
            session.Host.RunFrames(2);
            // Three users were created, so the fourth row is the first that must have stayed
            // untouched.
            Assert.Equal(["1. fast|70", "2. slow|10", "3. none|0", Empty + "|"], ranking.listObjRank.Take(4).Select(r => r.txtName!.Text + "|" + r.txtPoint!.Text));
            Assert.Contains(session.Log.Entries, e => e.Message.StartsWith("INFO RANKING : ", StringComparison.Ordinal));
        }
        finally
        {
            await own.DisposeAsync();
        }
    }

    /// <summary>
    /// Points the older service at the test server with the key that server was started with. The
    /// tests here that use the class's server all start from this.
    /// </summary>
    private GameSession NewSession() =>
        new(server.BaseUrl, startup: s => s with { Older = OlderServiceSettings.At(server.BaseUrl, server.Server.Running.OlderServiceApiKey) });

    /// <summary>
    /// Builds the block and then shortens its row list, so a case can have fewer rows than the
    /// builder makes. Asking for more than it makes would give RemoveRange a negative count and
    /// throw.
    /// </summary>
    private static Ranking Block(GameSession session, int rows)
    {
        var canvas = UiFactory.CreateCanvas("Board");
        var ranking = RankingBlockBuilder.Build(canvas.Transform, session.Startup.Older);
        ranking.listObjRank.RemoveRange(rows, ranking.listObjRank.Count - rows);
        return ranking;
    }

    /// <summary>
    /// Writes the reply body in the service's shape, with ids counted from 1 in the order given.
    /// The users are not sorted, which the unsorted case relies on.
    /// </summary>
    private static string Users(params (string Name, int Score)[] users) =>
        System.Text.Json.JsonSerializer.Serialize(new
        {
            code = "200",
            status = true,
            data = users.Select((u, i) => new { id = i + 1, username = u.Name, score = u.Score, createdAt = "2026-01-01T00:00:00.000Z", updateAt = "2026-01-02T00:00:00.000Z" }),
        });
}
