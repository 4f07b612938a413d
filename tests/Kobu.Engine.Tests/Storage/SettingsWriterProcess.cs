namespace Kobu.Engine.Tests.Storage;

using System.Diagnostics;
using Kobu.Engine.Storage;

/// <summary>
/// A child process that rewrites the settings in a tight loop until it is killed. It is this test assembly
/// started again with itself as a runtime startup hook, which runs the loop before any test runner code.
/// </summary>
public static class SettingsWriterProcess
{
    public const string FolderVariable = "KOBU_TEST_SETTINGS_WRITER_FOLDER";
    public const string CounterKey = "counter";
    public const string LabelKey = "label";

    private const string Ready = "ready";

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    // Large enough that a write takes a while, so kills often land inside one.
    private static readonly string Padding = new('x', 256 * 1024);

    public static string Label(int counter) => "value-" + counter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Starts a writer, lets it run for the delay after its first completed write, then kills it.</summary>
    public static async Task RunAndKillAsync(string folder, TimeSpan delay)
    {
        var assembly = typeof(SettingsWriterProcess).Assembly.Location;
        var start = new ProcessStartInfo(Kobu.Testing.Programs.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[FolderVariable] = folder;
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

    /// <summary>The child's loop: label first, then counter, so the label always belongs to counter or counter + 1.</summary>
    public static void WriteUntilKilled(string folder)
    {
        var store = new SettingsStore(folder);
        var counter = store.GetInt(CounterKey);
        var announced = false;
        while (true)
        {
            counter++;
            store.SetString(LabelKey, Label(counter));
            store.SetString("padding", Padding + Label(counter));
            store.SetInt(CounterKey, counter);
            if (!announced)
            {
                Console.Out.WriteLine(Ready);
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
