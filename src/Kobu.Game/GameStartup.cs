namespace Kobu.Game;

using Kobu.Game.Account;
using Kobu.Game.Net;

/// <summary>
/// What the command line decided, computed once before the first game scene is built and handed
/// to the scene builders, which pass the values on to the components they make.
/// </summary>
public sealed record GameStartup
{
    public ServerAddresses Servers { get; init; } = new();

    /// <summary>The song list endpoint; empty means the selected server's "/api/songs".</summary>
    public string SongListUrl { get; init; } = "";

    /// <summary>The bot plays every run the player starts.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>The level every run plays for this launch; none plays each song's remembered one.</summary>
    public Kobu.Game.Gameplay.Difficulty? Difficulty { get; init; }

    /// <summary>Settings, credentials, logs and the embedded server's database live here.</summary>
    public string DataDir { get; init; } = "";

    /// <summary>The shared random generator's seed for this launch; none leaves the generator as the host set it.</summary>
    public int? Seed { get; init; }

    /// <summary>The language `--lang` asked for; none leaves it to Settings and the system.</summary>
    public string? Language { get; init; }

    /// <summary>The older account service's addresses and API key.</summary>
    public OlderServiceSettings Older { get; init; } = new();

    /// <summary>
    /// The folder the embedded server serves the listed songs' files from, so the menu can preview them
    /// without a download; empty when the game talks to another server.
    /// </summary>
    public string MusicFolder { get; init; } = "";

    /// <summary>Whether a player with no run on record on this machine gets the guided run first.</summary>
    public bool GuidedFirstRun { get; init; } = true;

    public string SongListAddress => SongListUrl.Length > 0 ? SongListUrl : Servers.SelectedUrl + "/api/songs";
}
