namespace Kobu;

using System.Security.Cryptography;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Game;
using Kobu.Game.Account;
using Kobu.Game.Net;
using Kobu.Server.Hosting;
using Microsoft.Extensions.Logging;

/// <summary>
/// Chooses the game server: the embedded one hosted in this process (the default), or an outside
/// one. Dev and production addresses come from the command line or the data folder's "config.json".
/// </summary>
public static class ServerSetup
{
    public const string ConfigFileName = "config.json";

    public static bool IsEmbedded(GameOptions options) => string.Equals(options.Server, "embedded", StringComparison.OrdinalIgnoreCase);

    /// <summary>The addresses and the selected server; a bad --server throws before anything starts.</summary>
    public static ServerAddresses Choose(GameOptions options)
    {
        var addresses = ReadConfigFile(options.DataDir, new ServerAddresses());
        if (options.DevUrl is not null)
        {
            addresses = addresses with { Dev = options.DevUrl };
        }
        if (options.ProductionUrl is not null)
        {
            addresses = addresses with { Production = options.ProductionUrl };
        }
        switch (options.Server.ToLowerInvariant())
        {
            case "embedded":
            case "local":
                return addresses with { Selected = ServerSource.LOCAL };
            case "dev":
                return addresses with { Selected = ServerSource.DEV };
            case "production":
                return addresses with { Selected = ServerSource.PRODUCTION };
            default:
                if (!Uri.TryCreate(options.Server, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
                {
                    throw new ArgumentException($"--server takes embedded, local, dev, production or an http(s) URL, not '{options.Server}'.");
                }
                return addresses with { Local = url.ToString(), Selected = ServerSource.LOCAL };
        }
    }

    /// <summary>Starts the embedded server in the data folder, on the usual port or a free one when that is taken.</summary>
    public static Task<RunningServer> StartEmbeddedAsync(GameOptions options) => ServerHost.StartAsync(new ServerOptions
    {
        DataDir = Path.Combine(options.DataDir, "server"),
        Url = ServerOptions.DefaultUrl,
        FallbackToFreePort = true,
        ConfigureLogging = static logging => logging.ClearProviders(),
        // A headless run plays on a virtual clock, a song in a moment of wall time: the server's run-length check would refuse its win.
        Settings = options.Headless
            ? new Dictionary<string, string?> { ["Games:MinRunSeconds"] = "0", ["Games:ReplayToleranceSeconds"] = "1000000" }
            : new Dictionary<string, string?>(),
    });

    /// <summary>The start-up record the scenes are built from, once the embedded server (if any) is up.</summary>
    public static GameStartup Startup(GameOptions options, ServerAddresses addresses, RunningServer? embedded) => new()
    {
        Servers = embedded is null ? addresses : addresses with { Local = embedded.BaseAddress.ToString() },
        AutoPlay = options.AutoPlay,
        Difficulty = options.Difficulty,
        Language = options.Language,
        DataDir = options.DataDir,
        // A song picked on the command line plays itself as asked: it is no newcomer's first run.
        GuidedFirstRun = !options.SongGiven && !options.Headless,
        // The embedded server serves its songs from the default folder beside it (it is started without another).
        MusicFolder = embedded is null ? "" : ServerOptions.DefaultSongsDir(),
        // A fresh seed per launch, so every launch lays a new track; --seed makes a run repeat exactly.
        Seed = options.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue),
        Older = ReadOlderSettings(options.DataDir, embedded is null
            ? OlderServiceSettings.At(addresses.SelectedUrl, "")
            : OlderServiceSettings.At(embedded.BaseAddress.ToString(), embedded.OlderServiceApiKey)),
    };

    /// <summary>
    /// The older account service's addresses and key from "config.json" ("olderUserUrl", "olderTokenUrl",
    /// "olderApiKey"); what the file leaves out comes from <paramref name="defaults"/>: the embedded
    /// server's "/older" base and its key, or the selected server's base without a key.
    /// </summary>
    public static OlderServiceSettings ReadOlderSettings(string dataDir, OlderServiceSettings defaults)
    {
        var path = Path.Combine(dataDir, ConfigFileName);
        if (!File.Exists(path))
        {
            return defaults;
        }
        try
        {
            var root = JsonTree.Parse(File.ReadAllText(path));
            var user = JsonTree.Value(JsonTree.Member(root, "olderUserUrl"));
            var token = JsonTree.Value(JsonTree.Member(root, "olderTokenUrl"));
            var key = JsonTree.Value(JsonTree.Member(root, "olderApiKey"));
            return defaults with
            {
                UserUrl = user.Length > 0 ? user : defaults.UserUrl,
                TokenUrl = token.Length > 0 ? token : defaults.TokenUrl,
                ApiKey = key.Length > 0 ? key : defaults.ApiKey,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // The message names the place in the file, never the values read from it.
            Debug.LogWarning($"The older service settings in {path} could not be read ({ex.Message}); the defaults apply.");
            return defaults;
        }
    }

    private static ServerAddresses ReadConfigFile(string dataDir, ServerAddresses addresses)
    {
        var path = Path.Combine(dataDir, ConfigFileName);
        if (!File.Exists(path))
        {
            return addresses;
        }
        try
        {
            var root = JsonTree.Parse(File.ReadAllText(path));
            var dev = JsonTree.Value(JsonTree.Member(root, "devUrl"));
            var production = JsonTree.Value(JsonTree.Member(root, "productionUrl"));
            if (dev.Length > 0)
            {
                addresses = addresses with { Dev = dev };
            }
            if (production.Length > 0)
            {
                addresses = addresses with { Production = production };
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Debug.LogWarning($"The server settings in {path} could not be read ({ex.Message}); the defaults apply.");
        }
        return addresses;
    }
}
