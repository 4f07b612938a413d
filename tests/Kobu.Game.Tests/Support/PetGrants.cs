namespace Kobu.Game.Tests.Support;

using System.Diagnostics;
using Xunit;

/// <summary>Gives a player more pets with the server's own operator command, as an operator would.</summary>
public static class PetGrants
{
    /// <summary>Runs "grant-pet" on the server's data folder and returns the new pet's token id.</summary>
    public static string Grant(string dataDir, string username, int design)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kobu.Server.dll"), "grant-pet", "--data-dir", dataDir, username, design.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "grant-pet did not end");
        Assert.True(process.ExitCode == 0, $"grant-pet failed ({process.ExitCode}): {error.GetAwaiter().GetResult()}");
        return output.Trim();
    }
}
