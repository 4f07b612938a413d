namespace Kobu.Server.Hosting;

using System.Net;

/// <summary>
/// Configuration section "Proxies": "Trusted" lists the addresses of TLS-terminating proxies in
/// front of the server (comma-separated). Only their X-Forwarded-For is believed, so limits per
/// client address count the real client; with none listed, the header is ignored.
/// </summary>
internal sealed class ProxyOptions
{
    public const string Section = "Proxies";

    public string Trusted { get; set; } = "";

    public IReadOnlyList<IPAddress> TrustedAddresses =>
        [.. Trusted.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse)];

    public bool AreValid => Trusted.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
        .All(text => IPAddress.TryParse(text, out _));
}
