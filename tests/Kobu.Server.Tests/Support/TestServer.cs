namespace Kobu.Server.Tests.Support;

using Kobu.Server.Data.Postgres;
using Kobu.Server.Hosting;
using Kobu.Testing;
using Kobu.Testing.Servers;

/// <summary>
/// The real server on loopback (see <see cref="LocalServer"/>) with an API client for it, on
/// SQLite or on a fresh PostgreSQL schema of its own.
/// </summary>
public sealed class TestServer : ApiClient, IAsyncDisposable
{
    private readonly LocalServer _local;
    private readonly PostgresSchema? _ownedSchema;

    private TestServer(LocalServer local, PostgresSchema? ownedSchema, string? database)
        : base(new HttpClient { BaseAddress = local.BaseAddress })
    {
        _local = local;
        _ownedSchema = ownedSchema;
        Database = database;
    }

    public RunningServer Server => _local.Running;

    public string DataDir => _local.DataDir;

    public CapturedLog Log => _local.Log;

    /// <summary>The PostgreSQL connection string the server uses; null on SQLite.</summary>
    public string? Database { get; }

    /// <summary>
    /// Starts a server. On <see cref="Store.Postgres"/> it gets a new schema unless
    /// <paramref name="database"/> names one to share (a second server on the same data).
    /// </summary>
    public static async Task<TestServer> StartAsync(
        IReadOnlyDictionary<string, string?>? settings = null, TimeProvider? clock = null, string? songsDir = null,
        string? dataDir = null, Store store = Store.Sqlite, string? database = null)
    {
        PostgresDatabase.SkipUnlessAvailable(store);
        var schema = store == Store.Postgres && database is null ? await PostgresDatabase.CreateSchemaAsync() : null;
        var connection = database ?? schema?.ConnectionString;
        var all = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>());
        if (connection is not null)
        {
            all["Database:ConnectionString"] = connection;
        }

        try
        {
            return new TestServer(
                await LocalServer.StartAsync(all, clock, songsDir, dataDir, TestContext.Current.CancellationToken), schema, connection);
        }
        catch
        {
            if (schema is not null)
            {
                await schema.DisposeAsync();
            }

            throw;
        }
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
        await _local.DisposeAsync();
        if (_ownedSchema is not null)
        {
            await _ownedSchema.DisposeAsync();
        }
    }
}
