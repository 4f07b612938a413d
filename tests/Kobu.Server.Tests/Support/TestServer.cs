using Kobu.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Kobu.Server.Tests.Support;

/// <summary>
/// The real server on 127.0.0.1 with a free port and its own database (a SQLite file, or a fresh
/// PostgreSQL schema), and a client for it. Limits meant for the public (run length, writes per
/// player, sign-ins per address) are relaxed unless a test sets them.
/// </summary>
public sealed class TestServer : ApiClient, IAsyncDisposable
{
    private readonly TempFolder? ownedDataDir;
    private readonly PostgresSchema? ownedSchema;

    private TestServer(RunningServer server, string dataDir, TempFolder? ownedDataDir, PostgresSchema? ownedSchema, CapturedLog log)
        : base(new HttpClient { BaseAddress = server.BaseAddress })
    {
        Server = server;
        DataDir = dataDir;
        this.ownedDataDir = ownedDataDir;
        this.ownedSchema = ownedSchema;
        Log = log;
    }

    public RunningServer Server { get; }

    public string DataDir { get; }

    public CapturedLog Log { get; }

    /// <summary>The PostgreSQL connection string the server uses; null on SQLite.</summary>
    public string? Database { get; private init; }

    /// <summary>The settings every test server starts with, under the test's own.</summary>
    public static Dictionary<string, string?> RelaxedSettings() => new()
    {
        ["RateLimits:Accounts:PermitLimit"] = "1000000",
        ["RateLimits:Players:PermitLimit"] = "1000000",
        ["Games:MinRunSeconds"] = "0",
        ["Games:MaxOpenGames"] = "1000000",
        ["Logging:LogLevel:Default"] = "Trace",
    };

    /// <summary>
    /// Starts a server. On <see cref="Store.Postgres"/> it gets a new schema unless
    /// <paramref name="database"/> names one to share (a second server on the same data).
    /// </summary>
    public static async Task<TestServer> StartAsync(
        IReadOnlyDictionary<string, string?>? settings = null, TimeProvider? clock = null, string? songsDir = null,
        string? dataDir = null, Store store = Store.Sqlite, string? database = null)
    {
        PostgresDatabase.SkipUnlessAvailable(store);
        var owned = dataDir is null ? new TempFolder() : null;
        var schema = store == Store.Postgres && database is null ? await PostgresDatabase.CreateSchemaAsync() : null;
        var log = new CapturedLog();
        var all = RelaxedSettings();
        if (store == Store.Postgres)
        {
            all["Database:ConnectionString"] = database ?? schema!.ConnectionString;
        }

        // A null value takes a relaxed setting away, so the server's own default holds.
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
            if (schema is not null)
            {
                await schema.DisposeAsync();
            }

            throw;
        }

        return new TestServer(server, dataDir ?? owned!.Path, owned, schema, log)
        {
            Database = database ?? schema?.ConnectionString,
        };
    }

    /// <summary>Runs SQL straight on the server's database, behind its back (to plant a fault or read what is stored).</summary>
    public async Task<List<T>> QueryAsync<T>(string sql, object? parameters = null)
    {
        await using System.Data.Common.DbConnection connection = Database is null
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, "kobu.db")};Pooling=False")
            : new Npgsql.NpgsqlConnection(Database);
        await connection.OpenAsync(TestContext.Current.CancellationToken);
        return [.. await Dapper.SqlMapper.QueryAsync<T>(connection, sql, parameters)];
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        ownedDataDir?.Dispose();
        if (ownedSchema is not null)
        {
            await ownedSchema.DisposeAsync();
        }
    }
}
