namespace Kobu.Game.Tests.Support;

using Kobu.Server.Hosting;
using Xunit;
using Microsoft.Extensions.Logging;

/// <summary>One real game server on a free loopback port with its own SQLite file, shared by a test class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "kobu-server-" + Guid.NewGuid().ToString("N"));

    public RunningServer Server { get; private set; } = null!;

    public string BaseUrl => Server.BaseAddress.ToString().TrimEnd('/');

    /// <summary>The server's data folder, for the operator commands that work on it.</summary>
    public string DataDir => _dataDir;

    public async ValueTask InitializeAsync()
    {
        Server = await ServerHost.StartAsync(new ServerOptions
        {
            DataDir = _dataDir,
            Url = "http://127.0.0.1:0",
            ConfigureLogging = static l => l.ClearProviders(),
            Settings = new Dictionary<string, string?> { ["RateLimits:Accounts:PermitLimit"] = "100000" },
        });
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
