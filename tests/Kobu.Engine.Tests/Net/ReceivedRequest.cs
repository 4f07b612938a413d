namespace Kobu.Engine.Tests.Net;

/// <summary>What the loopback server saw of one request, headers in arrival order.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public IEnumerable<string> HeaderNames => Headers.Select(h => h.Key);
}
