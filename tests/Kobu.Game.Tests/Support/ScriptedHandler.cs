namespace Kobu.Game.Tests.Support;

using System.Collections.Concurrent;

/// <summary>
/// Sits between the game and the network: records every request, answers the routes a test scripts
/// and passes the rest on to the real server (or answers 404 when there is none behind it).
/// </summary>
public sealed class ScriptedHandler : DelegatingHandler
{
    private readonly ConcurrentDictionary<string, Queue<Func<RecordedRequest, Task<HttpResponseMessage>>>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();
    private readonly ConcurrentDictionary<string, Task> _holds = new(StringComparer.Ordinal);
    private readonly bool _forward;

    public ScriptedHandler(bool forwardToServer = true)
    {
        _forward = forwardToServer;
        if (forwardToServer)
        {
            InnerHandler = new SocketsHttpHandler();
        }
    }

    /// <summary>Runs when a request arrives, before it is answered (on the sender's thread).</summary>
    public Action<RecordedRequest>? Received { get; set; }

    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    public IReadOnlyList<RecordedRequest> To(string path) => Requests.Where(r => r.Path == Normalise(path)).ToArray();

    /// <summary>Answers a path with the given answers in turn; the last one answers every later request.</summary>
    public ScriptedHandler On(string method, string path, params Func<RecordedRequest, Task<HttpResponseMessage>>[] answers)
    {
        if (answers.Length == 0)
        {
            throw new ArgumentException("Give at least one answer.", nameof(answers));
        }
        _routes[Key(method, Normalise(path))] = new Queue<Func<RecordedRequest, Task<HttpResponseMessage>>>(answers);
        return this;
    }

    public ScriptedHandler On(string method, string path, int status, string body) => On(method, path, Answer.Json(status, body));

    /// <summary>Requests to the path wait until the gate opens, then are answered as they would have been.</summary>
    public ScriptedHandler Hold(string method, string path, Task gate)
    {
        _holds[Key(method, Normalise(path))] = gate;
        return this;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers)
        {
            headers[name] = string.Join(", ", values);
        }
        string? body = null;
        if (request.Content is not null)
        {
            foreach (var (name, values) in request.Content.Headers)
            {
                headers[name] = string.Join(", ", values);
            }
            body = await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        }
        var recorded = new RecordedRequest(request.Method.Method, request.RequestUri!.AbsolutePath, headers, body);
        _requests.Enqueue(recorded);
        Received?.Invoke(recorded);
        if (_holds.TryGetValue(Key(recorded.Method, recorded.Path), out var gate))
        {
            await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        }

        if (_routes.TryGetValue(Key(recorded.Method, recorded.Path), out var answers))
        {
            Func<RecordedRequest, Task<HttpResponseMessage>> answer;
            lock (answers)
            {
                answer = answers.Count > 1 ? answers.Dequeue() : answers.Peek();
            }
            return await answer(recorded).ConfigureAwait(false);
        }
        if (_forward)
        {
            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        return Answer.Make(404, "{\"message\":\"There is nothing at this address.\"}");
    }

    private static string Key(string method, string path) => method.ToUpperInvariant() + " " + path;

    private static string Normalise(string path) => path.StartsWith('/') ? path : "/" + path;
}
