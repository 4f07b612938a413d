namespace Kobu.Server.Telemetry;

using System.Diagnostics;
using System.Text;

/// <summary>
/// One line per request, after its answer: method, path, status, time, route and trace id. Never a
/// header, a query or a body, so no token, password or key can reach the log.
/// </summary>
internal sealed partial class RequestLog(RequestDelegate next, ILoggerFactory loggers)
{
    /// <summary>The log category, named for operators: "--Logging:LogLevel:Kobu.Server.Requests Warning" silences it.</summary>
    public const string Category = "Kobu.Server.Requests";
    private const int LongestPath = 200;

    private readonly ILogger _logger = loggers.CreateLogger(Category);

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            if (_logger.IsEnabled(LogLevel.Information))
            {
                var traceId = Activity.Current?.TraceId.ToHexString() ?? ActivityTraceId.CreateRandom().ToHexString();
                var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "-";
                var status = context.RequestAborted.IsCancellationRequested && !context.Response.HasStarted ? 499 : context.Response.StatusCode;
                Answered(_logger, context.Request.Method, Printable(context.Request.Path.Value), status,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, route, traceId);
            }
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information,
        Message = "request method={Method} path={Path} status={StatusCode} duration_ms={DurationMs:0.0} route={Route} trace_id={TraceId}")]
    private static partial void Answered(ILogger logger, string method, string path, int statusCode, double durationMs, string route, string traceId);

    /// <summary>The path with control characters and spaces escaped and long ones cut, so one request stays one line.</summary>
    private static string Printable(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "/";
        }

        var text = new StringBuilder(Math.Min(path.Length, LongestPath));
        foreach (var c in path)
        {
            if (text.Length >= LongestPath)
            {
                text.Append("...");
                break;
            }

            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $"%{(int)c:X2}");
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }
}
