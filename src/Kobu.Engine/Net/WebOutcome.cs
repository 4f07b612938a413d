namespace Kobu.Engine.Net;

/// <summary>What one exchange produced, handed back to the main thread in one piece.</summary>
internal sealed record WebOutcome(
    WebRequestResult Result,
    bool Done,
    long Code,
    string? Error,
    byte[] Body,
    IReadOnlyDictionary<string, string> Headers)
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    /// <summary>No whole answer: no status and no body, so callers that test the status never read a torn answer.</summary>
    public static WebOutcome Failed(string error, bool done) =>
        new(WebRequestResult.ConnectionError, done, 0, error, [], NoHeaders);
}
