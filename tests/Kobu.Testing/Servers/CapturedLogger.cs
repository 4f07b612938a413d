/*
 * Turns each log call into one text entry on a queue handed in by the provider, so loggers of
 * different categories add to the same list in order of arrival.
 */
namespace Kobu.Testing.Servers;

using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

/// <summary>Writes each line, with its structured values and any exception, into the shared queue.</summary>
internal sealed class CapturedLogger(string category, ConcurrentQueue<string> lines) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Structured states list their values as pairs, giving text such as "PlayerId=7"; this
        // lets a test find a value the message itself leaves out.
        var values = state is IEnumerable<KeyValuePair<string, object?>> pairs
            ? string.Join(" ", pairs.Select(pair => $"{pair.Key}={pair.Value}"))
            : "";
        lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {values} {exception}");
    }
}
