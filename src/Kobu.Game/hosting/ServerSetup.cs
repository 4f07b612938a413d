/*
 * Fills the static ServerConfig with the server addresses and the selected source, and starts the
 * embedded server when that is the choice. ApplyAsync works in layers: a reset, then the data
 * folder's file, then the command line, so each later layer overrides the one before. The server
 * option then picks the source, and only the embedded case returns a running server.
 */
namespace Kobu.Game.Hosting;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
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

    /// <summary>Configures the addresses and, for the embedded server, starts it; null when none was started.</summary>
    public static async Task<RunningServer?> ApplyAsync(GameOptions options)
    {
        ServerConfig.Reset();
        ReadConfigFile(options.DataDir);
        if (options.DevUrl is not null)
        {
            ServerConfig.DevUrl = options.DevUrl;
        }
        if (options.ProductionUrl is not null)
        {
            ServerConfig.ProductionUrl = options.ProductionUrl;
        }
        switch (options.Server.ToLowerInvariant())
        {
            case "embedded":
                var server = await ServerHost.StartAsync(new ServerOptions
                {
                    DataDir = Path.Combine(options.DataDir, "server"),
                    Url = ServerOptions.DefaultUrl,
                    FallbackToFreePort = true,
                    ConfigureLogging = static logging => logging.ClearProviders(),
                }).ConfigureAwait(false);
                // With FallbackToFreePort the server may not end up on DefaultUrl, so the address
                // is read from the running server, which is possible only after the await.
                ServerConfig.LocalUrl = ServerConfig.Trim(server.BaseAddress.ToString());
                ServerConfig.Selected = ServerSource.LOCAL;
                return server;
            case "local":
                ServerConfig.Selected = ServerSource.LOCAL;
                return null;
            case "dev":
                ServerConfig.Selected = ServerSource.DEV;
                return null;
            case "production":
                ServerConfig.Selected = ServerSource.PRODUCTION;
                return null;
            default:
                // Anything but the four keywords must be an absolute http or https URL, and it
                // then counts as the LOCAL source. A misspelt "prod" is no absolute URL and
                // throws; an ftp address parses but fails the scheme test. The keywords ignore
                // case, while the URL is read from the option as typed.
                if (!Uri.TryCreate(options.Server, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
                {
                    throw new ArgumentException($"--server takes embedded, local, dev, production or an http(s) URL, not '{options.Server}'.");
                }
                ServerConfig.LocalUrl = ServerConfig.Trim(url.ToString());
                ServerConfig.Selected = ServerSource.LOCAL;
                return null;
        }
    }

    private static void ReadConfigFile(string dataDir)
    {
        var path = Path.Combine(dataDir, ConfigFileName);
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            // Both values are read before either is assigned, so a file that fails to parse
            // changes neither address. An empty value leaves its address as it was.
            var root = JsonTree.Parse(File.ReadAllText(path));
            var dev = JsonTree.Value(JsonTree.Member(root, "devUrl"));
            var production = JsonTree.Value(JsonTree.Member(root, "productionUrl"));
            if (dev.Length > 0)
            {
                ServerConfig.DevUrl = dev;
            }
            if (production.Length > 0)
            {
                ServerConfig.ProductionUrl = production;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // The command-line addresses are applied after this method returns, so they still take
            // effect when the file is unreadable.
            Debug.LogWarning($"The server settings in {path} could not be read ({ex.Message}); the defaults apply.");
        }
    }
}
