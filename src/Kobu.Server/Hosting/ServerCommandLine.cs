namespace Kobu.Server.Hosting;

/// <summary>
/// The standalone server's options: --urls, --data-dir, --songs-dir, and any configuration key as
/// "--Key value" (for example --Tokens:LifetimeHours 12).
/// </summary>
internal static class ServerCommandLine
{
    public const string Usage =
        "Usage: Kobu.Server [--urls http://127.0.0.1:8080] [--data-dir DIR] [--songs-dir DIR] [--database postgresql://user:password@host:port/db] [--Section:Key value]...";

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        string? url = null, dataDir = null, songsDir = null;
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new ArgumentException($"Unexpected argument \"{arg}\". {Usage}");
            }

            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var key = equals > 0 ? arg[2..equals] : arg[2..];
            string value;
            if (equals > 0)
            {
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                throw new ArgumentException($"The option --{key} needs a value. {Usage}");
            }

            switch (key.ToLowerInvariant())
            {
                case "urls": url = value; break;
                case "data-dir": dataDir = value; break;
                case "songs-dir": songsDir = value; break;
                case "database": settings["Database:ConnectionString"] = value; break;
                default: settings[key] = value; break;
            }
        }

        if (url is not null && url.Contains(';', StringComparison.Ordinal))
        {
            throw new ArgumentException($"The server listens on one address; \"{url}\" names several.");
        }

        // An operator's server is scraped; the game's embedded one is not.
        settings.TryAdd(Telemetry.MetricsOptions.EnabledKey, "true");

        return new ServerOptions
        {
            Url = url ?? ServerOptions.DefaultUrl,
            DataDir = dataDir ?? ServerOptions.DefaultDataDir(),
            SongsDir = songsDir,
            Settings = settings,
            HandleProcessSignals = true,
        };
    }
}
