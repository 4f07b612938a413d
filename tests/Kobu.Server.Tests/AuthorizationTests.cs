/*
 * Checks that the private game calls demand a current bearer token. One table of calls drives two
 * theories: the first crosses it with a list of bad credentials and expects 401, the second sends
 * each call with a valid token and expects anything but 401 or a server error. The fixture
 * supplies the server and two players, one whose token has expired and one whose token is current,
 * so the tests don't have to move the clock. Subclasses repeat the run on SQLite and PostgreSQL.
 */
namespace Kobu.Server.Tests;

using System.Net;
using System.Text;
using Kobu.Server.Tests.Support;

public abstract class AuthorizationTests(ClockedServerFixture fixture)
{
    /// <summary>
    /// A new private call belongs in this table, and both theories then cover it. The bodies are
    /// well-formed JSON, so a refusal in the first theory can't be put down to an unreadable body.
    /// </summary>
    private static readonly (string Method, string Path, string? Body)[] PrivateCalls =
    [
        ("GET", "api/game/pet/default", null),
        ("PUT", "api/game/pet/default", """{"token_id":"1000001"}"""),
        ("GET", "api/game/allPets", null),
        ("POST", "api/game/create_game", """{"id":"1"}"""),
        ("PUT", "api/game/complete_game", """{"game_id":"1","id":"1","score":1,"game_status":"win"}"""),
        ("GET", "api/game/claimable", null),
        ("GET", "api/game/scoreboard", null),
    ];

    /// <summary>
    /// Labels only; the theory turns them into headers. A label added here without its own arm in
    /// that switch would silently be tested as the empty bearer.
    /// </summary>
    private static readonly string[] Credentials = ["none", "unknown", "expired", "not bearer", "empty bearer"];

    /// <summary>
    /// Yields the cross product: 7 calls times 5 credentials is 35 cases. It is public and static
    /// because MemberData reads it before a test instance exists.
    /// </summary>
    public static TheoryData<string, string, string?, string> EveryCallWithEveryBadCredential()
    {
        var cases = new TheoryData<string, string, string?, string>();
        foreach (var (method, path, body) in PrivateCalls)
        {
            foreach (var credential in Credentials)
            {
                cases.Add(method, path, body, credential);
            }
        }

        return cases;
    }

    public static TheoryData<string, string, string?> EveryCall()
    {
        var cases = new TheoryData<string, string, string?>();
        foreach (var (method, path, body) in PrivateCalls)
        {
            cases.Add(method, path, body);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(EveryCallWithEveryBadCredential))]
    public async Task APrivateCallWithoutAValidTokenIsUnauthorized(string method, string path, string? body, string credential)
    {
        using var request = Request(method, path, body);
        // The unknown token is valid base64 that was never issued, so it fails on lookup. The
        // Basic case carries a token that is itself current, so only the scheme can be the reason
        // for its refusal.
        var header = credential switch
        {
            "none" => null,
            "unknown" => "Bearer " + Convert.ToBase64String(Encoding.UTF8.GetBytes("not a token the server issued")),
            "expired" => "Bearer " + fixture.Expired.AccessToken,
            "not bearer" => "Basic " + fixture.Current.AccessToken,
            _ => "Bearer ",
        };
        // Null means the header is left out altogether, which is a different case from a header
        // with an empty token.
        if (header is not null)
        {
            // The usual header API parses the value; this one sends it as written, including a
            // scheme with nothing after it.
            request.Headers.TryAddWithoutValidation("Authorization", header);
        }

        var answer = await fixture.Server.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.NotEmpty(answer.Message);
        // An expired session must be told apart from the other refusals by its message, though the
        // status is the same.
        if (credential == "expired")
        {
            Assert.Contains("expired", answer.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(EveryCall))]
    public async Task APrivateCallWithACurrentTokenIsServed(string method, string path, string? body)
    {
        using var request = Request(method, path, body);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + fixture.Current.AccessToken);
        var answer = await fixture.Server.SendAsync(request);
        // The ids in the bodies may name nothing of this player's; the point is the token was taken.
        Assert.NotEqual(HttpStatusCode.Unauthorized, answer.Status);
        // A 404 or 422 is acceptable here, but a server error would not show that the call was
        // handled.
        Assert.True((int)answer.Status < 500, answer.ToString());
    }

    [Fact]
    public async Task TheSchemeNameIsNotCaseSensitive()
    {
        using var request = Request("GET", "api/game/claimable", null);
        // HTTP authentication schemes are compared without regard to case, so the lower-case form
        // must be served as well.
        request.Headers.TryAddWithoutValidation("Authorization", "bearer " + fixture.Current.AccessToken);
        Assert.Equal(HttpStatusCode.OK, (await fixture.Server.SendAsync(request)).Status);
    }

    /// <summary>
    /// Builds a new message for every case, because HttpClient refuses to send the same one twice.
    /// The caller disposes it.
    /// </summary>
    private static HttpRequestMessage Request(string method, string path, string? body)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        return request;
    }
}

public sealed class AuthorizationTestsOnSqlite(SqliteClockedServerFixture fixture) : AuthorizationTests(fixture), IClassFixture<SqliteClockedServerFixture>;

public sealed class AuthorizationTestsOnPostgres(PostgresClockedServerFixture fixture) : AuthorizationTests(fixture), IClassFixture<PostgresClockedServerFixture>;
