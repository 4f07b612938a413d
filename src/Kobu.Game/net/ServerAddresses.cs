namespace Kobu.Game.Net;

/// <summary>
/// The game server addresses chosen at start (command line or settings file) and the one the
/// scenes select. Addresses are kept without a trailing "/" so paths join with exactly one.
/// </summary>
public sealed record ServerAddresses
{
    public const string DefaultLocalUrl = "http://127.0.0.1:8080";
    public const string DefaultDevUrl = "https://beta.kobu.invalid";
    public const string DefaultProductionUrl = "";

    private readonly string _local = DefaultLocalUrl;
    private readonly string _dev = DefaultDevUrl;
    private readonly string _production = DefaultProductionUrl;

    public string Local { get => _local; init => _local = Trim(value); }

    public string Dev { get => _dev; init => _dev = Trim(value); }

    public string Production { get => _production; init => _production = Trim(value); }

    public ServerSource Selected { get; init; } = ServerSource.LOCAL;

    /// <summary>The dispatcher's list, indexed by <see cref="ServerSource"/>.</summary>
    public IReadOnlyList<string> All => [Local, Dev, Production];

    public string SelectedUrl => All[(int)Selected];

    /// <summary>A game talking only to the server at this address.</summary>
    public static ServerAddresses LocalAt(string url) => new() { Local = url, Selected = ServerSource.LOCAL };

    private static string Trim(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.TrimEnd('/');
    }
}
