namespace Kobu.Testing.Servers;

using Kobu.Server.Hosting;
using Microsoft.Extensions.Logging;

/// <summary>
/// The real game server on 127.0.0.1 with a free port and its own SQLite file in a temp folder,
/// every log line kept, and account creation limited only loosely so tests can make many players.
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

    /// <param name="settings">Configuration over the test defaults.</param>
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
        var all = new Dictionary<string, string?>
        {
            ["RateLimits:Accounts:PermitLimit"] = "1000000",
            ["Logging:LogLevel:Default"] = "Trace",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            all[key] = value;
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
