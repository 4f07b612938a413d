namespace Kobu.Bench.Load;

using System.Diagnostics;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Kobu.Server.Hosting;
using Kobu.Server.Security;
using Kobu.Server.Telemetry;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

/// <summary>
/// Hosts the server on a free loopback port with a throw-away database, seeds it with players and
/// scores, and drives it with concurrent players. Loopback only, bounded in time and in rounds.
/// </summary>
internal static class LoadCommand
{
    public static async Task<int> RunAsync(string[] args)
    {
        LoadOptions options;
        try
        {
            options = LoadOptions.Parse(args);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), "kobu-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            await RunAsync(options, dataDir);
            return 0;
        }
        finally
        {
            // On PostgreSQL the folder is never made.
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static async Task RunAsync(LoadOptions options, string dataDir)
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds + 300));
        // The driver plays as many players as fast as it can: the limits meant for the public would stop it.
        var settings = new Dictionary<string, string?>
        {
            ["RateLimits:Accounts:PermitLimit"] = "1000000",
            ["RateLimits:Players:PermitLimit"] = "1000000",
            ["Games:MinRunSeconds"] = "0",
            ["Games:MaxOpenGames"] = "1000000",
            // A line per request would cost the one core more than some endpoints do, and bury the figures.
            [$"Logging:LogLevel:{RequestLog.Category}"] = "Warning",
        };
        if (options.Synchronous is not null)
        {
            settings["Database:Synchronous"] = options.Synchronous;
        }

        await using var schema = options.Database is null ? null : await LoadSchema.CreateAsync(options.Database, stop.Token);
        if (schema is not null)
        {
            settings["Database:ConnectionString"] = schema.ConnectionString;
        }

        if (options.ServerCpus is { } cpus)
        {
            await RunApartAsync(options, dataDir, settings, cpus, stop.Token);
            return;
        }

        var servers = new List<RunningServer>();
        try
        {
            for (var i = 0; i < options.Instances; i++)
            {
                servers.Add(await ServerHost.StartAsync(InProcess(dataDir, settings), stop.Token));
            }

            Console.WriteLine(string.Join(Environment.NewLine, servers.Select(server =>
                $"server: {server.BaseAddress} (in-process), database {server.Database}, synchronous {options.Synchronous ?? "default (Full)"}")));
            await SeedAsync(servers[0].Services.GetRequiredService<IGameStore>(), options.SeedPlayers, stop.Token);
            using var self = Process.GetCurrentProcess();
            await DriveAsync(options, [.. servers.Select(server => server.BaseAddress)], () =>
            {
                self.Refresh();
                return self.TotalProcessorTime;
            }, "server and driver", stop.Token);
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }

    /// <summary>Seeds through a server in this process, then drives standalone servers held to <paramref name="cpus"/>.</summary>
    private static async Task RunApartAsync(LoadOptions options, string dataDir, Dictionary<string, string?> settings, string cpus, CancellationToken ct)
    {
        await using (var seeding = await ServerHost.StartAsync(InProcess(dataDir, settings), ct))
        {
            Console.WriteLine($"database {seeding.Database}, synchronous {options.Synchronous ?? "default (Full)"}");
            await SeedAsync(seeding.Services.GetRequiredService<IGameStore>(), options.SeedPlayers, ct);
        }

        await using var servers = await ServerProcesses.StartAsync(options.Instances, cpus, dataDir, settings, ct);
        Console.WriteLine(string.Join(Environment.NewLine, servers.Addresses.Select(address =>
            $"server: {address} (standalone process on processors {cpus})")));
        await DriveAsync(options, servers.Addresses, servers.ProcessorTime, "the servers alone", ct);
    }

    private static ServerOptions InProcess(string dataDir, Dictionary<string, string?> settings) => new()
    {
        DataDir = dataDir,
        Url = "http://127.0.0.1:0",
        Settings = settings,
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Error),
    };

    private static async Task DriveAsync(
        LoadOptions options, List<Uri> servers, Func<TimeSpan> processorTime, string measured, CancellationToken ct)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);

        // Players are spread over the instances in turn, as a round-robin balancer would.
        var clients = servers.Select(server => new HttpClient(
                new SocketsHttpHandler { MaxConnectionsPerServer = options.Players, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) })
            .ToList();
        using var disposeClients = new ClientSet(clients);
        var players = Enumerable.Range(0, options.Players)
            .Select(i => new LoadPlayer(clients[i % clients.Count], $"load_{i}", seed: i))
            .ToArray();
        await Task.WhenAll(players.Select(player => player.SignUpAsync(stop.Token)));

        // A short unrecorded warm-up, so the figures are of the running server and not of the JIT.
        foreach (var player in players)
        {
            player.Log.Recording = false;
        }

        await Task.WhenAll(players.Select(player => player.PlayAsync(Deadline(TimeSpan.FromSeconds(1)), 20, stop.Token)));
        foreach (var player in players)
        {
            player.Log.Recording = true;
        }

        Console.WriteLine($"{options.Players} players, {options.Seconds} s, at most {options.MaxRounds} rounds each");
        var cpuBefore = processorTime();
        var run = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(player =>
            Task.Run(() => player.PlayAsync(Deadline(TimeSpan.FromSeconds(options.Seconds)), options.MaxRounds, stop.Token))));
        run.Stop();
        LoadReport.Print(Console.Out, [.. players.Select(player => player.Log)], run.Elapsed, processorTime() - cpuBefore, measured, options);
    }

    /// <summary>Writes the seeded players in one transaction; they share one hash of a password nobody knows.</summary>
    private static async Task SeedAsync(IGameStore store, int count, CancellationToken ct)
    {
        var seeding = Stopwatch.StartNew();
        var hash = new PasswordService(Options.Create(new PasswordOptions())).Hash(Guid.NewGuid().ToString("N"));
        var random = new Random(7);
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var players = Enumerable.Range(0, count)
            .Select(i => new SeedPlayer(
                $"seed_{i}", hash, $"seed_wallet_{i}", random.Next(1_000_000), start.AddSeconds(random.Next(10_000_000))))
            .ToList();
        await store.BulkInsertPlayersAsync(players, ct);
        Console.WriteLine($"seeded {count} players with scores in {seeding.Elapsed.TotalSeconds:F1} s");
    }

    private static long Deadline(TimeSpan after) => Stopwatch.GetTimestamp() + (long)(after.TotalSeconds * Stopwatch.Frequency);
}
