using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Kobu.Server.Tests.Support;

/// <summary>Keeps every log line the server writes, at every level, exceptions included.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new CapturedLogger(categoryName, lines);

    public void Dispose()
    {
    }
}
