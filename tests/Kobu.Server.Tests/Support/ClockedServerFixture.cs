namespace Kobu.Server.Tests.Support;

/// <summary>
/// A server on a hand-moved clock: one player signed in a day and an hour ago (so that token has
/// expired), another signed in now.
/// </summary>
public abstract class ClockedServerFixture(Store store) : IAsyncLifetime
{
    private TestServer? server;

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public TestServer Server
    {
        get
        {
            PostgresDatabase.SkipUnlessAvailable(store);
            return server ?? throw new InvalidOperationException("The server has not started.");
        }
    }

    private Player? expired;
    private Player? current;

    public Player Expired => Server is not null ? expired! : null!;

    public Player Current => Server is not null ? current! : null!;

    public async ValueTask InitializeAsync()
    {
        if (store == Store.Postgres && !PostgresDatabase.IsAvailable)
        {
            return;
        }

        server = await TestServer.StartAsync(clock: Clock, store: store);
        expired = await server.NewPlayerAsync("stale");
        Clock.Advance(TimeSpan.FromHours(25));
        current = await server.NewPlayerAsync("fresh");
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }
}
