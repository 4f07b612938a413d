namespace Kobu.Desktop.Tests.Release;

using System.Diagnostics;

/// <summary>Runs the package's programs and scripts as a player's shell would: in a home of their own, without the test run's build settings.</summary>
public static class ReleaseShell
{
    /// <summary>Runs a program to its end; with a home, HOME is that (empty) folder and no XDG folder, session bus or display is inherited.</summary>
    public static async Task<(int Code, string Output, string Errors)> RunAsync(string program, IEnumerable<string> args, string? home, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        // The test host's build variables would steer the nested publish at the test run's own build.
        foreach (var variable in info.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.Ordinal)).ToList())
        {
            info.Environment.Remove(variable);
        }
        if (home is not null)
        {
            info.Environment["HOME"] = home;
            foreach (var name in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME", "XDG_RUNTIME_DIR", "DBUS_SESSION_BUS_ADDRESS", "DISPLAY" })
            {
                info.Environment.Remove(name);
            }
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within {timeout.TotalMinutes:0.#} min.");
        }
        return (process.ExitCode, await output, await errors);
    }
}
