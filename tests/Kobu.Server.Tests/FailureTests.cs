namespace Kobu.Server.Tests;

using System.Diagnostics;
using System.Net;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

/// <summary>When the database or its folder fails, the server says what happened instead of crashing or hanging.</summary>
public sealed class FailureTests
{
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not a database", "this is not a database file at all, just some text that is long enough"u8.ToArray() },
        { "truncated", [.. "SQLite format 3\0"u8.ToArray(), 0x10, 0x00, 0x02, 0x02] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public async Task ACorruptOrTruncatedDatabaseStopsTheStartWithOneLineNamingTheFile(string kind, byte[] content)
    {
        using var data = new TempFolder();
        var file = Path.Combine(data.Path, "kobu.db");
        await File.WriteAllBytesAsync(file, content, TestContext.Current.CancellationToken);

        var run = await ServerRun.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", data.Path);
        Assert.True(run.ExitCode == 1, $"{kind}: exit {run.ExitCode}, {run.Errors}");
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file, line, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ADatabaseThatCannotBeOpenedAsAFileStopsTheStartWithOneLine()
    {
        using var data = new TempFolder();
        var file = Path.Combine(data.Path, "kobu.db");
        Directory.CreateDirectory(file);

        var run = await ServerRun.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", data.Path);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file, line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ADataFolderThatCannotBeCreatedStopsTheStartWithOneLine()
    {
        using var data = new TempFolder();
        var blocker = Path.Combine(data.Path, "a-file");
        await File.WriteAllTextAsync(blocker, "in the way", TestContext.Current.CancellationToken);

        var run = await ServerRun.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(blocker, "server"));
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(blocker, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("postgresql://kobu:s3cret-word@127.0.0.1:1/kobu", "postgresql://127.0.0.1:1/kobu")]
    [InlineData("postgresql://kobu:s3cret-word@/kobu", "postgresql://user:password@host:port/database")]
    [InlineData("Host=127.0.0.1;Port=1;Username=kobu;Password=s3cret-word;Bogus Key=1", "neither postgresql://")]
    public async Task AnUnusableDatabaseAddressStopsTheStartWithOneLineAndNoPassword(string database, string named)
    {
        using var data = new TempFolder();
        var run = await ServerRun.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", data.Path, "--database", database);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cret", run.Errors + run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ADatabaseRoleWithoutRightsStopsTheStartWithOneLine()
    {
        PostgresDatabase.SkipUnlessAvailable(Store.Postgres);
        await using var schema = await PostgresDatabase.CreateSchemaAsync();
        var role = "r_" + Guid.NewGuid().ToString("N")[..16];
        await using var admin = new Npgsql.NpgsqlConnection(PostgresDatabase.AdminConnectionString);
        await admin.OpenAsync(TestContext.Current.CancellationToken);
        await using (var create = new Npgsql.NpgsqlCommand($"CREATE ROLE {role} LOGIN; GRANT USAGE ON SCHEMA {schema.Name} TO {role};", admin))
        {
            await create.ExecuteNonQueryAsync(TestContext.Current.CancellationToken);
        }

        try
        {
            using var data = new TempFolder();
            var database = new Npgsql.NpgsqlConnectionStringBuilder(schema.ConnectionString) { Username = role }.ConnectionString;
            var run = await ServerRun.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", data.Path, "--database", database);
            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.True(line.Contains("permission denied", StringComparison.Ordinal), line);
        }
        finally
        {
            Npgsql.NpgsqlConnection.ClearAllPools();
            await using var drop = new Npgsql.NpgsqlCommand($"REVOKE ALL ON SCHEMA {schema.Name} FROM {role}; DROP ROLE IF EXISTS {role};", admin);
            await drop.ExecuteNonQueryAsync(TestContext.Current.CancellationToken);
        }
    }

    [Fact]
    public async Task ASecondServerOnTheSameDataFolderRefusesToStart()
    {
        using var data = new TempFolder();
        await using var first = await TestServer.StartAsync(dataDir: data.Path);

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(dataDir: data.Path));
        Assert.Contains("Another server is using the database", refused.Message, StringComparison.Ordinal);
        var run = await ServerRun.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", data.Path);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Another server is using the database", run.Errors, StringComparison.Ordinal);
        // The first one serves on.
        Assert.Equal(HttpStatusCode.OK, (await first.SendAsync(HttpMethod.Get, "health/ready")).Status);
    }

    [Fact]
    public async Task TheDatabaseAndItsFolderAreTheServersUsersOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix file modes only.");
            return;
        }

        using var parent = new TempFolder();
        var data = Path.Combine(parent.Path, "fresh");
        await using var server = await TestServer.StartAsync(dataDir: data);
        await server.NewPlayerAsync();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        foreach (var file in Directory.GetFiles(data, "kobu.db*"))
        {
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }
    }

    [Fact]
    public async Task ALockedDatabaseAnswersBusyWithRetryAfterWithinTheBoundedWait()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Database:BusyTimeoutMs"] = "1000" });
        var player = await server.NewPlayerAsync();
        var game = await server.OpenGameAsync(player);

        // Another process holds the write lock.
        await using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.DataDir, "kobu.db")};Pooling=False");
        await holder.OpenAsync(TestContext.Current.CancellationToken);
        await using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE;";
            await begin.ExecuteNonQueryAsync(TestContext.Current.CancellationToken);
        }

        var clock = Stopwatch.StartNew();
        using var request = new HttpRequestMessage(HttpMethod.Put, "api/game/complete_game")
        {
            Content = System.Net.Http.Json.JsonContent.Create(new { game_id = game, id = player.PetId, score = 10, game_status = "win" }),
        };
        request.Headers.Authorization = new("Bearer", player.AccessToken);
        using var busy = await server.Client.SendAsync(request, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.NotNull(busy.Headers.RetryAfter?.Delta);
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.SendAsync(HttpMethod.Get, "health/ready")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "health/live")).Status);

        await using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK;";
            await rollback.ExecuteNonQueryAsync(TestContext.Current.CancellationToken);
        }

        // Nothing was lost: the close goes through once the lock is gone.
        Assert.Equal(HttpStatusCode.OK, (await server.CloseGameAsync(player, game, 10)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "health/ready")).Status);
    }

    [Fact]
    public async Task AWriteQueuedPastItsCallsDeadlineIsWithdrawnAndAnsweredBusy()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Database:BusyTimeoutMs"] = "8000",
            ["Limits:RequestTimeoutSeconds"] = "1",
        });
        var player = await server.NewPlayerAsync();
        await using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.DataDir, "kobu.db")};Pooling=False");
        await holder.OpenAsync(TestContext.Current.CancellationToken);
        await using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE;";
            await begin.ExecuteNonQueryAsync(TestContext.Current.CancellationToken);
        }

        // The first open holds the writer in the lock's wait; the next ones queue behind it.
        var first = server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken);
        await Task.Delay(300, TestContext.Current.CancellationToken);
        var queued = Task.WhenAll(Enumerable.Range(0, 5).Select(_ =>
            server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken)));

        Assert.Same(queued, await Task.WhenAny(first, queued));
        Assert.All(await queued, answer => Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await first).Status);

        await using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK;";
            await rollback.ExecuteNonQueryAsync(TestContext.Current.CancellationToken);
        }

        // Withdrawn writes never run later: only the open made now is stored.
        await server.OpenGameAsync(player);
        Assert.Equal([1L], await server.QueryAsync<long>("SELECT COUNT(*) FROM games;"));
    }

    [Fact]
    public async Task AFullWriteQueueAnswersBusyNeverAFault()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Database:MaxQueuedWrites"] = "1" });
        var player = await server.NewPlayerAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ =>
            server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = player.PetId }, player.AccessToken)));
        Assert.All(answers, answer => Assert.True(answer.Status is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, answer.ToString()));
        Assert.Contains(answers, answer => answer.Status == HttpStatusCode.ServiceUnavailable);
        Assert.Contains(answers, answer => answer.Status == HttpStatusCode.OK);
    }
}
