namespace Kobu.Testing;

using System.Diagnostics;
using System.Reflection;

/// <summary>
/// A test assembly started again as a child with itself as the runtime startup hook, which runs a write
/// loop before any test runner code; the crash tests kill it at a chosen moment mid-write.
/// </summary>
public static class HookedWriter
{
    /// <summary>The line the child writes once its first write is done.</summary>
    public const string Ready = "ready";

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    /// <summary>Starts the child with the folder in the variable, waits for its first write, lets it run for the delay, then kills it.</summary>
    public static async Task RunAndKillAsync(Assembly tests, string folderVariable, string folder, TimeSpan delay)
    {
        var start = new ProcessStartInfo(Programs.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(tests.Location);
        start.Environment["DOTNET_STARTUP_HOOKS"] = tests.Location;
        start.Environment[folderVariable] = folder;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The writer process did not start.");
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(StartLimit);
            if (line != Ready)
            {
                throw new InvalidOperationException($"The writer process failed: {line} {await process.StandardError.ReadToEndAsync()}");
            }
            // The random moment of the kill; the writer is rewriting the file the whole time.
            await Task.Delay(delay);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    /// <summary>Said once by the child after its first completed write.</summary>
    public static void Announce()
    {
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
    }
}
