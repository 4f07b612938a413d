namespace Kobu.Testing.Servers;

using System.Diagnostics;
using System.Globalization;

/// <summary>The server program's operator commands, run as an operator runs them: a process of their own.</summary>
public static class ServerCommand
{
    /// <summary>Runs the server program with the arguments and gives its exit code, output and error output.</summary>
    public static async Task<(int Code, string Output, string Error)> RunAsync(IEnumerable<string> args, CancellationToken cancel = default)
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
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        var error = process.StandardError.ReadToEndAsync(cancel);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The server command did not end within 60 s: " + string.Join(' ', args));
        }
        return (process.ExitCode, await output.ConfigureAwait(false), await error.ConfigureAwait(false));
    }

    /// <summary>Gives the player a pet of the design with "grant-pet" and returns its token id; fails on any other outcome.</summary>
    public static async Task<string> GrantPetAsync(string dataDir, string username, int design, CancellationToken cancel = default)
    {
        // Free of the caller's context: a headless game test waits for this on its own frame thread.
        var (code, output, error) = await RunAsync(["grant-pet", "--data-dir", dataDir, username, design.ToString(CultureInfo.InvariantCulture)], cancel).ConfigureAwait(false);
        if (code != 0)
        {
            throw new InvalidOperationException($"grant-pet failed ({code}): {error}");
        }
        return output.Trim();
    }
}
