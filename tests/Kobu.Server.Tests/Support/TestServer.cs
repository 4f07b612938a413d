using Kobu.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Kobu.Server.Tests.Support;

/// <summary>The real server on 127.0.0.1 with a free port and its own SQLite file, and a client for it.</summary>
public sealed class TestServer : ApiClient, IAsyncDisposable
{
    private readonly TempFolder? ownedDataDir;

    private TestServer(RunningServer server, string dataDir, TempFolder? ownedDataDir, CapturedLog log)
        : base(new HttpClient { BaseAddress = server.BaseAddress })
    {
        Server = server;
        DataDir = dataDir;
        this.ownedDataDir = ownedDataDir;
        Log = log;
    }

    public RunningServer Server { get; }

    public string DataDir { get; }

    public CapturedLog Log { get; }

    public static async Task<TestServer> StartAsync(
        IReadOnlyDictionary<string, string?>? settings = null, TimeProvider? clock = null, string? songsDir = null,
        string? dataDir = null)
    {
        var owned = dataDir is null ? new TempFolder() : null;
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

        RunningServer server;
        try
        {
            server = await ServerHost.StartAsync(new ServerOptions
            {
                DataDir = dataDir ?? owned!.Path,
                Url = "http://127.0.0.1:0",
                SongsDir = songsDir ?? Path.Combine(owned?.Path ?? dataDir!, "no-songs"),
                Settings = all,
                Clock = clock,
                ConfigureLogging = logging =>
                {
                    logging.ClearProviders();
                    logging.AddProvider(log);
                },
            }, TestContext.Current.CancellationToken);
        }
        catch
        {
            owned?.Dispose();
            throw;
        }

        return new TestServer(server, dataDir ?? owned!.Path, owned, log);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        ownedDataDir?.Dispose();
    }
}
