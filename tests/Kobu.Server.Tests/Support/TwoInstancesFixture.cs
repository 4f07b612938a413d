/*
 * Starts two server processes on one new PostgreSQL schema, each with its own temp folder, so
 * tests can check what the instances share through the database. Without PostgreSQL nothing is
 * started, and reading A skips the test.
 */
namespace Kobu.Server.Tests.Support;

using Kobu.Server.Data.Postgres;
using Kobu.Testing;

/// <summary>Two standalone server processes on one PostgreSQL schema, as two machines behind a balancer would be.</summary>
public sealed class TwoInstancesFixture : IAsyncLifetime
{
    private readonly TempFolder _first = new();
    private readonly TempFolder _second = new();
    private PostgresSchema? _schema;
    private ProcessServer? _a;
    private ProcessServer? _b;

    public ProcessServer A
    {
        get
        {
            PostgresDatabase.SkipUnlessAvailable(Store.Postgres);
            return _a ?? throw new InvalidOperationException("The servers have not started.");
        }
    }

    /// <summary>
    /// Has no skip check of its own, so a test should read A first; without PostgreSQL, B throws.
    /// </summary>
    public ProcessServer B => _b ?? throw new InvalidOperationException("The servers have not started.");

    public async ValueTask InitializeAsync()
    {
        if (!PostgresDatabase.IsAvailable)
        {
            return;
        }

        _schema = await PostgresDatabase.CreateSchemaAsync();
        // Started together, as a deployment would: the migration runs once under its lock.
        var starting = new[] { _first, _second }.Select(folder => ProcessServer.StartAsync(
            folder.Path, _schema.ConnectionString, "--RateLimits:Lockout:FreeFailures", "3", "--RateLimits:Lockout:FirstLockSeconds", "600"));
        // Keeps the order of the folders, so A runs on _first and B on _second.
        var servers = await Task.WhenAll(starting);
        (_a, _b) = (servers[0], servers[1]);
    }

    public async ValueTask DisposeAsync()
    {
        // Ends both processes before dropping the schema they use and deleting their folders.
        _a?.Dispose();
        _b?.Dispose();
        if (_schema is not null)
        {
            await _schema.DisposeAsync();
        }

        _first.Dispose();
        _second.Dispose();
    }
}
