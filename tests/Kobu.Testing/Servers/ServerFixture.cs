namespace Kobu.Testing.Servers;

using Kobu.Server.Hosting;
using Xunit;

/// <summary>One real server with the shipped songs, shared by the tests of a class; each test makes its own players.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private LocalServer? _server;

    public LocalServer Server => _server ?? throw new InvalidOperationException("The server has not started.");

    public string BaseUrl => Server.BaseUrl;

    public async ValueTask InitializeAsync() => _server = await LocalServer.StartAsync(
        songsDir: ServerOptions.DefaultSongsDir(), cancel: TestContext.Current.CancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }
}
