namespace Kobu.Desktop.Tests.Harness;

using System.Diagnostics;

/// <summary>Small lookups and the program runner the harness shares.</summary>
public static class Tools
{
    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string name) => Kobu.Testing.Programs.FindOnPath(name);

    /// <summary>Runs a program to its end (within the timeout) and returns its exit code, output and errors.</summary>
    public static async Task<(int Code, string Output, string Errors)> RunAsync(string program, IEnumerable<string> args, TimeSpan timeout, string? display = null)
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
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(timeout);
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await output, await errors);
    }
}
