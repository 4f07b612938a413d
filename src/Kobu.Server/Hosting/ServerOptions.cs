namespace Kobu.Server.Hosting;

using Microsoft.Extensions.Logging;

/// <summary>How to start the game server, standalone or inside another process.</summary>
public sealed class ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:8080";

    /// <summary>Folder of the database (created when missing).</summary>
    public required string DataDir { get; init; }

    /// <summary>Address to listen on: "http://IP:PORT" or "http://localhost:PORT"; port 0 takes a free one.</summary>
    public string Url { get; init; } = DefaultUrl;

    /// <summary>Folder with songs.json and the MP3 files; null means "Songs" beside the server's assembly.</summary>
    public string? SongsDir { get; init; }

    /// <summary>When the port of <see cref="Url"/> is taken, listen on a free port of the same address instead.</summary>
    public bool FallbackToFreePort { get; init; }

    /// <summary>
    /// Configuration values by key ("Pets:Designs", "Tokens:LifetimeHours", "RateLimits:Accounts:PermitLimit",
    /// ...), applied over environment variables prefixed "KOBU_".
    /// </summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Where the server's log goes; by default one-line console messages from warnings up.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>The clock that expiry and game times are read from; the system clock by default.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Let Ctrl+C and SIGTERM stop the server (standalone use); a hosting program keeps its own.</summary>
    public bool HandleProcessSignals { get; init; }

    /// <summary>The default database folder: the user's data folder (XDG_DATA_HOME on Linux), then "kobu/server".</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "kobu", "server");
    }

    /// <summary>The default song folder: "Songs" beside the server's assembly.</summary>
    public static string DefaultSongsDir() => Path.Combine(AppContext.BaseDirectory, "Songs");
}
