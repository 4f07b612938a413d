namespace Kobu.Server.Hosting;

using Kobu.Server.Data;
using Kobu.Server.Security;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

/// <summary>Starts the game server in this process: the standalone program and the game both use it.</summary>
public static class ServerHost
{
    /// <summary>
    /// Migrates the database, then listens on <see cref="ServerOptions.Url"/>. When that port is taken
    /// and <see cref="ServerOptions.FallbackToFreePort"/> is set, listens on a free port of the same
    /// address instead; otherwise the <see cref="IOException"/> of the failed bind is thrown.
    /// </summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var listen = ListenAddress.Parse(options.Url);
        try
        {
            return await StartOnAsync(options, listen, ct);
        }
        catch (IOException ex) when (options.FallbackToFreePort && listen.Port != 0 && IsAddressInUse(ex))
        {
            return await StartOnAsync(options, listen.WithPort(0), ct);
        }
    }

    private static async Task<RunningServer> StartOnAsync(ServerOptions options, ListenAddress listen, CancellationToken ct)
    {
        var app = ServerApp.Build(options, listen);
        try
        {
            // Settings are checked before the port opens, so a bad value stops the start with its name.
            _ = app.Services.GetRequiredService<IOptions<TokenOptions>>().Value.Lifetime;
            await app.Services.GetRequiredService<IGameStore>().MigrateAsync(ct);
            await app.StartAsync(ct);
            var bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
            return new RunningServer(app, new Uri(bound));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    private static bool IsAddressInUse(Exception ex)
    {
        for (var current = ex; current is not null; current = current.InnerException)
        {
            if (current is AddressInUseException)
            {
                return true;
            }
        }

        return false;
    }
}
