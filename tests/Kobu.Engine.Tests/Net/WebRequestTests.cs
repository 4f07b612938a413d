/*
 * Exercises WebRequest from set-up to final state, mostly against a loopback server and otherwise
 * through an installed message handler or a raw socket. SendAsync reports network failures through
 * Result, Error and ResponseCode instead of throwing, so tests await it and then inspect the
 * request. IsFinished means the exchange is over in whatever way; IsDone stays false when it was
 * cut off by a timeout or Abort. UseHandler and DefaultTimeout are static, so a test that changes
 * them must put them back in a finally block.
 */
namespace Kobu.Engine.Tests.Net;

using System.Net;
using System.Net.Sockets;
using System.Text;
using Kobu.Engine.Net;
using Kobu.Testing.Streams;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

[Collection(WebRequestCollection.Name)]
public class WebRequestTests
{
    /// <summary>
    /// Upper limit for polling waits; they return as soon as their condition holds, so a passing
    /// test does not spend this time.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task AGetBuffersTheWholeAnswer()
    {
        using var server = new LoopbackServer(c =>
        {
            c.Response.Headers["X-Answer"] = "yes";
            return LoopbackServer.Reply(c, 200, "{\"data\":\"héllo\"}");
        });
        var request = new WebRequest(server.Url + "songs?x=1");
        // Before any answer the text is empty, not null, so it can be read at any time.
        Assert.Equal("", request.DownloadedText);

        var returned = await request.SendAsync();

        Assert.Same(request, returned);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.True(request.IsDone);
        Assert.True(request.IsFinished);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"data\":\"héllo\"}", request.DownloadedText);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"data\":\"héllo\"}"), request.DownloadedBytes);
        Assert.Equal(1f, request.Progress);
        // Sent as X-Answer and read as x-answer: response header names are matched without regard
        // to case.
        Assert.Equal("yes", request.GetResponseHeader("x-answer"));
        var received = Assert.Single(server.Received);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/songs?x=1", received.Path);
        // A GET without an upload body must not announce one, so neither content header may reach
        // the server.
        Assert.Null(received.Header("Content-Type"));
        Assert.Null(received.Header("Content-Length"));
        Assert.Empty(received.Body);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(422, "HTTP/1.1 422 Unprocessable Entity")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public async Task AnErrorStatusIsADoneProtocolErrorWithTheStatusLine(int status, string line)
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, status, "{\"message\":\"nope\"}"));
        var request = new WebRequest(server.Url);

        await request.SendAsync();

        // An error status is still a complete answer: IsDone is true, and code and body are kept.
        // Callers must look at Result to tell it from success.
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.True(request.IsDone);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(line, request.Error);
        Assert.Equal("{\"message\":\"nope\"}", request.DownloadedText);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    public async Task ARawBodyAndHeadersGoOutAsSet(string method)
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, "ok"));
        var request = new WebRequest(server.Url + "api/game", method);
        // The 0x00 and 0xFF bytes guard against a detour through text. 0xFF is never valid in
        // UTF-8, so decoding and encoding again would change the body.
        var body = new byte[] { 0x7B, 0x00, 0xFF, 0x7D };
        request.UploadBody = body;
        request.SetRequestHeader("X-First", "1");
        request.SetRequestHeader("Authorization", "Bearer abc");
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");
        request.SetRequestHeader("X-Last", "2");

        await request.SendAsync();

        var received = Assert.Single(server.Received);
        Assert.Equal(method, received.Method);
        Assert.Equal(body, received.Body);
        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.Equal("Bearer abc", received.Header("Authorization"));
        // Only headers set on the request itself are compared, in the order they were set.
        // Content-Type is left out because it travels with the body's headers, and the client may
        // add further headers of its own.
        Assert.Equal(["X-First", "Authorization", "Accept", "X-Last"], received.HeaderNames.Where(n => n is "X-First" or "Authorization" or "Accept" or "X-Last"));
    }

    [Fact]
    public async Task AHeaderSetAgainKeepsItsPlaceAndTakesTheNewValue()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, ""));
        var request = new WebRequest(server.Url);
        request.SetRequestHeader("X-A", "old");
        request.SetRequestHeader("X-B", "b");
        // Differs from the first name only in case, so it must replace that entry and not add a
        // second one.
        request.SetRequestHeader("x-a", "new");

        await request.SendAsync();

        // The first spelling and position stay, and only the value changes.
        Assert.Equal([new("X-A", "new"), new("X-B", "b")], request.RequestHeaders);
        var received = Assert.Single(server.Received);
        Assert.Equal("new", received.Header("X-A"));
        Assert.Equal(["X-A", "X-B"], received.HeaderNames.Where(n => n.StartsWith("X-", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AContentTypeWithoutABodyTravelsOnAnEmptyBody()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, ""));
        var request = new WebRequest(server.Url, "POST");
        request.SetRequestHeader("Content-Type", "application/json");

        await request.SendAsync();

        var received = Assert.Single(server.Received);
        Assert.Equal("application/json", received.Header("Content-Type"));
        // HttpClient carries Content-Type on the content object, so a request without a body needs
        // an empty one to hold the header. That shows on the wire as a length of 0.
        Assert.Equal("0", received.Header("Content-Length"));
    }

    [Fact]
    public async Task TheUploadTextHelperSendsUtf8()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, ""));
        var request = new WebRequest(server.Url, "POST");
        request.SetUploadText("{\"username\":\"é\"}");

        await request.SendAsync();

        // The é takes two bytes in UTF-8, so another encoding would give a different body.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"username\":\"é\"}"), Assert.Single(server.Received).Body);
    }

    [Fact]
    public async Task ProgressFollowsTheBytesAsTheyArrive()
    {
        // Holds the server after the first 10,000 of 40,000 bytes, which fixes progress at 0.25
        // until the test lets it go on.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async c =>
        {
            c.Response.ContentLength64 = 40_000;
            await c.Response.OutputStream.WriteAsync(new byte[10_000]);
            await c.Response.OutputStream.FlushAsync();
            await release.Task;
            await c.Response.OutputStream.WriteAsync(new byte[30_000]);
            c.Response.Close();
        });
        var request = new WebRequest(server.Url);
        Assert.Equal(0f, request.Progress);

        var sending = request.SendAsync();
        var reachedQuarter = SpinWait.SpinUntil(() => request.Progress >= 0.25f, Patience);
        // Values are captured now and asserted after the release. An assertion failing at this
        // point would leave the server's handler waiting.
        var midway = request.Progress;
        var finishedEarly = request.IsFinished;
        release.SetResult();
        await sending;

        Assert.True(reachedQuarter);
        // Exact comparison is fine here: 10,000 / 40,000 is 0.25, which a float holds exactly.
        Assert.Equal(0.25f, midway);
        Assert.False(finishedEarly);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(40_000, request.DownloadedBytes.Length);
    }

    [Fact]
    public async Task ARefusedConnectionIsDoneWithAClearSentenceAndNoStatus()
    {
        // The probe has closed this port again, so connecting to it is refused.
        var port = LoopbackServer.UnusedPort();
        var request = new WebRequest($"http://127.0.0.1:{port}/");

        await request.SendAsync();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsDone);
        Assert.True(request.IsFinished);
        // Zero stands for no usable status, as in the other connection errors below.
        Assert.Equal(0, request.ResponseCode);
        Assert.StartsWith("Cannot connect to destination host: ", request.Error);
        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error);
        Assert.Empty(request.DownloadedBytes);
    }

    [Fact]
    public async Task ATornBodyIsADoneConnectionErrorWithoutThePartialAnswer()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var token = TestContext.Current.CancellationToken;
        // A raw socket can break its promise about the length. Reading the request up to its blank
        // line first matters, because closing a socket with unread input can send a reset in place
        // of an ordinary end.
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync(token);
            var stream = client.GetStream();
            using var reader = new StreamReader(stream, leaveOpen: true);
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(token)))
            {
                // Read the request head; the answer then promises 100 bytes and sends 8.
            }
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"data\":"u8.ToArray(), token);
        }, token);
        var request = new WebRequest($"http://127.0.0.1:{port}/");

        await request.SendAsync();
        // Awaited so that a failure on the server side surfaces here and is not mistaken for the
        // expected drop.
        await serve;

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsDone);
        // The 200 did arrive, but an incomplete body voids it: the code goes back to 0 and the
        // bytes received are discarded.
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.DownloadedBytes);
        Assert.StartsWith("The connection dropped before the answer was complete", request.Error);
    }

    [Fact]
    public async Task AStalledAnswerTimesOutAsFinishedButNotDone()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async c =>
        {
            c.Response.ContentLength64 = 10;
            await c.Response.OutputStream.WriteAsync(new byte[3]);
            await c.Response.OutputStream.FlushAsync();
            await release.Task;
        });
        // The headers and 3 of 10 bytes arrive quickly, so this passes only if the timeout also
        // covers reading the body.
        var request = new WebRequest(server.Url) { Timeout = TimeSpan.FromMilliseconds(200) };

        await request.SendAsync();
        // Lets the server's handler end; it would otherwise wait on this task for good.
        release.SetResult();

        Assert.True(request.IsFinished);
        // Separates a timeout from a refused or torn connection, which has the same Result but
        // counts as done.
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task TheDefaultTimeoutAppliesToRequestsWithoutTheirOwn()
    {
        var previous = WebRequest.DefaultTimeout;
        // The delay has no end of its own, so only the token can stop it, and the response after
        // it is not reached. The timeout must therefore arrive as cancellation of the handler's
        // token.
        WebRequest.UseHandler(new FaultHandler(async (_, token) =>
        {
            await Task.Delay(Timeout.Infinite, token);
            return new HttpResponseMessage();
        }));
        try
        {
            WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(100);
            // Sets no Timeout of its own, so the 100 ms default set just above has to apply.
            var request = new WebRequest("http://kobu.invalid/");

            await request.SendAsync();

            Assert.False(request.IsDone);
            Assert.Equal("Request timeout", request.Error);
        }
        finally
        {
            WebRequest.DefaultTimeout = previous;
            WebRequest.UseHandler(null);
        }
        // Shows both the built-in value of 30 seconds and that the finally block restored it.
        Assert.Equal(TimeSpan.FromSeconds(30), WebRequest.DefaultTimeout);
    }

    [Fact]
    public async Task AnAbortedExchangeIsFinishedButNotDone()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async c =>
        {
            await c.Response.OutputStream.WriteAsync(new byte[3]);
            await c.Response.OutputStream.FlushAsync();
            await release.Task;
        });
        var request = new WebRequest(server.Url);

        var sending = request.SendAsync();
        // Waits until the server has recorded the request, so Abort hits an exchange in progress
        // and not one that has yet to start.
        Assert.True(SpinWait.SpinUntil(() => !server.Received.IsEmpty, Patience));
        request.Abort();
        await sending;
        release.SetResult();

        Assert.True(request.IsFinished);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task ARequestAbortedBeforeItIsSentEndsAtOnce()
    {
        var request = new WebRequest($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/");
        // The request remembers the abort. Nothing listens on the port, so an attempt to connect
        // would have given the "Cannot connect" error instead.
        request.Abort();

        await request.SendAsync();

        Assert.True(request.IsFinished);
        Assert.False(request.IsDone);
        Assert.Equal("Request aborted", request.Error);
    }

    /// <summary>
    /// With a Content-Length the excess is known from the headers; a chunked answer reveals it only
    /// as the bytes are counted. Both ways must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ABodyOverTheCapEndsTheExchangeWithAClearError(bool chunked)
    {
        using var server = new LoopbackServer(async c =>
        {
            if (chunked)
            {
                c.Response.SendChunked = true;
            }
            else
            {
                c.Response.ContentLength64 = 5_000;
            }
            await c.Response.OutputStream.WriteAsync(new byte[5_000]);
            c.Response.Close();
        });
        // One byte less than the 5,000 sent, so the smallest possible excess is already refused.
        var request = new WebRequest(server.Url) { MaxResponseBytes = 4_999 };

        await request.SendAsync();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Going over the limit counts as done, unlike a timeout or an abort.
        Assert.True(request.IsDone);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("The answer is larger than the limit of 4999 bytes", request.Error);
        Assert.Empty(request.DownloadedBytes);
    }

    [Fact]
    public async Task ABodyOfExactlyTheCapIsTaken()
    {
        // Each 'a' is one byte in UTF-8, so the body is exactly 1000 bytes and the limit proves to
        // be inclusive.
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, new string('a', 1000)));
        var request = new WebRequest(server.Url) { MaxResponseBytes = 1000 };

        await request.SendAsync();

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(1000, request.DownloadedBytes.Length);
    }

    [Fact]
    public async Task AConnectionDroppedMidBodyIsADoneConnectionError()
    {
        // The handler takes the place of the network, so the .invalid host is never looked up. The
        // answer starts as a 200 and fails only while its body is read.
        WebRequest.UseHandler(new FaultHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StreamContent(new TornStream(new byte[100])),
        })));
        try
        {
            var request = new WebRequest("http://kobu.invalid/song.mp3");

            await request.SendAsync();

            Assert.True(request.IsDone);
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            Assert.Equal(0, request.ResponseCode);
            // The same opening sentence as for the torn socket body, followed by the underlying
            // cause.
            Assert.Equal("The connection dropped before the answer was complete: Connection reset by peer", request.Error);
        }
        finally
        {
            WebRequest.UseHandler(null);
        }
    }

    [Fact]
    public async Task AnInstalledHandlerSeesBodyHeadersOnTheContentAndTheRestOnTheRequest()
    {
        HttpRequestMessage? seen = null;
        string? contentType = null;
        WebRequest.UseHandler(new FaultHandler((message, _) =>
        {
            seen = message;
            // Read while the exchange is running, since the content may be disposed once the
            // request has been sent.
            contentType = message.Content?.Headers.ContentType?.ToString();
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.Created) { Version = HttpVersion.Version20 });
        }));
        try
        {
            var request = new WebRequest("https://example.test/api", "PUT");
            request.SetUploadText("{}");
            request.SetRequestHeader("Content-Type", "application/json");
            request.SetRequestHeader("Accept", "application/json");

            await request.SendAsync();

            // 201 is a success too, so Result does not depend on the code being exactly 200.
            Assert.Equal(201, request.ResponseCode);
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal(HttpMethod.Put, seen!.Method);
            Assert.Equal("application/json", contentType);
            // HttpRequestMessage keeps content headers apart from request headers, so Content-Type
            // must be found on the content and nowhere in this collection.
            Assert.DoesNotContain(seen.Headers, h => h.Key == "Content-Type");
            Assert.Equal("application/json", string.Join(",", seen.Headers.GetValues("Accept")));
        }
        finally
        {
            WebRequest.UseHandler(null);
        }
    }

    /// <summary>
    /// Version 2.0 is written without its minor number, while 1.0 and 1.1 keep theirs. A phrase
    /// sent by the server wins over the standard one, and an empty phrase must leave no space after
    /// the code.
    /// </summary>
    [Fact]
    public void TheStatusLineFollowsTheAnswersVersion()
    {
        Assert.Equal("HTTP/2 503 Service Unavailable", WebErrorText.StatusLine(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Version = HttpVersion.Version20 }));
        Assert.Equal("HTTP/1.0 404 Gone Fishing", WebErrorText.StatusLine(new HttpResponseMessage(HttpStatusCode.NotFound) { Version = HttpVersion.Version10, ReasonPhrase = "Gone Fishing" }));
        Assert.Equal("HTTP/1.1 599", WebErrorText.StatusLine(new HttpResponseMessage((HttpStatusCode)599) { ReasonPhrase = "" }));
    }

    [Fact]
    public void ResultsAreSetOnTheCallersContextAndAwaitResumesThere()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, "ok"));

        // Run calls the body directly on this thread with the pump as its current context, so
        // SendAsync starts there and can only get back there through posted work.
        var (completedOn, resumedOn, pumpThread, finished, text) = PumpedSynchronizationContext.Run(async () =>
        {
            var pump = (PumpedSynchronizationContext)SynchronizationContext.Current!;
            var request = new WebRequest(server.Url);
            var sending = request.SendAsync();
            // Runs on the thread that completes the task, which is where the results were set.
            var completion = sending.ContinueWith(_ => Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
            await sending;
            // The thread id is read after both awaits, so it tells where awaiting code resumes.
            return (await completion, Environment.CurrentManagedThreadId, pump.PumpThreadId, request.IsFinished, request.DownloadedText);
        });

        // Checked apart from the resume thread: if a pool thread completed the task, the await
        // would still return to the pump, but the results would have been set elsewhere.
        Assert.Equal(pumpThread, completedOn);
        Assert.Equal(pumpThread, resumedOn);
        Assert.True(finished);
        Assert.Equal("ok", text);
    }

    /// <summary>
    /// SendAsync must not throw for these. On Unix-like systems Uri takes a leading slash as an
    /// absolute file path, so being absolute is not enough and the scheme counts as well.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    public async Task AUrlThatCannotBeSentEndsAsADoneConnectionError(string url)
    {
        var request = new WebRequest(url);

        await request.SendAsync();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.NotNull(request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task InvalidUseThrowsEarly()
    {
        // The constructor refuses an empty address at once, while a malformed one is reported only
        // by SendAsync, as a connection error.
        Assert.Throws<ArgumentException>(() => new WebRequest(""));
        Assert.Throws<ArgumentException>(() => new WebRequest("http://x/", "GE T"));
        var request = new WebRequest($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("Bad Name", "v"));
        // A line break would end this header early and turn the rest into a header of its own.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-Inject", "v\r\nHost: evil"));
        // The length follows from the body, so it cannot be set by hand.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("Content-Length", "5"));
        Assert.Throws<ArgumentOutOfRangeException>(() => request.Timeout = TimeSpan.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => request.MaxResponseBytes = -1);

        // Refused, but the outcome does not matter: sending once is enough to lock the request
        // against a second send and later header changes.
        await request.SendAsync();

        await Assert.ThrowsAsync<InvalidOperationException>(request.SendAsync);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "v"));
    }
}
