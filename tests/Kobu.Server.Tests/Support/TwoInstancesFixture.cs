namespace Kobu.Server.Tests.Support;

/// <summary>Two standalone server processes on one PostgreSQL schema, as two machines behind a balancer would be.</summary>
public sealed class TwoInstancesFixture : IAsyncLifetime
{
    private readonly TempFolder first = new();
    private readonly TempFolder second = new();
    private PostgresSchema? schema;
    private ProcessServer? a;
    private ProcessServer? b;

    public ProcessServer A
    {
        get
        {
            PostgresDatabase.SkipUnlessAvailable(Store.Postgres);
            return a ?? throw new InvalidOperationException("The servers have not started.");
        }
    }

    public ProcessServer B => b ?? throw new InvalidOperationException("The servers have not started.");

    public async ValueTask InitializeAsync()
    {
        if (!PostgresDatabase.IsAvailable)
        {
            return;
        }

        schema = await PostgresDatabase.CreateSchemaAsync();
        // Started together, as a deployment would: the migration runs once under its lock.
        var starting = new[] { first, second }.Select(folder => ProcessServer.StartAsync(
            folder.Path, schema.ConnectionString, "--RateLimits:Lockout:FreeFailures", "3", "--RateLimits:Lockout:FirstLockSeconds", "600"));
        var servers = await Task.WhenAll(starting);
        (a, b) = (servers[0], servers[1]);
    }

    public async ValueTask DisposeAsync()
    {
        a?.Dispose();
        b?.Dispose();
        if (schema is not null)
        {
            await schema.DisposeAsync();
        }

        first.Dispose();
        second.Dispose();
    }
}
