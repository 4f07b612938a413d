namespace Kobu.Server.Songs;

/// <summary>Configuration section "Songs".</summary>
internal sealed class SongOptions
{
    public const string Section = "Songs";

    /// <summary>
    /// The address players reach the server at ("https://kobu.example/"), from which song URLs are
    /// built; empty means the address the server listens on. Never the request's Host header,
    /// which any client can set.
    /// </summary>
    public string PublicBaseUrl { get; set; } = "";

    public bool IsValid => PublicBaseUrl.Length == 0
        || (Uri.TryCreate(PublicBaseUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));
}
