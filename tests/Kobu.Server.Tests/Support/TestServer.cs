namespace Kobu.Server.Tests.Support;

using Kobu.Server.Hosting;
using Kobu.Testing.Servers;

/// <summary>The real server on loopback (see <see cref="LocalServer"/>) with an API client for it.</summary>
public sealed class TestServer : ApiClient, IAsyncDisposable
{
    private readonly LocalServer _local;

    private TestServer(LocalServer local)
        : base(new HttpClient { BaseAddress = local.BaseAddress })
    {
        _local = local;
    }

    public RunningServer Server => _local.Running;

    public string DataDir => _local.DataDir;

    public CapturedLog Log => _local.Log;

    public static async Task<TestServer> StartAsync(
        IReadOnlyDictionary<string, string?>? settings = null, TimeProvider? clock = null, string? songsDir = null,
        string? dataDir = null) =>
        new(await LocalServer.StartAsync(settings, clock, songsDir, dataDir, TestContext.Current.CancellationToken));

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _local.DisposeAsync();
    }
}
