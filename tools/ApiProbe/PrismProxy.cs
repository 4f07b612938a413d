/*
 * Runs Prism as a child process in proxy mode on a free loopback port and returns an instance only
 * once that port accepts connections. StartAsync picks the port, launches the process, begins
 * collecting its output and then polls. If Prism exits or stays silent too long, it disposes the
 * half-started proxy and throws with the reason. The instance owns the process, so the caller must
 * dispose it to end it.
 */
namespace Kobu.ApiProbe;

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

/// <summary>Prism's validating proxy in front of the server: it forwards every call and names each part of it the document does not allow.</summary>
internal sealed class PrismProxy : IAsyncDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output;

    private PrismProxy(Process process, Uri address, Task<string> output)
    {
        _process = process;
        Address = address;
        _output = output;
    }

    public Uri Address { get; }

    public static async Task<PrismProxy> StartAsync(string prism, string document, Uri upstream, CancellationToken ct)
    {
        var port = FreePort();
        var start = new ProcessStartInfo(prism)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "proxy", document, upstream.ToString().TrimEnd('/'), "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"{prism} did not start.");
        // Both pipes are drained from the start, because a child process blocks once a redirected
        // pipe fills up.
        var output = Task.WhenAll(process.StandardOutput.ReadToEndAsync(ct), process.StandardError.ReadToEndAsync(ct))
            .ContinueWith(both => string.Join('\n', both.Result), ct, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        var proxy = new PrismProxy(process, new Uri($"http://127.0.0.1:{port}/"), output);
        var waited = Stopwatch.StartNew();
        while (!await ListensAsync(port, ct))
        {
            // An early exit, such as one caused by a bad document, ends the wait at once instead
            // of using up the 90 seconds.
            if (process.HasExited || waited.Elapsed > TimeSpan.FromSeconds(90))
            {
                var why = process.HasExited ? $"exited with {process.ExitCode}" : "did not listen within 90 s";
                // The process is stopped before its output is asked for, since OutputAsync has
                // text only after both pipes have ended.
                await proxy.DisposeAsync();
                throw new InvalidOperationException($"Prism {why}: {await proxy.OutputAsync()}");
            }

            await Task.Delay(100, ct);
        }

        return proxy;
    }

    /// <summary>What Prism printed, for a failure's report.</summary>
    public async Task<string> OutputAsync() =>
        _output.IsCompleted ? await _output : "(still running)";

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // The whole tree goes, so a process begun by a launcher script does not live on and
            // hold the port.
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port; disposing the listener on return leaves it
        // for Prism to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// A refused connection means "not yet" and gives false, while cancellation passes through as
    /// an exception and ends the polling.
    /// </summary>
    private static async Task<bool> ListensAsync(int port, CancellationToken ct)
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port, ct);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
