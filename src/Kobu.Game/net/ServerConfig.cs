namespace Kobu.Game.Net;

/// <summary>
/// The game server addresses, as configured at start (command line or settings file). The
/// dispatcher copies them when it is made and never changes its list afterwards.
/// </summary>
public static class ServerConfig
{
    public const string DefaultLocalUrl = "http://127.0.0.1:8080";
    public const string DefaultDevUrl = "https://beta.kobu.invalid";
    public const string DefaultProductionUrl = "";

    public static string LocalUrl { get; set; } = DefaultLocalUrl;

    public static string DevUrl { get; set; } = DefaultDevUrl;

    public static string ProductionUrl { get; set; } = DefaultProductionUrl;

    /// <summary>The server the game scenes select.</summary>
    public static ServerSource Selected { get; set; } = ServerSource.LOCAL;

    /// <summary>The song list endpoint the game scene's downloader asks; empty means the selected server's "/api/songs".</summary>
    public static string SongListUrl { get; set; } = "";

    public static void Reset()
    {
        LocalUrl = DefaultLocalUrl;
        DevUrl = DefaultDevUrl;
        ProductionUrl = DefaultProductionUrl;
        Selected = ServerSource.LOCAL;
        SongListUrl = "";
    }

    public static string Trim(string url) => url.TrimEnd('/');
}
