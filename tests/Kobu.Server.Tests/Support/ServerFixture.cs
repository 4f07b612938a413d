namespace Kobu.Server.Tests.Support;

/// <summary>One server shared by the tests of a class; each test makes its own players.</summary>
public abstract class ServerFixture(Store store) : IAsyncLifetime
{
    private TestServer? _server;

    public Store Store => store;

    /// <summary>The server; the calling test is skipped, with the reason, when its store is not set up.</summary>
    public TestServer Server
    {
        get
        {
            PostgresDatabase.SkipUnlessAvailable(store);
            return _server ?? throw new InvalidOperationException("The server has not started.");
        }
    }

    public async ValueTask InitializeAsync()
    {
        if (store == Store.Sqlite || PostgresDatabase.IsAvailable)
        {
            _server = await TestServer.StartAsync(store: store);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }
}
