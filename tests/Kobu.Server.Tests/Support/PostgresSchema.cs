namespace Kobu.Server.Tests.Support;

using Kobu.Server.Data.Postgres;

/// <summary>One test's schema on the shared PostgreSQL server; dropping it removes every table in it.</summary>
public sealed record PostgresSchema(string Name, string ConnectionString) : IAsyncDisposable
{
    public async ValueTask DisposeAsync()
    {
        // Pooled connections of a stopped server still sit in the schema; they must go first.
        Npgsql.NpgsqlConnection.ClearAllPools();
        await PostgresDatabase.DropSchemaAsync(Name);
    }
}
