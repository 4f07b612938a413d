/*
 * Kills a real server process under load and checks that no close it had confirmed is lost. Eight
 * workers open and close games until enough closes are answered, then the process is killed and a
 * second one starts on the same data. Two shared bags record the outcome: games whose close was
 * sent and games whose close was answered. The restarted server's total must lie between the two,
 * and closing every sent game again must bring it to exactly one reward per game.
 */
namespace Kobu.Server.Tests;

using System.Collections.Concurrent;
using System.Net;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

public abstract class DurabilityTests(Store store)
{
    private const int Workers = 8;
    /// <summary>
    /// Enough confirmed closes to make the check meaningful, with all workers still writing when
    /// the kill comes.
    /// </summary>
    private const int AnsweredBeforeKill = 60;

    [Fact]
    public async Task EveryAnsweredCloseSurvivesTheServerProcessBeingKilled()
    {
        PostgresDatabase.SkipUnlessAvailable(store);
        using var data = new TempFolder();
        // Created outside both server blocks, so the schema outlives the killed process and is
        // dropped only at the end.
        await using var schema = store == Store.Postgres ? await PostgresDatabase.CreateSchemaAsync() : null;
        var answered = new ConcurrentBag<string>();
        var sent = new ConcurrentBag<string>();
        Player player;
        using (var server = await ProcessServer.StartAsync(data.Path, schema?.ConnectionString))
        {
            player = await server.NewPlayerAsync("durable");
            // Without this option, the worker that completes the task could run the test's
            // continuation, kill included, on its own thread.
            var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            using var stop = new CancellationTokenSource();

            async Task CloseGamesAsync()
            {
                // Runs until the server is gone: every request after the kill fails.
                while (!stop.IsCancellationRequested)
                {
                    string gameId;
                    try
                    {
                        gameId = await server.OpenGameAsync(player);
                        // Recorded before the close is sent: a game whose reply is lost must still
                        // count as possibly closed.
                        sent.Add(gameId);
                        var closed = await server.CloseGameAsync(player, gameId, 100);
                        Assert.Equal(HttpStatusCode.OK, closed.Status);
                    }
                    catch (HttpRequestException)
                    {
                        return;
                    }

                    // Reached only after a reply with status 200, so each entry here is a promise
                    // the server has made.
                    answered.Add(gameId);
                    if (answered.Count >= AnsweredBeforeKill)
                    {
                        enough.TrySetResult();
                    }
                }
            }

            var workers = Enumerable.Range(0, Workers).Select(_ => Task.Run(CloseGamesAsync)).ToArray();
            await enough.Task.WaitAsync(TimeSpan.FromSeconds(120), TestContext.Current.CancellationToken);
            // The workers are still sending at this point; their next request fails and ends them.
            await server.KillAsync();
            await Task.WhenAll(workers).WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
            stop.Cancel();
        }

        Assert.True(answered.Count >= AnsweredBeforeKill);
        using (var restarted = await ProcessServer.StartAsync(data.Path, schema?.ConnectionString))
        {
            // The session survived too: the token from before the kill still works.
            var total = await restarted.ClaimableAsync(player);
            // With 60 answered and 63 sent, for example, the total must lie between 600000 and
            // 630000.
            Assert.InRange(total, 10000L * answered.Count, 10000L * sent.Count);
            // A remainder would mean a reward was only partly written.
            Assert.Equal(0, total % 10000);

            foreach (var gameId in answered)
            {
                // A conflict shows the close itself was kept, not just the reward, so it can't be
                // paid twice.
                var again = await restarted.CloseGameAsync(player, gameId, 100);
                Assert.Equal(HttpStatusCode.Conflict, again.Status);
            }

            // A close in flight at the kill is either all there or not there at all.
            foreach (var gameId in sent.Except(answered))
            {
                var again = await restarted.CloseGameAsync(player, gameId, 100);
                Assert.True(again.Status is HttpStatusCode.OK or HttpStatusCode.Conflict, again.ToString());
            }

            // Each sent game is now closed, either before the kill or just above, and must have
            // paid once.
            Assert.Equal(10000L * sent.Count, await restarted.ClaimableAsync(player));
            await restarted.KillAsync();
        }

        if (store != Store.Sqlite)
        {
            return;
        }

        // Opened after the server is gone. Without pooling the file handle is released on dispose,
        // so the folder can be deleted.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data.Path, "kobu.db")};Pooling=False");
        await connection.OpenAsync(TestContext.Current.CancellationToken);
        await using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check;";
        Assert.Equal("ok", await check.ExecuteScalarAsync(TestContext.Current.CancellationToken));
    }
}

public sealed class DurabilityTestsOnSqlite() : DurabilityTests(Store.Sqlite);

public sealed class DurabilityTestsOnPostgres() : DurabilityTests(Store.Postgres);
