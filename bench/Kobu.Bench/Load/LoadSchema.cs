using Kobu.Server.Data;
using Npgsql;

namespace Kobu.Bench.Load;

/// <summary>A schema of its own for one load run on a PostgreSQL database, dropped at the end.</summary>
internal sealed class LoadSchema : IAsyncDisposable
{
    private readonly string admin;
    private readonly string name;

    private LoadSchema(string admin, string name, string connectionString)
    {
        this.admin = admin;
        this.name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<LoadSchema> CreateAsync(string database, CancellationToken ct)
    {
        var admin = PostgresConnectionString.Parse(database).ConnectionString;
        var name = "load_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync(ct);
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {name};", connection);
            await create.ExecuteNonQueryAsync(ct);
        }

        return new LoadSchema(admin, name, new NpgsqlConnectionStringBuilder(admin) { SearchPath = name }.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {name} CASCADE;", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
