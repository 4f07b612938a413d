using Kobu.Server.Hosting;
using Kobu.Testing.Servers;

namespace Kobu.Server.Tests.Support;

/// <summary>The real server on loopback (see <see cref="LocalServer"/>) with an API client for it.</summary>
public sealed class TestServer : ApiClient, IAsyncDisposable
{
    private readonly LocalServer local;

    private TestServer(LocalServer local)
        : base(new HttpClient { BaseAddress = local.BaseAddress })
    {
        this.local = local;
    }

    public RunningServer Server => local.Running;

    public string DataDir => local.DataDir;

    public CapturedLog Log => local.Log;

    public static async Task<TestServer> StartAsync(
        IReadOnlyDictionary<string, string?>? settings = null, TimeProvider? clock = null, string? songsDir = null,
        string? dataDir = null) =>
        new(await LocalServer.StartAsync(settings, clock, songsDir, dataDir, TestContext.Current.CancellationToken));

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await local.DisposeAsync();
    }
}
