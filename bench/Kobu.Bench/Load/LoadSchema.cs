/*
 * Creates a uniquely named PostgreSQL schema and offers a connection string whose search path is
 * that schema, so unqualified table names resolve there. CreateAsync is the way to get an
 * instance, and DisposeAsync drops the schema with its contents, so dispose it after the work
 * using ConnectionString has ended.
 */
namespace Kobu.Bench.Load;

using Kobu.Server.Data;
using Kobu.Server.Data.Postgres;
using Npgsql;

/// <summary>A schema of its own for one load run on a PostgreSQL database, dropped at the end.</summary>
internal sealed class LoadSchema : IAsyncDisposable
{
    private readonly string _admin;
    private readonly string _name;

    private LoadSchema(string admin, string name, string connectionString)
    {
        _admin = admin;
        _name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<LoadSchema> CreateAsync(string database, CancellationToken ct)
    {
        var admin = PostgresConnectionString.Parse(database).ConnectionString;
        // The "N" format gives 32 hex digits without dashes, so the name can stand unquoted in
        // SQL, where an identifier cannot be a parameter.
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
        // This empties the Npgsql pools of the whole process, not just those for this schema.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_name} CASCADE;", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
