namespace Kobu.Engine.Tests.Storage;

using Kobu.Engine.Storage;
using Kobu.Testing;

/// <summary>
/// A child process that rewrites the settings in a tight loop until it is killed. It is this test assembly
/// started again with itself as a runtime startup hook, which runs the loop before any test runner code.
/// </summary>
public static class SettingsWriterProcess
{
    public const string FolderVariable = "KOBU_TEST_SETTINGS_WRITER_FOLDER";
    public const string CounterKey = "counter";
    public const string LabelKey = "label";

    // Large enough that a write takes a while, so kills often land inside one.
    private static readonly string Padding = new('x', 256 * 1024);

    public static string Label(int counter) => "value-" + counter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Starts a writer, lets it run for the delay after its first completed write, then kills it.</summary>
    public static Task RunAndKillAsync(string folder, TimeSpan delay) =>
        HookedWriter.RunAndKillAsync(typeof(SettingsWriterProcess).Assembly, FolderVariable, folder, delay);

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
                HookedWriter.Announce();
                announced = true;
            }
        }
    }
}
