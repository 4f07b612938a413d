/*
 * Starts server processes one after another through taskset and collects the address each one
 * prints. StartAsync returns once all have reported an address; if one fails, it stops those
 * already started and rethrows. The process list is shared by start, CPU accounting and disposal.
 */
namespace Kobu.Bench.Load;

using System.Diagnostics;

/// <summary>
/// Standalone servers, each its own process held to the given processors, so a one-core figure is of
/// the server alone and not of the server and the driver sharing the core. Stopped when disposed.
/// </summary>
internal sealed class ServerProcesses : IAsyncDisposable
{
    private const string Listening = "Kobu server listening on ";
    private readonly List<Process> _processes = [];

    private ServerProcesses()
    {
    }

    public List<Uri> Addresses { get; } = [];

    /// <summary>CPU time the servers have used so far, kernel time included.</summary>
    public TimeSpan ProcessorTime()
    {
        var total = TimeSpan.Zero;
        foreach (var process in _processes)
        {
            // Process caches its figures, so without a refresh a second call could repeat the old
            // CPU time.
            process.Refresh();
            total += process.TotalProcessorTime;
        }

        return total;
    }

    public static async Task<ServerProcesses> StartAsync(
        int count, string cpus, string dataDir, IReadOnlyDictionary<string, string?> settings, CancellationToken ct)
    {
        var servers = new ServerProcesses();
        try
        {
            for (var i = 0; i < count; i++)
            {
                await servers.StartOneAsync(cpus, dataDir, settings, ct);
            }

            return servers;
        }
        catch
        {
            await servers.DisposeAsync();
            throw;
        }
    }

    private async Task StartOneAsync(string cpus, string dataDir, IReadOnlyDictionary<string, string?> settings, CancellationToken ct)
    {
        var info = new ProcessStartInfo("taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so several servers can run side by side; the
        // real port is learned from the output.
        foreach (var arg in new[] { "-c", cpus, Path.Combine(AppContext.BaseDirectory, "Kobu.Server"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in settings)
        {
            info.ArgumentList.Add("--" + key);
            info.ArgumentList.Add(value ?? "");
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("The standalone server did not start.");
        // Listed before the wait below, so that a server which never reports its address is still
        // stopped by DisposeAsync.
        _processes.Add(process);
        // Completed from the output or exit callback; the option keeps the awaiting code from
        // running inside that callback.
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new List<string>();
        // Both streams are read to the end, so a server that writes warnings never blocks on a full pipe.
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && text.StartsWith(Listening, StringComparison.Ordinal))
            {
                address.TrySetResult(new Uri(text[Listening.Length..].Split(' ')[0]));
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                lock (errors)
                {
                    errors.Add(text);
                }
            }
        };
        // Exited is not raised unless this is set.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            lock (errors)
            {
                // This has no effect once the address is set, so a later exit, such as the kill on
                // disposal, does not count as a failed start.
                address.TrySetException(new InvalidOperationException(
                    $"The standalone server stopped before it listened: {string.Join(" ", errors)}"));
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A server silent for 120 seconds ends the wait with a TimeoutException, which StartAsync
        // handles like any other failure.
        Addresses.Add(await address.Task.WaitAsync(TimeSpan.FromSeconds(120), ct));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var process in _processes)
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            // Kill only requests the end, so wait for it before releasing the handle.
            await process.WaitForExitAsync();
            process.Dispose();
        }
    }
}
