/*
 * Builds requests with SendRest and checks the address, method, headers and body that result. The
 * address tests mostly read the built request or the list of servers, while the others send the
 * request and read what the tap recorded at the client's HTTP handler. A scene has to be loaded
 * first, because the dispatcher is reached through NetworkManager.Instance, and signing in fills
 * the static GlobalVar record that supplies the Authorization header. Settling before a tap is
 * attached or a server is switched keeps the scene's start-up calls out of the result.
 */
namespace Kobu.Game.Tests.Net;

using System.Web;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>How the dispatcher turns an endpoint into an address and a request, as the server receives it.</summary>
public class RequestBuildingTests : IClassFixture<ServerFixture>
{
    private const string DevUrl = "https://beta.kobu.test";

    private readonly ServerFixture _server;

    public RequestBuildingTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Pairs of slashes become one in a single pass, so three shrink to two and four also to two:
    /// "api////game" gives "/api//game". The query is treated the same way, which turns "a//b" into
    /// "a/b". Production has an empty base here, leaving just the path.
    /// </summary>
    public static TheoryData<ServerSource, string, string> Addresses() => new()
    {
        { ServerSource.DEV, "api/game/claimable", DevUrl + "/api/game/claimable" },
        { ServerSource.DEV, "/api/game/claimable", DevUrl + "/api/game/claimable" },
        { ServerSource.DEV, "//api/game/claimable", DevUrl + "/api/game/claimable" },
        { ServerSource.DEV, "api///game", DevUrl + "/api//game" },
        { ServerSource.DEV, "api////game", DevUrl + "/api//game" },
        { ServerSource.DEV, "api/public/game/prepare_login?address=0xAb12&x=1", DevUrl + "/api/public/game/prepare_login?address=0xAb12&x=1" },
        { ServerSource.DEV, "api/x?next=a//b", DevUrl + "/api/x?next=a/b" },
        { ServerSource.LOCAL, "api/game/claimable", "{local}/api/game/claimable" },
        { ServerSource.PRODUCTION, "api/game/claimable", "/api/game/claimable" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void TheAddressIsTheSelectedBaseFollowedByTheCollapsedPath(ServerSource source, string endPoint, string expected)
    {
        // A configured address with a trailing "/" is taken without it.
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { Servers = s.Servers with { Dev = DevUrl + "/" } });
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        var manager = NetworkManager.Instance!;
        // Switched after the scene has settled, so the start-up calls do not go to the source
        // under test. SendRest uses the value set at the time it builds the request.
        manager._DefineServer = source;

        // The request is built but never sent, so the dev address is not contacted. Building it is
        // already enough to show the loading popup.
        var request = manager.SendRest(endPoint, null, null, RequestType.GET);

        Assert.Equal(expected.Replace("{local}", _server.BaseUrl, StringComparison.Ordinal), request.url);
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));
    }

    [Fact]
    public void TheServerListComesFromTheStartupRecordWhenTheDispatcherIsMade()
    {
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { Servers = s.Servers with { Dev = "https://dev.kobu.test/", Selected = ServerSource.DEV } });
        // The scene's start-up calls go to the made-up address; they are answered here, not left to time out.
        var tap = session.Tap();
        tap.Answer = static (_, _) => Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.ServiceUnavailable));
        // The tap is attached before the scene loads, unlike in the other tests, so that it
        // records the start-up calls the last two checks look for.
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        var manager = NetworkManager.Instance!;

        // The dev address has lost its trailing slash, and production, which this test does not
        // set, is an empty string.
        Assert.Equal(new[] { _server.BaseUrl, "https://dev.kobu.test", "" }, manager.urls);
        Assert.Equal(ServerSource.DEV, manager._DefineServer);
        Assert.Equal("https://dev.kobu.test", manager.DefineServer);
        Assert.Contains(tap.Sent, r => r.Uri.ToString() == "https://dev.kobu.test/api/game/claimable");
        // The song list is asked of the selected server too.
        Assert.Contains(tap.Sent, r => r.Uri.ToString() == "https://dev.kobu.test/api/songs");
    }

    [Fact]
    public void AnAbsentEndpointFailsAfterTheLoadingPopupIsShown()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();

        // The exception comes out of SendRest itself, before any Send, so no exchange exists whose
        // end would close the popup.
        Assert.Throws<ArgumentNullException>(() => NetworkManager.Instance!.SendRest(null!));
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));
    }

    /// <summary>
    /// A null body goes out as GET even when POST or PUT is asked for, an empty string goes out as
    /// POST, and a body with text keeps the type asked for. This endpoint answers 405 to the POST
    /// and PUT rows, so the status confirms the method that arrived.
    /// </summary>
    public static TheoryData<string?, RequestType, bool, string, string[], int> Shapes() => new()
    {
        // postData, requestType, signed in → method on the wire, headers in the order set, server's status
        { null, RequestType.POST, true, "GET", ["Authorization"], 200 },
        { null, RequestType.PUT, false, "GET", [], 401 },
        { "", RequestType.PUT, true, "POST", ["Authorization", "Content-Type", "Accept"], 405 },
        { "", RequestType.GET, false, "POST", ["Content-Type", "Accept"], 405 },
        { "{\"id\":\"1\"}", RequestType.PUT, true, "PUT", ["Authorization", "Content-Type", "Accept"], 405 },
        { "{\"id\":\"1\"}", RequestType.POST, false, "POST", ["Content-Type", "Accept"], 405 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RequestsGoOutWithTheMethodBodyAndHeadersTheirShapeGives(
        string? postData, RequestType type, bool signedIn, string method, string[] headers, int status)
    {
        using var session = new GameSession(_server.BaseUrl);
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        if (signedIn)
        {
            session.NewSignedInPlayer();
        }
        var tap = session.Tap();

        var request = session.Call(EndPoints.claimable, postData, type);

        Assert.Equal(status, request.responseCode);
        Assert.Equal(headers, request.headers.Select(h => h.Key));
        var sent = tap.LastTo("/api/game/claimable");
        Assert.Equal(method, sent.Method);
        // Null and the empty string stay distinct on the wire: null means no body and no content
        // headers, while "" is sent as an empty body with both headers.
        Assert.Equal(postData, sent.BodyText);
        if (signedIn)
        {
            Assert.Equal("Bearer " + GlobalVar.loginInfo!.access_token, sent.Header("Authorization"));
        }
        else
        {
            Assert.False(sent.HasHeader("Authorization"));
        }
        var hasBody = postData is not null;
        Assert.Equal(hasBody ? "application/json" : null, sent.Header("Content-Type"));
        Assert.Equal(hasBody ? "application/json" : null, sent.Header("Accept"));
    }

    [Fact]
    public void SetHeaderChainsOnTheSameRequestAndTheHeaderIsSent()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        session.NewSignedInPlayer();
        var tap = session.Tap();
        var request = NetworkManager.Instance!.SendRest(EndPoints.claimable, GlobalVar.authorizationInfo, null, RequestType.GET);

        // Setting the same header again replaces its value, so X-Trace is listed once and "t2" is
        // what the server receives.
        var same = request.setHeader("X-Trace", "t1").setHeader("X-Trace", "t2");
        var result = session.Finish(same.Send(null, false));

        Assert.Same(request, same);
        Assert.Same(request, result);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(new[] { "Authorization", "X-Trace" }, request.headers.Select(h => h.Key));
        Assert.Equal("t2", tap.Last.Header("X-Trace"));
    }

    /// <summary>
    /// Each value would break if it were put in the query unescaped: "&amp;address=" would start a
    /// second parameter, "#e" would become a fragment, "//" would be collapsed to "/" with the rest
    /// of the endpoint, and "+" would be read back as a space.
    /// </summary>
    [Theory]
    [InlineData("0xAb12Cd34")]
    [InlineData("0xab&address=0xevil")]
    [InlineData("a b/c?d#e")]
    [InlineData("wallet//double")]
    [InlineData("ünïcode+plus")]
    public void APrepareLoginAddressReachesTheServerAsOneEscapedQueryValue(string address)
    {
        using var session = new GameSession(_server.BaseUrl);
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        var tap = session.Tap();

        session.Call(EndPoints.PrepareLogin(address), null, RequestType.GET);

        var sent = tap.Last;
        Assert.Equal("/api/public/game/prepare_login", sent.Uri.AbsolutePath);
        Assert.Equal("", sent.Uri.Fragment);
        var query = HttpUtility.ParseQueryString(sent.Uri.Query);
        // This catches an extra parameter under another name. A repeated "address" would still
        // give one key, with its values joined by a comma, and is caught by the comparison of the
        // value below.
        Assert.Equal(new[] { "address" }, query.AllKeys);
        Assert.Equal(address, query["address"]);
    }
}
