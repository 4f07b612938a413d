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

    private TempFolder? _ownedSongs;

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
        // Most tests close games as a scripted client, without replays, under the plausibility rules
        // (a test default; the judge's own tests take it away with a null value). Those rules take no win without song data: a test that names no songs gets one song that
        // bounds nothing it plays (10,000,000 points at most, no shortest run).
        TempFolder? ownedSongs = null;
        if (songsDir is null)
        {
            ownedSongs = new TempFolder("kobu-songs");
            await File.WriteAllTextAsync(Path.Combine(ownedSongs.Path, "songs.json"),
                """[{"name": "Any", "singer": "Anyone", "file": "any.mp3", "notes": 200000, "seconds": 0}]""");
            songsDir = ownedSongs.Path;
        }
        if (connection is not null)
        {
            all["Database:ConnectionString"] = connection;
        }

        try
        {
            return new TestServer(
                await LocalServer.StartAsync(all, clock, songsDir, dataDir, TestContext.Current.CancellationToken), schema, connection)
            {
                _ownedSongs = ownedSongs,
            };
        }
        catch
        {
            ownedSongs?.Dispose();
            if (schema is not null)
            {
                await schema.DisposeAsync();
            }

            throw;
        }
    }

    /// <summary>A verified win of the player's, planted in the database: what a judged close would have left.</summary>
    public async Task PlantVerifiedWinAsync(string username, int score)
    {
        await QueryAsync<int>(
            """
            INSERT INTO games (player_id, pet_id, token_id, status, score, opened_at, closed_at, verified, chart)
            SELECT p.id, pets.id, pets.token_id, 'win', @score, 0, 0, 1, 'planted'
            FROM players p JOIN pets ON pets.player_id = p.id WHERE p.username = @username
            LIMIT 1;
            """,
            new { username, score });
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
        _ownedSongs?.Dispose();
        if (_ownedSchema is not null)
        {
            await _ownedSchema.DisposeAsync();
        }
    }
}
