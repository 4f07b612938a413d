/*
 * Runs an accept loop in the background from construction until Dispose. Each accepted request is
 * read in full and put in Received, and only then handed to the test's handler, which must write
 * and close the response itself. Requests are served on separate tasks, so Received is a
 * concurrent queue.
 */
namespace Kobu.Engine.Tests.Net;

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

/// <summary>A real HTTP server on 127.0.0.1 that answers with a test's handler and records what it received.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        (_listener, Port) = Start();
        Url = $"http://127.0.0.1:{Port}/";
        // Started last, because the loop reads the handler and listener fields.
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url { get; }

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>A loopback port nothing listens on.</summary>
    public static int UnusedPort()
    {
        // Port 0 lets the system pick a free port; it is free again after Stop, so another process
        // could still take it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static Task Reply(HttpListenerContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        // Set before the first write, since the headers go out with it. The length counts bytes,
        // not characters.
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync fail, which ends the loop. The wait covers the
        // loop only, not handlers still running.
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by its listener being closed.
        }
    }

    private static (HttpListener, int) Start()
    {
        // A free port can be taken by someone else between the probe and the bind; try a few.
        for (var attempt = 0; ; attempt++)
        {
            var port = UnusedPort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a handler that stalls on purpose does not keep the loop from
            // accepting the next request.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var headers = request.Headers.AllKeys.Select(k => new KeyValuePair<string, string>(k!, request.Headers[k]!)).ToList();
        // Recorded before the handler runs, so a test that has its answer, or sees the queue
        // filled, can rely on the entry being there.
        Received.Enqueue(new ReceivedRequest(request.HttpMethod, request.RawUrl ?? "", headers, body.ToArray()));
        try
        {
            await _handler(context);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away (abort, timeout); nothing to answer.
        }
    }
}
