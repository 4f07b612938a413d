namespace Kobu.Server.Http;

/// <summary>Configuration section "Limits": what one request may send and how long it may take.</summary>
internal sealed class RequestLimitOptions
{
    public const string Section = "Limits";
    public const string DeadlinePolicy = "deadline";

    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// The longest an API call may wait (for a queued write, a lock, a connection) before it answers
    /// 503 with Retry-After. Song downloads are exempt: a slow line may need longer.
    /// </summary>
    public double RequestTimeoutSeconds { get; set; } = 15;
}
