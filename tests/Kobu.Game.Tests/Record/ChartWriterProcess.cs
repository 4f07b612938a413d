namespace Kobu.Game.Tests.Record;

using System.Diagnostics;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Testing;

/// <summary>
/// A child process that saves a recorded chart over and over until it is killed: this test assembly started
/// again with itself as a runtime startup hook, which runs the loop before any test runner code.
/// </summary>
public static class ChartWriterProcess
{
    public const string FolderVariable = "KOBU_TEST_CHART_WRITER_FOLDER";
    public const int Song = 3;

    /// <summary>Long enough that a save takes a while, so kills often land inside one.</summary>
    public const int Length = 40_000;

    private const string Ready = "ready";

    public static async Task RunAndKillAsync(string folder, TimeSpan delay)
    {
        var assembly = typeof(ChartWriterProcess).Assembly.Location;
        var start = new ProcessStartInfo(Programs.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[FolderVariable] = folder;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The chart writer did not start.");
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            if (line != Ready)
            {
                throw new InvalidOperationException($"The chart writer failed: {line} {await process.StandardError.ReadToEndAsync()}");
            }
            await Task.Delay(delay);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    /// <summary>The child's loop: pass n saves a chart whose every value is -n.</summary>
    public static void SaveUntilKilled(string folder)
    {
        var song = SongCatalogue.LoadPackaged().songInfos[Song];
        var positions = new float[Length];
        var announced = false;
        for (var pass = 1; ; pass++)
        {
            Array.Fill(positions, -pass);
            ChartStore.Save(folder, Song, song, positions);
            if (!announced)
            {
                Console.Out.WriteLine(Ready);
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
