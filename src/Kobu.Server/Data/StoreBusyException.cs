namespace Kobu.Server.Data;

/// <summary>The database could not take the work in time (queue full, locked, no connection free); worth a retry later.</summary>
internal sealed class StoreBusyException(string message, Exception? inner = null) : Exception(message, inner)
{
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(2);
}
