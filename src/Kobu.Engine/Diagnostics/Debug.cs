/*
 * Hands each message to the registered sinks in the order they were added, on the caller's thread.
 * Changes to the sinks build a new array under the lock. Write can therefore walk the current
 * array without locking.
 */
namespace Kobu.Engine.Diagnostics;

/// <summary>The process-wide debug log with info, warning and error levels.</summary>
public static class Debug
{
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) { _sinks = [.. _sinks, sink]; }
    }

    public static void RemoveSink(ILogSink sink)
    {
        // Compares by reference, so a sink added twice loses both registrations here.
        lock (Gate) { _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray(); }
    }

    public static void ClearSinks()
    {
        lock (Gate) { _sinks = Array.Empty<ILogSink>(); }
    }

    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        // The loop holds the array it started with, so a sink removed meanwhile can still receive
        // this message.
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (IOException)
            {
                // A sink that cannot write (full disk, closed console) must not take the game down.
            }
        }
    }
}
