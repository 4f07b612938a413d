/*
 * Runs Kobu.Server.dll with the given arguments in a child process and waits for it to exit by
 * itself, for commands that finish rather than keep serving. A non-zero exit code is returned, not
 * thrown, so the test judges it.
 */
namespace Kobu.Server.Tests.Support;

using System.Diagnostics;

/// <summary>The standalone server run to its end: how it exited and what it printed.</summary>
public sealed record ServerRun(int ExitCode, string Output, string Errors)
{
    public static async Task<ServerRun> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kobu.Server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        // The 60-second limit and the test's own cancellation share one token, so either one kills
        // the process tree and surfaces as a TimeoutException.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The server did not exit: " + string.Join(' ', args));
        }

        return new ServerRun(process.ExitCode, await output, await errors);
    }
}
