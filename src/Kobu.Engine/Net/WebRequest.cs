namespace Kobu.Engine.Net;

using System.Text;

/// <summary>
/// One HTTP exchange over the shared client: method, URL, raw body and headers in, buffered body, status,
/// error text and result kind out. Awaiting <see cref="SendAsync"/> resumes on the caller's context (the
/// main thread in the game), and every result is set there. A timeout or an abort finishes the exchange
/// without counting it done. Made for one exchange; it is never sent twice.
/// </summary>
public sealed class WebRequest
{
    private static readonly TimeSpan EngineTimeout = TimeSpan.FromSeconds(30);
    private static TimeSpan _defaultTimeout = EngineTimeout;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _abort = new();
    private readonly WebExchange _exchange = new();
    private IReadOnlyDictionary<string, string> _responseHeaders = new Dictionary<string, string>();
    private TimeSpan? _timeout;
    private long _maxResponseBytes = Array.MaxLength;
    private string? _text;
    private bool _sent;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (!HttpToken.IsToken(method))
        {
            throw new ArgumentException($"{nameof(method)} '{method}' is not an HTTP method name.", nameof(method));
        }
        Url = url;
        Method = method;
    }

    /// <summary>How long an exchange may take when the request sets no <see cref="Timeout"/> of its own.</summary>
    public static TimeSpan DefaultTimeout
    {
        get => _defaultTimeout;
        set => _defaultTimeout = CheckTimeout(value, nameof(DefaultTimeout));
    }

    /// <summary>Puts <see cref="DefaultTimeout"/> back to the engine's own limit.</summary>
    internal static void ResetDefaultTimeout() => _defaultTimeout = EngineTimeout;

    /// <summary>Sends every later exchange through the handler (tests); null goes back to the network.</summary>
    public static void UseHandler(HttpMessageHandler? handler) => SharedHttp.Use(handler);

    public string Url { get; }

    public string Method { get; }

    /// <summary>The raw body sent as it is; null for none.</summary>
    public byte[]? UploadBody { get; set; }

    /// <summary>The whole exchange's time limit; null for <see cref="DefaultTimeout"/>.</summary>
    public TimeSpan? Timeout
    {
        get => _timeout;
        set => _timeout = value is { } t ? CheckTimeout(t, nameof(Timeout)) : null;
    }

    /// <summary>The largest answer body taken; a bigger one ends the exchange as a connection error.</summary>
    public long MaxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxResponseBytes = Math.Min(value, Array.MaxLength);
        }
    }

    /// <summary>The headers to send, in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    public byte[] DownloadedBytes { get; private set; } = [];

    public string DownloadedText => _text ??= Encoding.UTF8.GetString(DownloadedBytes);

    /// <summary>The HTTP status of a whole answer; 0 when none came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Null on success; the status line for an HTTP error status; a sentence for anything else.</summary>
    public string? Error { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>True once the exchange ended in an answer or a transport failure; false for a timeout or an abort.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True once the exchange ended, however it ended.</summary>
    public bool IsFinished { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>Download progress from 0 to 1 as the body arrives; 0 while its length is unknown.</summary>
    public float Progress
    {
        get
        {
            if (Result is WebRequestResult.Success or WebRequestResult.ProtocolError)
            {
                return 1f;
            }
            var expected = _exchange.Expected;
            return expected > 0 ? (float)Math.Min(1.0, (double)_exchange.Received / expected) : 0f;
        }
    }

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Sets a header to send. "Content-Type" and other body headers travel with the body.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        if (!HttpToken.IsToken(name))
        {
            throw new ArgumentException($"Header name '{name}' is not a valid HTTP token.", nameof(name));
        }
        if (value.Contains('\r', StringComparison.Ordinal) || value.Contains('\n', StringComparison.Ordinal))
        {
            throw new ArgumentException($"The value of header '{name}' holds a line break.", nameof(value));
        }
        if (HttpToken.IsClientOwned(name))
        {
            throw new ArgumentException($"Header '{name}' is set by the HTTP client itself.", nameof(name));
        }
        var index = _headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        if (index >= 0)
        {
            _headers[index] = new(_headers[index].Key, value);
        }
        else
        {
            _headers.Add(new(name, value));
        }
    }

    /// <summary>Sets the body to the UTF-8 bytes of the text.</summary>
    public void SetUploadText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        UploadBody = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>Ends a running exchange as aborted; one not sent yet ends so as soon as it is sent.</summary>
    public void Abort() => _abort.Cancel();

    private static int _inFlight;

    /// <summary>Exchanges sent whose results have not yet been set; a headless host waits for them between frames.</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    public async Task<WebRequest> SendAsync()
    {
        ThrowIfSent();
        _sent = true;
        Interlocked.Increment(ref _inFlight);
        var running = RunAsync();
        // Counted off as soon as the exchange ends, whether or not the continuation below ever runs.
        _ = running.ContinueWith(static _ => Interlocked.Decrement(ref _inFlight), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        var outcome = await running;
        // No ConfigureAwait(false) above: the results are set on the caller's context, inside the frame loop.
        ResponseCode = outcome.Code;
        DownloadedBytes = outcome.Body;
        _text = null;
        _responseHeaders = outcome.Headers;
        Error = outcome.Error;
        Result = outcome.Result;
        IsDone = outcome.Done;
        IsFinished = true;
        return this;
    }

    private Task<WebOutcome> RunAsync()
    {
        if (_abort.IsCancellationRequested)
        {
            return Task.FromResult(WebOutcome.Failed(WebErrorText.Aborted, done: false));
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            return Task.FromResult(WebOutcome.Failed(WebErrorText.MalformedUrl, done: true));
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return Task.FromResult(WebOutcome.Failed(WebErrorText.UnsupportedProtocol(uri.Scheme), done: true));
        }
        return SendMessageAsync(uri);
    }

    private async Task<WebOutcome> SendMessageAsync(Uri uri)
    {
        using var message = BuildMessage(uri);
        return await _exchange.RunAsync(message, _maxResponseBytes, _timeout ?? _defaultTimeout, _abort.Token).ConfigureAwait(false);
    }

    // Request headers keep their order; body headers such as Content-Type go on the content, in their order.
    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        HttpContent? content = UploadBody is null ? null : new ByteArrayContent(UploadBody);
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                content ??= new ByteArrayContent([]);
                content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        message.Content = content;
        return message;
    }

    private void ThrowIfSent()
    {
        if (_sent)
        {
            throw new InvalidOperationException($"This {nameof(WebRequest)} was already sent; make a new one for another exchange.");
        }
    }

    private static TimeSpan CheckTimeout(TimeSpan value, string name)
    {
        if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be positive or infinite.");
        }
        return value;
    }
}
