namespace Kobu.Server.Hosting;

using Microsoft.AspNetCore.Builder;

/// <summary>A started server; disposing it stops it and releases its database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _disposed;

    internal RunningServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The address actually bound, for example http://127.0.0.1:8080/.</summary>
    public Uri BaseAddress { get; }

    internal IServiceProvider Services => _app.Services;

    /// <summary>The database in use: the SQLite file, or the PostgreSQL address without its password.</summary>
    public string Database => _app.Services.GetRequiredService<Kobu.Server.Data.IGameStore>().Description;

    /// <summary>The older account service's API key, for a game that hosts this server and calls that service.</summary>
    public string OlderServiceApiKey => _app.Services.GetRequiredService<Older.OlderApiKey>().Value;

    /// <summary>Completes when the server stops, by a process signal or by <see cref="DisposeAsync"/>.</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        await _app.StopAsync(CancellationToken.None);
        await _app.DisposeAsync();
    }
}
