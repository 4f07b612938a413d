/*
 * Prints log lines at or above a minimum level, info to standard output and other levels to
 * standard error, so the two can be redirected separately.
 */
namespace Kobu.Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel _minimum;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info) => _minimum = minimum;

    public void Write(LogLevel level, string message)
    {
        if (level < _minimum)
        {
            return;
        }
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => "[info] " + message,
        });
    }
}
