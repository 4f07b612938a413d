/*
 * Turns failures and HTTP error statuses into the text that ends up in a request's error.
 * Constants and small formatters cover what the engine detects itself, such as a timeout or a body
 * over the cap, while Describe maps exceptions, using Sentence for those that carry an
 * HttpRequestError. It keeps no state, and numbers are written in the invariant culture.
 */
namespace Kobu.Engine.Net;

using System.Globalization;
using System.Net;

/// <summary>The sentences a <see cref="WebRequest"/> reports in its error text.</summary>
internal static class WebErrorText
{
    public const string Timeout = "Request timeout";
    public const string Aborted = "Request aborted";
    public const string MalformedUrl = "Malformed URL";

    public static string UnsupportedProtocol(string scheme) => $"Unsupported protocol: {scheme}";

    public static string TooLarge(long cap) =>
        $"The answer is larger than the limit of {cap.ToString(CultureInfo.InvariantCulture)} bytes";

    /// <summary>The status line of an answer, such as "HTTP/1.1 404 Not Found".</summary>
    public static string StatusLine(HttpResponseMessage response)
    {
        // From major version 2 on the minor is dropped: 2.0 gives "HTTP/2", while 1.1 stays
        // "HTTP/1.1".
        var version = response.Version.Major >= 2
            ? response.Version.Major.ToString(CultureInfo.InvariantCulture)
            : response.Version.ToString(2);
        var code = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        // Without a phrase the line ends at the code, leaving no trailing space.
        return string.IsNullOrEmpty(response.ReasonPhrase) ? $"HTTP/{version} {code}" : $"HTTP/{version} {code} {response.ReasonPhrase}";
    }

    /// <summary>
    /// HttpIOException derives from IOException, so its arm must stay ahead of the general one to
    /// keep the more exact sentence.
    /// </summary>
    public static string Describe(Exception error) => error switch
    {
        HttpRequestException http => Sentence(http.HttpRequestError) + ": " + http.Message,
        HttpIOException io => Sentence(io.HttpRequestError) + ": " + io.Message,
        IOException io => "The connection dropped before the answer was complete: " + io.Message,
        _ => "The request failed: " + error.Message,
    };

    /// <summary>
    /// Kinds not listed fall to the general sentence, so a new enum value still gives readable
    /// text.
    /// </summary>
    private static string Sentence(HttpRequestError kind) => kind switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Cannot make a secure connection to the destination host",
        HttpRequestError.ProxyTunnelError => "Cannot connect through the proxy",
        HttpRequestError.ResponseEnded => "The connection dropped before the answer was complete",
        HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError => "The server's answer is not valid HTTP",
        HttpRequestError.ConfigurationLimitExceeded => "The server's answer exceeds a limit of the HTTP client",
        _ => "The request failed",
    };
}
