/*
 * Collects entries in a list behind one lock, so lines can be written and read from different
 * threads.
 */
namespace Kobu.Engine.Diagnostics;

/// <summary>Keeps log lines in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        // The copy lets a caller enumerate while logging goes on; later lines do not appear in it.
        get { lock (_gate) { return _entries.ToArray(); } }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) { _entries.Add(new LogEntry(level, message)); }
    }

    public void Clear()
    {
        lock (_gate) { _entries.Clear(); }
    }

    public bool Contains(LogLevel level, string text)
    {
        lock (_gate) { return _entries.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)); }
    }

    /// <summary>
    /// The snapshot is taken at the call, but filtering runs on each enumeration.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
}
