namespace Kobu.Server.Tests.Support;

/// <summary>
/// A server on a hand-moved clock: one player signed in a day and an hour ago (so that token has
/// expired), another signed in now.
/// </summary>
public sealed class ClockedServerFixture : IAsyncLifetime
{
    private TestServer? _server;

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public TestServer Server => _server ?? throw new InvalidOperationException("The server has not started.");

    public Player Expired { get; private set; } = null!;

    public Player Current { get; private set; } = null!;

    public async ValueTask InitializeAsync()
    {
        _server = await TestServer.StartAsync(clock: Clock);
        Expired = await _server.NewPlayerAsync("stale");
        Clock.Advance(TimeSpan.FromHours(25));
        Current = await _server.NewPlayerAsync("fresh");
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }
}
