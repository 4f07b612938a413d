namespace Kobu.Engine.Net;

/// <summary>Checks on header and method names.</summary>
internal static class HttpToken
{
    private static readonly string[] ClientOwned = ["Content-Length", "Transfer-Encoding", "Host", "Connection"];

    /// <summary>Whether the text is an HTTP token (RFC 9110): visible ASCII without separators.</summary>
    public static bool IsToken(string text)
    {
        foreach (var c in text)
        {
            if (c <= ' ' || c >= 127 || "\"(),/:;<=>?@[\\]{}".Contains(c, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return text.Length > 0;
    }

    /// <summary>Headers the HTTP client writes from the message itself; setting them by hand would contradict it.</summary>
    public static bool IsClientOwned(string name) =>
        Array.Exists(ClientOwned, owned => string.Equals(owned, name, StringComparison.OrdinalIgnoreCase));
}
