namespace Kobu.Desktop.Tests.Harness;

using System.Diagnostics;

/// <summary>The game's log file under its data folder (logs/kobu.log), read while the game writes it.</summary>
public sealed class GameLog
{
    private readonly string _path;

    public GameLog(string dataDir) => _path = Path.Combine(dataDir, "logs", "kobu.log");

    public IReadOnlyList<string> Lines()
    {
        if (!File.Exists(_path))
        {
            return [];
        }
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public int Count(string prefix) => Lines().Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The last lines, each cut to a readable length, for failure messages.</summary>
    public string Tail(int lines) =>
        string.Join('\n', Lines().TakeLast(lines).Select(l => l.Length > 160 ? l[..160] + "…" : l));

    /// <summary>Polls the file until the condition holds over its lines; fails after the timeout with the log's tail.</summary>
    public async Task WaitUntilAsync(string what, Func<IReadOnlyList<string>, bool> holds, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!holds(Lines()))
        {
            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException($"The game's log did not show {what} within {timeout.TotalSeconds:0} s. Last lines:\n{Tail(15)}");
            }
            await Task.Delay(100);
        }
    }
}
