namespace Kobu.Server.Tests.Support;

using Kobu.Server.Data.Postgres;
using Npgsql;

/// <summary>
/// The PostgreSQL server the tests may use, named by KOBU_TEST_POSTGRESQL (a connection string;
/// .ci/run starts a throwaway cluster and sets it). Each test server gets a schema of its own,
/// dropped when it is done, so tests never see each other's data.
/// </summary>
public static class PostgresDatabase
{
    public const string Variable = "KOBU_TEST_POSTGRESQL";

    public const string SkipMessage =
        "PostgreSQL is not set up, so this half of the server tests is skipped: set " + Variable +
        " to a connection string of a throwaway database (.ci/run installs PostgreSQL and starts one).";

    public static string? AdminConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    public static bool IsAvailable => AdminConnectionString is not null;

    /// <summary>Skips the calling test, with the message, when there is no PostgreSQL to run it on.</summary>
    public static void SkipUnlessAvailable(Store store)
    {
        if (store == Store.Postgres)
        {
            Assert.SkipUnless(IsAvailable, SkipMessage);
        }
    }

    /// <summary>A new empty schema and the connection string that works in it.</summary>
    public static async Task<PostgresSchema> CreateSchemaAsync()
    {
        var admin = AdminConnectionString ?? throw new InvalidOperationException(SkipMessage);
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {name};", connection);
            await create.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = name };
        return new PostgresSchema(name, builder.ConnectionString);
    }

    public static async Task DropSchemaAsync(string name)
    {
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {name} CASCADE;", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
