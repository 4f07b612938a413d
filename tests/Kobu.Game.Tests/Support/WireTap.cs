namespace Kobu.Game.Tests.Support;

/// <summary>
/// An HTTP handler for the engine's shared client that records every request and passes it on to the
/// real network, unless <see cref="Answer"/> answers it instead (how tests stage faults a real server
/// cannot be made to show). Made by <see cref="GameSession.Tap"/>; disposing it ends every request it
/// still holds, so a failed test leaves nothing in flight for the next one.
/// </summary>
public sealed class WireTap : DelegatingHandler
{
    private readonly List<SentRequest> _sent = new();
    private readonly object _gate = new();
    private readonly CancellationTokenSource _closed = new();

    public WireTap()
        : base(new SocketsHttpHandler())
    {
    }

    /// <summary>Answers a request in place of the network; null passes it on.</summary>
    public Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>?>? Answer { get; set; }

    /// <summary>When set, requests wait for it before they are answered or passed on (to hold one in flight).</summary>
    public Task? HoldUntil { get; set; }

    public IReadOnlyList<SentRequest> Sent
    {
        get { lock (_gate) { return _sent.ToArray(); } }
    }

    public SentRequest Last => Sent[^1];

    /// <summary>The last request sent to the path (the address without its query).</summary>
    public SentRequest LastTo(string path) => Sent.Last(r => r.Uri.AbsolutePath == path);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken requestToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(requestToken, _closed.Token);
        var cancellationToken = linked.Token;
        var body = request.Content is null ? null : await request.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        var headers = request.Headers.Select(h => new KeyValuePair<string, string>(h.Key, string.Join(", ", h.Value))).ToList();
        if (request.Content is not null)
        {
            headers.AddRange(request.Content.Headers.Select(h => new KeyValuePair<string, string>(h.Key, string.Join(", ", h.Value))));
        }
        lock (_gate)
        {
            _sent.Add(new SentRequest(request.Method.Method, request.RequestUri!, headers, body));
        }
        if (HoldUntil is { } hold)
        {
            await hold.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        var answer = Answer?.Invoke(request, cancellationToken);
        return answer is null
            ? await base.SendAsync(request, cancellationToken).ConfigureAwait(false)
            : await answer.ConfigureAwait(false);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _closed.Cancel();
            _closed.Dispose();
        }
        base.Dispose(disposing);
    }
}
