/*
 * Drives the WebApi component against a test server's "/older" address and checks its queue, its
 * request building and its session token. Each test opens a GameSession first and then gets its
 * client from Client. Where requests are inspected, session.Tap records them and can answer in the
 * server's place. Tests that need answers run the session until a count of onComplete callbacks is
 * reached.
 */
namespace Kobu.Game.Tests.WebApi;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Kobu.Game.WebApi;
using Xunit;

/// <summary>The second web-API client: its queue and pacing on the virtual clock, its session token, and the real service's two calls.</summary>
public sealed class WebApiTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Five calls are queued: the first is answered only once gate is set, the other four at once.
    /// That shows the two limits apart, waiting for an answer and waiting out the spacing.
    /// </summary>
    [Fact]
    public void CallsGoOutOneAtATimeAtLeastATenthOfASecondApart()
    {
        using var session = new GameSession(server.BaseUrl, new HeadlessOptions { FrameTime = 1.0 / 60 });
        var tap = session.Tap();
        var gate = new TaskCompletionSource();
        tap.Answer = (request, _) => request.RequestUri!.AbsolutePath.EndsWith("/first", StringComparison.Ordinal)
            ? gate.Task.ContinueWith(_ => Answer.Make(200, "{}"), TaskScheduler.Default)
            : Task.FromResult(Answer.Make(200, "{}"));
        var api = Client(session);
        var sentAt = new List<double>();
        var overlapping = false;
        api.Sent += (_, _) =>
        {
            // This call is not yet in sentAt, so sentAt.Count is the number of earlier calls. Were
            // it higher than the tap's record, an earlier call would not have reached the handler
            // yet; at the third call, for example, the tap must hold at least two.
            overlapping |= sentAt.Count > tap.Sent.Count;
            sentAt.Add(session.Host.Now);
        };
        var completed = 0;
        api.Get("/first", onComplete: () => completed++);
        for (var i = 0; i < 4; i++)
        {
            api.Get("/next" + i, onComplete: () => completed++);
        }

        // The first call is held by its server: nothing else goes out meanwhile, however long it takes.
        session.Host.RunFor(1);
        Assert.Single(sentAt);
        Assert.True(api.Busy);
        // Five were asked for and one is out, so four wait.
        Assert.Equal(4, api.Queued);

        gate.SetResult();
        Assert.True(session.RunUntil(() => completed == 5, virtualSeconds: 5));
        Assert.Equal(5, tap.Sent.Count);
        Assert.False(overlapping);
        for (var i = 1; i < sentAt.Count; i++)
        {
            Assert.True(sentAt[i] - sentAt[i - 1] >= WebApi.Spacing - 1e-9, $"call {i} went {sentAt[i] - sentAt[i - 1]:0.000} s after the one before");
        }
        // Quick answers still wait out the spacing: four calls take at least 0.3 s after the first.
        Assert.True(sentAt[^1] - sentAt[1] >= 3 * WebApi.Spacing - 1e-9);
    }

    /// <summary>
    /// No frame runs between the calls, so the count only grows: /q0 to /q9 make ten without a
    /// warning, and /q10 is the eleventh, a number the warning's text must contain.
    /// </summary>
    [Fact]
    public void MoreThanTenWaitingCallsAreWarnedAbout()
    {
        using var session = new GameSession(server.BaseUrl);
        var api = Client(session);
        for (var i = 0; i < 10; i++)
        {
            api.Get("/q" + i);
        }
        Assert.DoesNotContain(session.Log.Entries, e => e.Level == LogLevel.Warning);

        api.Get("/q10");
        var warning = Assert.Single(session.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("11", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ParametersAreEscapedIntoTheQueryOrTheForm()
    {
        using var session = new GameSession(server.BaseUrl);
        var api = Client(session);
        var parameters = new KeyValuePair<string, string>[] { new("q", "a&b=c d"), new("name", "é/?#") };

        // The & and = inside a value must not read as separators, so they become %26 and %3D; the
        // space becomes %20, not a plus sign, and é its two UTF-8 bytes, %C3%A9. GET and POST
        // share this encoding and differ in where it goes.
        var get = api.BuildRequest(new WebApiCall(WebApiMethod.GET, "/search", parameters));
        Assert.Equal(api.baseUrl + "/search?q=a%26b%3Dc%20d&name=%C3%A9%2F%3F%23", get.Url);
        Assert.Null(get.UploadBody);

        var post = api.BuildRequest(new WebApiCall(WebApiMethod.POST, "/search", parameters));
        Assert.Equal(api.baseUrl + "/search", post.Url);
        Assert.Equal("q=a%26b%3Dc%20d&name=%C3%A9%2F%3F%23", System.Text.Encoding.UTF8.GetString(post.UploadBody!));
        Assert.Contains(post.RequestHeaders, h => h.Key == "Content-Type" && h.Value == "application/x-www-form-urlencoded");
    }

    [Fact]
    public void SignInKeepsTheTokenInTheCredentialStoreSendsItWithEachCallAndSignOutEndsIt()
    {
        using var session = new GameSession(server.BaseUrl);
        // The escaping matters on the real service: a password with form syntax in it.
        const string password = "a&b=c d+e%";
        var name = session.CreatePlayer(password: password);
        var tap = session.Tap();
        var api = Client(session);
        string? signedIn = null, failed = null;
        var completions = 0;

        api.Login(name, "wrong" + password, onError: e => failed = e, onComplete: () => completions++);
        api.Login(name, password, onSuccess: body => signedIn = body, onComplete: () => completions++);
        // onComplete runs after a failure as well as a success, so the refused and the accepted
        // sign-in make two.
        Assert.True(session.RunUntil(() => completions == 2));
        Assert.NotNull(failed);
        Assert.NotNull(signedIn);
        var token = Platform.Credentials.Get(WebApi.TokenKey, "");
        Assert.NotEmpty(token);
        Assert.False(Platform.Settings.HasKey(WebApi.TokenKey));
        // Kept as a secret: no file of the data folder holds it in the clear.
        Assert.All(Directory.EnumerateFiles(session.Host.DataDirectory, "*", SearchOption.AllDirectories),
            file => Assert.DoesNotContain(token, File.ReadAllText(file), StringComparison.Ordinal));

        api.Get("/api/users", onComplete: () => completions++);
        api.Post("/api/users", [new("x", "1")], onComplete: () => completions++);
        Assert.True(session.RunUntil(() => completions == 4));
        // The first two recorded requests are the sign-ins, sent before there was a token to keep.
        Assert.All(tap.Sent.Skip(2), r => Assert.Equal("Bearer " + token, r.Header("Authorization")));

        string? signedOut = null;
        api.Logout(onSuccess: body => signedOut = body, onComplete: () => completions++);
        Assert.True(session.RunUntil(() => completions == 5));
        Assert.NotNull(signedOut);
        Assert.False(api.HasSession);
        // The tap sees the full path, so the "/older" of the client's base address is part of it.
        // The sign-out must still carry the token it ends.
        Assert.Equal("Bearer " + token, tap.LastTo("/older" + WebApi.LogoutPath).Header("Authorization"));

        // The service forgot the token too: a second sign-out with it is refused.
        using var http = new HttpClient();
        // The client has dropped its token by now, so the old one is sent by hand.
        using var again = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "/older" + WebApi.LogoutPath);
        again.Headers.Authorization = new("Bearer", token);
        Assert.Equal(401, (int)http.Send(again, TestContext.Current.CancellationToken).StatusCode);

        api.Get("/api/users", onComplete: () => completions++);
        Assert.True(session.RunUntil(() => completions == 6));
        Assert.False(tap.Last.HasHeader("Authorization"));
        // The refused password contains the real one, so this covers both sign-in attempts.
        Assert.DoesNotContain(session.Log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal) || e.Message.Contains(password, StringComparison.Ordinal));
    }

    /// <summary>
    /// The session must exist before this is called, since the new SceneObject needs a running
    /// world. baseUrl is set in the AddComponent callback, and one frame runs before the client is
    /// handed out.
    /// </summary>
    private WebApi Client(GameSession session)
    {
        var api = new SceneObject(nameof(WebApi)).AddComponent<WebApi>(w => w.baseUrl = server.BaseUrl + "/older");
        session.Host.RunFrames(1);
        return api;
    }
}
