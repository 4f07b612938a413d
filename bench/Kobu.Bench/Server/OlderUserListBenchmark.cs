/*
 * Measures one HTTP request for the user list against a server started inside the benchmark
 * process. SetupAsync fills a temporary data directory through the server's own stores and
 * prepares a client with the API key, UserList repeats the request over that client, and
 * CleanupAsync takes everything down.
 */
namespace Kobu.Bench.Server;

using BenchmarkDotNet.Attributes;
using Kobu.Server.Data;
using Kobu.Server.Data.OlderStore;
using Kobu.Server.Data.Records;
using Kobu.Server.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

/// <summary>
/// The older service's user list over HTTP on loopback, on a SQLite server holding 100,000 accounts
/// of which 1,000 have an older-service score: the best hundred come off the score index.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class OlderUserListBenchmark
{
    private const int Accounts = 100_000;
    private const int Scored = 1_000;

    private string _dataDir = "";
    private RunningServer _server = null!;
    private HttpClient _http = null!;

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _dataDir = Directory.CreateTempSubdirectory("kobu-older-bench-").FullName;
        _server = await ServerHost.StartAsync(new ServerOptions
        {
            DataDir = _dataDir,
            Url = "http://127.0.0.1:0",
            ConfigureLogging = static logging => logging.ClearProviders(),
        });
        var services = _server.Services;
        await services.GetRequiredService<IGameStore>().BulkInsertPlayersAsync(
            [.. Enumerable.Range(0, Accounts).Select(i => new SeedPlayer($"bench_{i}", "not a usable hash", $"bench_wallet_{i}", 0, null))],
            CancellationToken.None);
        var older = services.GetRequiredService<IOlderStore>();
        var at = DateTimeOffset.UnixEpoch;
        for (var i = 0; i < Scored; i++)
        {
            // Both sequences are fixed, so each run gets the same data. The first argument runs
            // from 1 to 96,904 without repeats, and the scores are distinct too: i = 13 gives
            // 1,262 and a score of 2,947.
            await older.SetScoreAsync(1 + (i * 97 % Accounts), (i * 7919) % 100_000, at.AddSeconds(i), CancellationToken.None);
        }

        _http = new HttpClient { BaseAddress = _server.BaseAddress };
        _http.DefaultRequestHeaders.Add("x-api-key", _server.OlderServiceApiKey);
    }

    [Benchmark]
    public async Task<int> UserList()
    {
        using var answer = await _http.GetAsync("older/api/users");
        // Returning the length makes the benchmark read the whole body and use the result.
        return (await answer.Content.ReadAsByteArrayAsync()).Length;
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        // The order matters: the directory goes last, after the server that keeps its data there
        // is disposed.
        _http.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }
}
