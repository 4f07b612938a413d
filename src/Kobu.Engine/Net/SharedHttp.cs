namespace Kobu.Engine.Net;

/// <summary>The one HttpClient every <see cref="WebRequest"/> goes through.</summary>
internal static class SharedHttp
{
    private static readonly object Gate = new();
    private static HttpClient? _default;
    private static HttpClient? _current;

    public static HttpClient Client
    {
        get
        {
            lock (Gate)
            {
                return _current ??= Default();
            }
        }
    }

    /// <summary>Routes every later exchange through the handler; null goes back to the network.</summary>
    public static void Use(HttpMessageHandler? handler)
    {
        lock (Gate)
        {
            // The caller owns its handler; exchanges already running keep the client they started on.
            _current = handler is null ? Default() : new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    // Time limits are per request; pooled connections are renewed now and then so DNS changes are seen.
    private static HttpClient Default() => _default ??= new HttpClient(
        new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) },
        disposeHandler: true)
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
