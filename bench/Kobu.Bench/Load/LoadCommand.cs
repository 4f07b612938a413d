namespace Kobu.Bench.Load;

using System.Diagnostics;
using Kobu.Server.Data;
using Kobu.Server.Hosting;
using Kobu.Server.Security;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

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
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static async Task RunAsync(LoadOptions options, string dataDir)
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds + 300));
        var settings = new Dictionary<string, string?> { ["RateLimits:Accounts:PermitLimit"] = "1000000" };
        if (options.Synchronous is not null)
        {
            settings["Database:Synchronous"] = options.Synchronous;
        }

        await using var server = await ServerHost.StartAsync(new ServerOptions
        {
            DataDir = dataDir,
            Url = "http://127.0.0.1:0",
            Settings = settings,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Error),
        }, stop.Token);
        Console.WriteLine($"server: {server.BaseAddress} (in-process), database in {dataDir}, synchronous {options.Synchronous ?? "default (Full)"}");

        var seeding = Stopwatch.StartNew();
        await SeedAsync(server.Services.GetRequiredService<IGameStore>(), options.SeedPlayers, stop.Token);
        Console.WriteLine($"seeded {options.SeedPlayers} players with scores in {seeding.Elapsed.TotalSeconds:F1} s");

        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Players, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var client = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        var players = Enumerable.Range(0, options.Players)
            .Select(i => new LoadPlayer(client, $"load_{i}", seed: i))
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
        var run = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(player =>
            Task.Run(() => player.PlayAsync(Deadline(TimeSpan.FromSeconds(options.Seconds)), options.MaxRounds, stop.Token))));
        run.Stop();
        LoadReport.Print(Console.Out, [.. players.Select(player => player.Log)], run.Elapsed, options);
    }

    /// <summary>Writes the seeded players in one transaction; they share one hash of a password nobody knows.</summary>
    private static Task SeedAsync(IGameStore store, int count, CancellationToken ct)
    {
        var hash = new PasswordService().Hash(Guid.NewGuid().ToString("N"));
        var random = new Random(7);
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var players = Enumerable.Range(0, count)
            .Select(i => new SeedPlayer(
                $"seed_{i}", hash, $"seed_wallet_{i}", random.Next(1_000_000), start.AddSeconds(random.Next(10_000_000))))
            .ToList();
        return store.BulkInsertPlayersAsync(players, ct);
    }

    private static long Deadline(TimeSpan after) => Stopwatch.GetTimestamp() + (long)(after.TotalSeconds * Stopwatch.Frequency);
}
