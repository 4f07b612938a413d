namespace Kobu.Engine.Tests.Diagnostics;

using Kobu.Engine.Diagnostics;

/// <summary>
/// Captures the debug log while a test runs. Other tests may log at the same time, so assertions
/// should look for text unique to the test (a temp path, a port).
/// </summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Debug.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<string> Lines(LogLevel level, string containing) =>
        Sink.Messages(level).Where(m => m.Contains(containing, StringComparison.Ordinal));

    public IEnumerable<string> AllLines(string containing) =>
        Sink.Entries.Select(e => e.Message).Where(m => m.Contains(containing, StringComparison.Ordinal));

    public void Dispose() => Debug.RemoveSink(Sink);
}
