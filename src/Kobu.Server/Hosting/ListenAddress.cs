namespace Kobu.Server.Hosting;

using System.Globalization;
using System.Net;

/// <summary>The one plain-HTTP address the server listens on, parsed from "http://host:port".</summary>
internal sealed record ListenAddress(IPAddress Address, int Port)
{
    public static ListenAddress Parse(string url)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal),
                UriKind.Absolute, out var uri)
            || uri.Scheme != Uri.UriSchemeHttp
            || uri.AbsolutePath != "/")
        {
            throw new ArgumentException($"The server address \"{url}\" is not of the form http://HOST:PORT.", nameof(url));
        }

        var address = uri.IsLoopback && uri.HostNameType == UriHostNameType.Dns
            ? IPAddress.Loopback
            : IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip)
                ? ip
                : throw new ArgumentException(
                    $"The server address \"{url}\" must name an IP address or localhost, not \"{uri.Host}\".", nameof(url));
        return new ListenAddress(address, uri.Port);
    }

    public ListenAddress WithPort(int port) => this with { Port = port };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"http://{(Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{Address}]" : Address.ToString())}:{Port}");
}
