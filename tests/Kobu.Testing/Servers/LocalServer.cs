namespace Kobu.Testing.Servers;

using Kobu.Server.Hosting;
using Microsoft.Extensions.Logging;

/// <summary>
/// The real game server on 127.0.0.1 with a free port and its own SQLite file in a temp folder,
/// every log line kept, and the limits meant for the public (sign-ins per address, writes per
/// player, open games, the run's length) relaxed so tests can make many players and quick runs.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly TempFolder? _ownedDataDir;

    private LocalServer(RunningServer running, string dataDir, TempFolder? ownedDataDir, CapturedLog log)
    {
        Running = running;
        DataDir = dataDir;
        _ownedDataDir = ownedDataDir;
        Log = log;
    }

    public RunningServer Running { get; }

    public Uri BaseAddress => Running.BaseAddress;

    /// <summary>The base address without its closing slash, as the game is configured with one.</summary>
    public string BaseUrl => Running.BaseAddress.ToString().TrimEnd('/');

    public string DataDir { get; }

    public CapturedLog Log { get; }

    /// <summary>The settings every test server starts with, under the test's own.</summary>
    public static Dictionary<string, string?> TestDefaults() => new()
    {
        ["RateLimits:Accounts:PermitLimit"] = "1000000",
        ["RateLimits:Players:PermitLimit"] = "1000000",
        ["Games:MinRunSeconds"] = "0",
        // The headless game plays on a virtual clock, a song in a moment of wall time.
        ["Games:ReplayToleranceSeconds"] = "1000000",
        // Scripted closes without a replay still count, under the plausibility rules; the game's closes carry theirs.
        ["Games:RequireReplay"] = "false",
        ["Games:MaxOpenGames"] = "1000000",
        ["Logging:LogLevel:Default"] = "Trace",
    };

    /// <param name="settings">Configuration over the test defaults; a null value takes a default away, so the server's own holds.</param>
    /// <param name="clock">The server's clock (the real one when null).</param>
    /// <param name="songsDir">The song folder; an empty one when null.</param>
    /// <param name="dataDir">A data folder the caller keeps; a temp one removed on dispose when null.</param>
    public static async Task<LocalServer> StartAsync(
        IReadOnlyDictionary<string, string?>? settings = null, TimeProvider? clock = null, string? songsDir = null,
        string? dataDir = null, CancellationToken cancel = default)
    {
        var owned = dataDir is null ? new TempFolder("kobu-server") : null;
        var folder = dataDir ?? owned!.Path;
        var log = new CapturedLog();
        var all = TestDefaults();
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                all.Remove(key);
            }
            else
            {
                all[key] = value;
            }
        }
        try
        {
            var running = await ServerHost.StartAsync(new ServerOptions
            {
                DataDir = folder,
                Url = "http://127.0.0.1:0",
                SongsDir = songsDir ?? Path.Combine(folder, "no-songs"),
                Settings = all,
                Clock = clock,
                ConfigureLogging = logging =>
                {
                    logging.ClearProviders();
                    logging.AddProvider(log);
                },
            }, cancel);
            return new LocalServer(running, folder, owned, log);
        }
        catch
        {
            owned?.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Running.DisposeAsync();
        _ownedDataDir?.Dispose();
    }
}
