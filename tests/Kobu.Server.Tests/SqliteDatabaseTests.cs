/*
 * Checks SqliteDatabase and the stores' migrations against a real database file in a temp folder.
 * Open makes a new SqliteDatabase on the same test.db each time, so within one test a later
 * instance finds what an earlier one stored, as after a server restart. xUnit creates the class
 * anew for each test, which keeps the files of different tests apart.
 */
namespace Kobu.Server.Tests;

using Dapper;
using Kobu.Server.Data;
using Kobu.Server.Data.Sqlite;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

/// <summary>The shared write transaction: writes committed together, yet each one fails alone.</summary>
public sealed class SqliteDatabaseTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task AFailingWriteUndoesOnlyItselfAndTheOthersAreCommitted()
    {
        await using var database = Open();
        await database.WriteAsync(context => context.Connection.Execute("CREATE TABLE t (n INTEGER NOT NULL);", transaction: context.Transaction), TestContext.Current.CancellationToken);

        // Starts 60 writes without awaiting them, so that they can share a transaction; ToList is
        // what makes the lazy Select start them all. Every fifth fails (0, 5, up to 55), which
        // makes 12 failures and 48 rows to keep.
        var writes = Enumerable.Range(0, 60).Select(n => database.WriteAsync(context =>
        {
            // Inserts before the throw below, so a failing write leaves a row that has to be
            // undone.
            context.Statement("INSERT INTO t (n) VALUES ($n);", ("$n", n)).ExecuteNonQuery();
            return n % 5 == 0 ? throw new InvalidOperationException($"write {n} fails") : n;
        }, TestContext.Current.CancellationToken)).ToList();
        // Waits for all writes to end, failed or not. The empty continuations complete normally,
        // whereas WhenAll on the writes themselves would throw here.
        await Task.WhenAll(writes.Select(write => write.ContinueWith(_ => { }, TaskScheduler.Default)));

        for (var n = 0; n < writes.Count; n++)
        {
            if (n % 5 == 0)
            {
                // Awaits the write's own task, which must carry its own exception and not that of
                // another write in the same batch.
                var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => writes[n]);
                Assert.Equal($"write {n} fails", failure.Message);
            }
            else
            {
                Assert.Equal(n, await writes[n]);
            }
        }

        await using var reader = await database.OpenAsync(TestContext.Current.CancellationToken);
        var stored = (await reader.QueryAsync<long>("SELECT n FROM t ORDER BY n;")).ToList();
        Assert.Equal(Enumerable.Range(0, 60).Where(n => n % 5 != 0).Select(n => (long)n), stored);
    }

    [Fact]
    public async Task TheSchemaIsMigratedOnceAndTheJournalIsWal()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 2, 1, 0, 0, 0, TimeSpan.Zero));
        // Migrates twice through separate instances; the second run meets a finished schema and
        // must add no version row.
        for (var start = 0; start < 2; start++)
        {
            await using var database = Open();
            await new SqliteGameStore(database, clock).MigrateAsync(TestContext.Current.CancellationToken);
        }

        await using var check = Open();
        await using var connection = await check.OpenAsync(TestContext.Current.CancellationToken);
        // Expects one row for each version from 1 to LatestVersion, so a skipped or repeated
        // migration shows up.
        Assert.Equal(
            Enumerable.Range(1, SchemaMigrations.LatestVersion).Select(version => (long)version),
            await connection.QueryAsync<long>("SELECT version FROM schema_version ORDER BY version;"));
        // Reads the mode without setting it. WAL is recorded in the database file, so it outlasts
        // the connection that chose it.
        Assert.Equal("wal", await connection.ExecuteScalarAsync<string>("PRAGMA journal_mode;"));
        await using var explain = connection.CreateCommand();
        explain.CommandText =
            "EXPLAIN QUERY PLAN SELECT username, best_score FROM players WHERE best_at IS NOT NULL ORDER BY best_score DESC, best_at, id LIMIT 100;";
        var plan = new List<string>();
        await using (var rows = await explain.ExecuteReaderAsync(TestContext.Current.CancellationToken))
        {
            while (await rows.ReadAsync(TestContext.Current.CancellationToken))
            {
                // Column 3 of SQLite's query plan holds the readable description of the step.
                plan.Add(rows.GetString(3));
            }
        }

        // The board is read off its index alone: no sort, no visit of the table's rows.
        var steps = string.Join(" | ", plan);
        Assert.DoesNotContain("TEMP B-TREE", steps, StringComparison.Ordinal);
        Assert.Contains("COVERING INDEX ix_players_scoreboard", steps, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers both stores, each with its own version table and its own wording in the refusal.
    /// </summary>
    [Theory]
    [InlineData("schema_version", "schema")]
    [InlineData("older_schema_version", "older-service schema")]
    public async Task ADatabaseFromANewerServerIsRefusedAndLeftAsItIs(string versionTable, string schema)
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 2, 1, 0, 0, 0, TimeSpan.Zero));
        await using var database = Open();
        // Plants version 99 in an otherwise empty database, so the version table is the only one
        // there.
        await database.WriteAsync(context => context.Connection.Execute(
            $"CREATE TABLE {versionTable} (version INTEGER NOT NULL PRIMARY KEY, applied_at INTEGER NOT NULL); INSERT INTO {versionTable} VALUES (99, 0);",
            transaction: context.Transaction), TestContext.Current.CancellationToken);

        var migrate = versionTable == "schema_version"
            ? new SqliteGameStore(database, clock).MigrateAsync(TestContext.Current.CancellationToken)
            : new SqliteOlderStore(database, clock).MigrateAsync(TestContext.Current.CancellationToken);
        var refusal = await Assert.ThrowsAsync<InvalidOperationException>(() => migrate);

        Assert.StartsWith($"The database {database.FilePath} has {schema} version 99, newer than this server knows (", refusal.Message, StringComparison.Ordinal);
        await using var connection = await database.OpenAsync(TestContext.Current.CancellationToken);
        // Confirms that the refusal came before any change: still one version row, and still one
        // table in the whole database.
        Assert.Equal(1L, await connection.ExecuteScalarAsync<long>($"SELECT COUNT(*) FROM {versionTable};"));
        Assert.Equal(1L, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table';"));
    }

    private SqliteDatabase Open() => new(Path.Combine(_folder.Path, "test.db"), new DatabaseOptions());
}
