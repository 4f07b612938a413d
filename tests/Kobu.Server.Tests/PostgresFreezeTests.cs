namespace Kobu.Server.Tests;

using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using Dapper;
using Kobu.Server.Tests.Support;
using Npgsql;

/// <summary>A PostgreSQL that stops answering (its backends frozen) holds no request past the call's deadline.</summary>
public sealed class PostgresFreezeTests
{
    private const int SigStop = 19;
    private const int SigCont = 18;

    [Fact]
    public async Task WithTheDatabaseFrozenEveryCallAnswersBusyByItsDeadline()
    {
        PostgresDatabase.SkipUnlessAvailable(Store.Postgres);
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Backends are frozen with Linux signals.");
        await using var schema = await PostgresDatabase.CreateSchemaAsync();
        var application = "frozen_" + Guid.NewGuid().ToString("N")[..12];
        var database = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { ApplicationName = application }.ConnectionString;
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Limits:RequestTimeoutSeconds"] = "2",
            ["Database:MaxConnections"] = "2",
            ["Database:BusyTimeoutMs"] = "5000",
        }, store: Store.Postgres, database: database);
        var player = await server.NewPlayerAsync("frozen");
        var game = await server.OpenGameAsync(player);

        // Both of the server's connections are open, so every call lands on a frozen backend or waits for one.
        var backends = new List<int>();
        while (backends.Count < 2)
        {
            await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.ClaimableAsync(player)));
            await using var admin = new NpgsqlConnection(PostgresDatabase.AdminConnectionString);
            backends = [.. await admin.QueryAsync<int>("SELECT pid FROM pg_stat_activity WHERE application_name = @application;", new { application })];
        }

        foreach (var pid in backends)
        {
            Assert.Equal(0, Kill(pid, SigStop));
        }

        try
        {
            var calls = new Func<Task<ApiResponse>>[]
            {
                () => server.SendAsync(HttpMethod.Get, "api/game/claimable", token: player.AccessToken),
                () => server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken),
                () => server.CloseGameAsync(player, game, 10),
                () => server.SignInAsync(player.Username),
                () => server.SendAsync(HttpMethod.Get, "api/game/allPets", token: player.AccessToken),
            };
            var timed = await Task.WhenAll(Enumerable.Range(0, 20).Select(async i =>
            {
                var clock = Stopwatch.StartNew();
                var answer = await calls[i % calls.Length]();
                return (answer, clock.Elapsed, i);
            }));

            Assert.All(timed, call =>
            {
                Assert.True(call.answer.Status == HttpStatusCode.ServiceUnavailable, call.answer.ToString());
                // The deadline is 2 s; what is left over is the server giving the connection up, not another wait.
                Assert.True(call.Elapsed < TimeSpan.FromSeconds(4.5), $"call {call.i % calls.Length} answered after {call.Elapsed.TotalSeconds:F1} s");
            });
        }
        finally
        {
            foreach (var pid in backends)
            {
                Kill(pid, SigCont);
            }
        }

        // Thawed, the server serves again.
        Assert.Equal(0, await server.ClaimableAsync(player));
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
