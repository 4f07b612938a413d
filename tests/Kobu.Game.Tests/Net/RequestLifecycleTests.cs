/*
 * Starts exchanges in a loaded game scene, runs frames until they end, and checks the popups, the
 * callback and the log. SendRest shows the loading popup; when the exchange ends, Send runs the
 * callback and then closes the popup, unless its second argument asks to leave it. Error statuses
 * and lost connections take the same path as success, so callers must look at the status and err.
 * A timeout goes another way: the callback is skipped and a job on MainThreadQueue shows a notice.
 * A tap holds back or replaces answers, and affects just what is sent after it is set.
 */
namespace Kobu.Game.Tests.Net;

using System.Net;
using System.Text;
using Kobu.Engine.Diagnostics;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Kobu.Testing.Streams;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>
/// A request's life after it is sent: the loading popup, the callback, and how every way an exchange
/// can end reaches the player and the log. Faults a real server cannot be made to show are staged by
/// answering in the client's HTTP handler.
/// </summary>
public class RequestLifecycleTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public RequestLifecycleTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Settling before the sign-in lets the scene's start-up calls finish, so they do not mix with
    /// what a test taps or logs. The caller owns the session and must dispose it.
    /// </summary>
    private GameSession SignedInGameScene()
    {
        var session = new GameSession(_server.BaseUrl);
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        session.NewSignedInPlayer();
        return session;
    }

    /// <summary>
    /// Needs a loaded scene and reads the sign-in at the moment of the call. The loading popup is
    /// up as soon as this returns, although nothing is sent until Send.
    /// </summary>
    private static RequestBase Claimable() =>
        NetworkManager.Instance!.SendRest(EndPoints.claimable, GlobalVar.authorizationInfo, null, RequestType.GET);

    [Fact]
    public void TheLoadingPopupShowsWhileTheRequestRunsAndClosesRightAfterItsCallback()
    {
        using var session = SignedInGameScene();
        var tap = session.Tap();
        var answer = new TaskCompletionSource();
        tap.HoldUntil = answer.Task;
        bool? showingInCallback = null;

        // Opened first, so that the check on the last child proves the loading popup is placed
        // above a popup that is already showing.
        PopUp.Instance!.ShowPopUp<PopupNotice>(PopUpName.Notice).SetupText("an earlier notice", null);

        var request = Claimable();
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));
        Assert.Equal(PopUpName.PopUpLoading, PopUp.Instance.Transform.Children[^1].SceneObject.Name);
        _ = request.Send(r => showingInCallback = session.PopupShowing(PopUpName.PopUpLoading), false);
        session.Host.RunFrames(5);
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));
        Assert.Null(showingInCallback);
        Assert.False(request.isDone);

        answer.SetResult();
        // No more frames are run between this and the checks below, so the popup must have closed
        // in the same step as the callback, which itself still saw it showing.
        Assert.True(session.RunUntil(() => showingInCallback is not null));

        Assert.True(showingInCallback);
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
        Assert.True(request.isDone);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.err);
        Assert.Equal(1f, request.progress);
    }

    /// <summary>
    /// The second argument of Send alone decides whether the popup stays; having a callback or not
    /// makes no difference. With one, it runs exactly once in both modes.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    public void TheLoadingPopupClosesUnlessTheSendAsksToLeaveIt(bool withCallback, bool isMultiThread, bool stillShowing)
    {
        using var session = SignedInGameScene();
        var called = 0;
        var request = Claimable();

        var ended = session.Finish(request.Send(withCallback ? _ => called++ : null, isMultiThread));

        Assert.Same(request, ended);
        Assert.Equal(withCallback ? 1 : 0, called);
        Assert.Equal(stillShowing, session.PopupShowing(PopUpName.PopUpLoading));
    }

    /// <summary>
    /// Both requests share one loading popup, and its showings are not counted. The inner request
    /// shows it again inside the outer callback, then the outer request closes it when that
    /// callback returns, while the inner one is still waiting for its answer.
    /// </summary>
    [Fact]
    public void ARequestStartedInTheCallbackHasItsPopupClosedByTheRequestThatFinishes()
    {
        using var session = SignedInGameScene();
        var tap = session.Tap();
        var second = new TaskCompletionSource();
        RequestBase? inner = null;
        var innerDone = false;
        var outerDone = false;

        _ = Claimable().Send(
            outer =>
            {
                // Set inside the callback, when the outer answer has already arrived, so that just
                // the inner request is held.
                tap.HoldUntil = second.Task;
                inner = Claimable();
                _ = inner.Send(_ => innerDone = true, false);
                outerDone = true;
            },
            false);
        Assert.True(session.RunUntil(() => outerDone));
        session.Host.RunFrames(2);

        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
        Assert.False(innerDone);
        Assert.False(inner!.isDone);

        second.SetResult();
        Assert.True(session.RunUntil(() => innerDone));
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheLoadingPopupStillCloses()
    {
        using var session = SignedInGameScene();

        var ended = session.Finish(Claimable().Send(_ => throw new InvalidOperationException("the screen is gone"), false));

        // The line names the method and the path without the server's address, then the exception
        // type and message. Send itself does not fail: Finish still returns the ended request with
        // its status 200.
        Assert.Equal(
            new[] { "Request callback failed (GET /api/game/claimable): InvalidOperationException: the screen is gone" },
            session.Log.Messages(LogLevel.Error));
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
        Assert.Equal(200, ended.responseCode);

        // The frame loop and the next request carry on as before.
        Assert.Equal(200, session.Call(EndPoints.claimable, null, RequestType.GET).responseCode);
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
    }

    /// <summary>
    /// The err text is the HTTP status line, and null for 200. An unknown route and an unknown pet
    /// give the same 404 text, so a caller that wants the reason has to read the body.
    /// </summary>
    public static TheoryData<string, string?, RequestType, int, string?> ServerAnswers() => new()
    {
        { EndPoints.claimable, null, RequestType.GET, 200, null },
        { "api/game/no_such_call", null, RequestType.GET, 404, "HTTP/1.1 404 Not Found" },
        { EndPoints.claimable, "{\"id\":\"1\"}", RequestType.PUT, 405, "HTTP/1.1 405 Method Not Allowed" },
        { EndPoints.createGame, "{\"id\":\"no pet\"}", RequestType.POST, 404, "HTTP/1.1 404 Not Found" },
        { EndPoints.completeGame, "{\"game_id\":\"1\",\"id\":\"1\",\"score\":1,\"game_status\":\"lost\"}", RequestType.PUT, 422, "HTTP/1.1 422 Unprocessable Entity" },
    };

    [Theory]
    [MemberData(nameof(ServerAnswers))]
    public void AnErrorStatusReachesTheCallbackLikeSuccessWithItsStatusAndErrorText(
        string endPoint, string? body, RequestType type, int status, string? err)
    {
        using var session = SignedInGameScene();

        var request = session.Call(endPoint, body, type);

        Assert.True(request.isDone);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(err, request.err);
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
        if (status != 200)
        {
            // The server says why in "message", which a caller can show.
            Assert.NotEmpty(MyUtilities.GetMessageError(request.response));
        }
    }

    [Fact]
    public void WithProductionSelectedTheBarePathEndsAsAClientErrorTheCallbackSees()
    {
        using var session = SignedInGameScene();
        // The production base is empty, so the address is a bare path with no host. The exchange
        // ends with status 0 and an err text, and the callback still runs.
        NetworkManager.Instance!._DefineServer = ServerSource.PRODUCTION;

        var request = session.Call(EndPoints.claimable, null, RequestType.GET);
        NetworkUtils.GetDiamond();
        // The plain call before logs no error of its own, so the first error line must come from
        // GetDiamond. Both fail the same way, which is why the err of one can be compared with the
        // log line of the other.
        Assert.True(session.RunUntil(() => session.Log.Messages(LogLevel.Error).Any()));

        Assert.Equal("/api/game/claimable", request.url);
        Assert.True(request.isDone);
        Assert.Equal(0, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.err));
        Assert.Equal(new[] { "Game Diamond Failed: " + request.err }, session.Log.Messages(LogLevel.Error));
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
    }

    /// <summary>
    /// Builds a new answer on each call, because a response's content can be read and disposed by
    /// the exchange that gets it. "dropped" starts as a 200 whose body breaks off partway, and
    /// "refused" is a failed task, as when no connection is made.
    /// </summary>
    private static Task<HttpResponseMessage> Fault(string fault) => fault switch
    {
        "500" => Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError)
        {
            Content = new StringContent("{\"message\":\"Something went wrong on the server.\"}", Encoding.UTF8, "application/json"),
        }),
        "not json" => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StringContent("<html><body>Gateway says hello</body></html>", Encoding.UTF8, "text/html"),
        }),
        "dropped" => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new TornStream("{\"data\":{\"id\""u8.ToArray())) }),
        "refused" => Task.FromException<HttpResponseMessage>(
            new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused (127.0.0.1:8080)")),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    /// <summary>
    /// "dropped" ends with status 0 although its headers said 200, because the body never arrived
    /// whole. "not json" is a success for the exchange, so its status stays 200 and the failure
    /// appears later, when the caller's callback reads the body.
    /// </summary>
    [Theory]
    // fault, status the callback sees, the caller's error line (its start)
    [InlineData("500", 500, "Create Game Failed: HTTP/1.1 500 Internal Server Error")]
    [InlineData("refused", 0, "Create Game Failed: Cannot connect to destination host: Connection refused (127.0.0.1:8080)")]
    [InlineData("dropped", 0, "Create Game Failed: The connection dropped before the answer was complete: Connection reset by peer")]
    [InlineData("not json", 200, "Request callback failed (POST /api/game/create_game): Json")]
    public void AFaultEndsTheExchangeAsDoneAndTheCallerLogsItWithoutStrandingThePlayer(string fault, int status, string errorLine)
    {
        using var session = SignedInGameScene();
        // CreateGame takes the pet's id from here for its body.
        GlobalVar.petChosen = new PetInfo { id = "1" };
        var tap = session.Tap();
        tap.Answer = (_, _) => Fault(fault);
        long? seen = null;

        // The first send has a callback that does nothing but note the status, to show what the
        // exchange reports. CreateGame then meets the same fault, to show what a real caller logs.
        _ = NetworkManager.Instance!.SendRest(EndPoints.createGame, GlobalVar.authorizationInfo, "{\"id\":\"1\"}")
            .Send(r => seen = r.responseCode, false);
        Assert.True(session.RunUntil(() => seen is not null));
        Assert.Equal(status, seen);

        NetworkUtils.CreateGame();
        Assert.True(session.RunUntil(() => session.Log.Messages(LogLevel.Error).Any()));
        session.Host.RunFrames(2);

        var error = Assert.Single(session.Log.Messages(LogLevel.Error));
        Assert.StartsWith(errorLine, error, StringComparison.Ordinal);
        Assert.Null(GamePlayManager.Instance!.IdGamePlaying);
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
        Assert.False(session.PopupShowing(PopUpName.Notice));
        // One send from each of the two calls: none of these faults is retried.
        Assert.Equal(2, tap.Sent.Count);
    }

    /// <summary>A server that takes the request and never answers: only the client's time limit ends it.</summary>
    private static async Task<HttpResponseMessage> NeverAnswers(HttpRequestMessage request, CancellationToken token)
    {
        // An endless delay ends through its token, with a cancellation exception, so the line
        // after it is not reached.
        await Task.Delay(Timeout.Infinite, token);
        throw new InvalidOperationException("A request that is never answered was answered.");
    }

    [Fact]
    public void AnExchangeThatTimesOutShowsServerIsNotRespondingAndTheLoadingPopupWaitsForTheNotice()
    {
        using var session = SignedInGameScene();
        var tap = session.Tap();
        tap.Answer = NeverAnswers;
        // A static default, lowered after the start-up calls have finished so that it applies to
        // the call under test and not to them.
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(100);
        var heard = new List<object?>();
        Observer.Instance!.AddObserver(ObserverKey.UpdateDiamond, new CallBackObserver(heard, heard.Add));

        NetworkUtils.GetDiamond();
        Assert.True(session.RunUntil(() => session.PopupShowing(PopUpName.Notice)));

        Assert.Equal(RequestBase.NotResponding, session.NoticeText());
        Assert.Equal(new[] { RequestBase.NotResponding }, session.Log.Messages(LogLevel.Error));
        Assert.DoesNotContain(session.Log.Messages(LogLevel.Info), m => m.StartsWith("Game Diamond", StringComparison.Ordinal));
        Assert.Empty(heard);
        // Extra frames show that the loading popup stays up behind the notice until the player
        // closes it, and does not go down by itself after a delay.
        session.Host.RunFrames(10);
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));

        var notice = (PopupNotice)PopUp.Instance!.singlePopupDics[PopUpName.Notice];
        session.Click(notice.closeBtn!);

        Assert.False(session.PopupShowing(PopUpName.Notice));
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
        // The notice's close action took the loading popup down and is then cleared, so the next
        // notice to use this popup does not run it again.
        Assert.Null(notice.onClosePopup);
    }

    [Fact]
    public void ATimedOutExchangeReportsThroughTheQueueOnALaterFrameNotInsideTheRequest()
    {
        using var session = SignedInGameScene();
        var tap = session.Tap();
        tap.Answer = NeverAnswers;
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(50);
        var called = false;
        var queue = MainThreadQueue.wkr!;
        // Null means the send has not ended, which RunUntil can tell apart from a send that ended
        // with no job queued.
        int? queuedWhenEnded = null;

        // Read on the main thread the moment the send ends, before any frame can run the queue.
        _ = Claimable().Send(_ => called = true, false).ContinueWith(
            _ => queuedWhenEnded = queue.jobs.Count, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        Assert.True(session.RunUntil(() => queuedWhenEnded is not null));

        Assert.Equal(1, queuedWhenEnded);
        Assert.False(called);
        Assert.True(session.RunUntil(() => session.PopupShowing(PopUpName.Notice)));
        Assert.Empty(queue.jobs);
        Assert.False(called);
    }
}
