/*
 * Launches Kobu.Server.dll as a child process and acts as the API client for it. StartAsync builds
 * the arguments, then waits for the output line that names the address, because port 0 leaves the
 * choice of port to the system; only then is an instance made. KillAsync ends the process and
 * waits until it is gone, while Dispose also releases the process handle and the HTTP client.
 */
namespace Kobu.Server.Tests.Support;

using System.Diagnostics;
using System.Text.RegularExpressions;
using Kobu.Testing;

/// <summary>The standalone server in a process of its own, so a test can kill it outright.</summary>
public sealed partial class ProcessServer : ApiClient, IDisposable
{
    private readonly Process _process;

    private ProcessServer(Process process, Uri baseAddress)
        : base(new HttpClient { BaseAddress = baseAddress })
    {
        _process = process;
    }

    /// <summary>Starts the server on the data folder's SQLite file, or on <paramref name="database"/> (PostgreSQL) when given.</summary>
    public static async Task<ProcessServer> StartAsync(string dataDir, string? database = null, params string[] extra)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kobu.Server.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
        {
            start.ArgumentList.Add(arg);
        }

        // Logging keys are held back, so the Trace level of the defaults does not reach the child;
        // the rest become pairs such as "--Games:MinRunSeconds" "0".
        foreach (var (key, value) in Kobu.Testing.Servers.LocalServer.TestDefaults().Where(setting => !setting.Key.StartsWith("Logging", StringComparison.Ordinal)))
        {
            start.ArgumentList.Add("--" + key);
            start.ArgumentList.Add(value!);
        }

        if (database is not null)
        {
            start.ArgumentList.Add("--database");
            start.ArgumentList.Add(database);
        }

        foreach (var arg in extra)
        {
            start.ArgumentList.Add(arg);
        }

        // Completed from the process's event handlers; running continuations asynchronously keeps
        // the code after the await off the thread that raises those events.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not null && ListeningLine().Match(line.Data) is { Success: true } match)
            {
                listening.TrySetResult(new Uri(match.Groups[1].Value));
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not null)
            {
                errors.Enqueue(line.Data);
            }
        };
        // An early exit fails the wait at once instead of using up the time limit. Once the
        // address is set this call changes nothing, so a later kill does not disturb the result.
        process.Exited += (_, _) => listening.TrySetException(
            new InvalidOperationException("The server process ended before listening: " + string.Join(Environment.NewLine, errors)));
        process.Start();
        // Both pipes are read for as long as the child runs; a full, unread pipe would block it on
        // its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Ends with the address, an early exit, 60 seconds passing or the test's cancellation;
            // on the last three the child is killed here, since no instance exists to dispose it.
            var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
            return new ProcessServer(process, address);
        }
        catch
        {
            Kill(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Ends the process at once, as a crash or a power cut of the process would.</summary>
    public async Task KillAsync()
    {
        Kill(_process);
        await _process.WaitForExitAsync(TestContext.Current.CancellationToken);
    }

    public void Dispose()
    {
        Kill(_process);
        _process.Dispose();
        Client.Dispose();
    }

    /// <summary>
    /// Accepts a process that has already ended, so Dispose can follow KillAsync.
    /// </summary>
    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();
}
