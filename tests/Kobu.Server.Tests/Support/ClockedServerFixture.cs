namespace Kobu.Server.Tests.Support;

/// <summary>
/// A server on a hand-moved clock: one player signed in a day and an hour ago (so that token has
/// expired), another signed in now.
/// </summary>
public abstract class ClockedServerFixture(Store store) : IAsyncLifetime
{
    private TestServer? _server;

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public TestServer Server
    {
        get
        {
            PostgresDatabase.SkipUnlessAvailable(store);
            return _server ?? throw new InvalidOperationException("The server has not started.");
        }
    }

    private Player? _expired;
    private Player? _current;

    public Player Expired => Server is not null ? _expired! : null!;

    public Player Current => Server is not null ? _current! : null!;

    public async ValueTask InitializeAsync()
    {
        if (store == Store.Postgres && !PostgresDatabase.IsAvailable)
        {
            return;
        }

        _server = await TestServer.StartAsync(clock: Clock, store: store);
        _expired = await _server.NewPlayerAsync("stale");
        Clock.Advance(TimeSpan.FromHours(25));
        _current = await _server.NewPlayerAsync("fresh");
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }
}
