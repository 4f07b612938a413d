namespace Kobu.Server.Hosting;

using System.Data.Common;
using System.Net;
using Kobu.Server.Data;
using Kobu.Server.Older;
using Kobu.Server.Songs;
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
        WebApplication app;
        try
        {
            // Building reads some settings already (the trusted proxies), so a bad one may stop it here.
            app = ServerApp.Build(options, listen);
        }
        catch (OptionsValidationException invalid)
        {
            throw BadSetting(invalid);
        }

        try
        {
            // Settings are checked before the port opens, so a bad value stops the start with its name.
            ValidateSettings(app.Services);
            await MigrateAsync(app.Services, ct);
            await PrepareOlderServiceAsync(app.Services, ct);
            await app.StartAsync(ct);
            var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First());
            WarnWhenSongLinksCannotWork(app.Services, bound);
            return new RunningServer(app, bound);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>Opens and migrates the store; any failure becomes one line naming the database and the cause.</summary>
    private static async Task MigrateAsync(IServiceProvider services, CancellationToken ct)
    {
        IGameStore store;
        try
        {
            store = services.GetRequiredService<IGameStore>();
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException(ex.Message, ex);
        }

        try
        {
            await store.MigrateAsync(ct);
        }
        catch (Exception ex) when (ex is not OperationCanceledException and not InvalidOperationException)
        {
            throw new InvalidOperationException($"The database {store.Description} cannot be used: {ex.Message}", ex);
        }
    }

    private static async Task PrepareOlderServiceAsync(IServiceProvider services, CancellationToken ct)
    {
        try
        {
            await services.PrepareOlderServiceAsync(ct);
        }
        catch (Exception ex) when (ex is DbException)
        {
            throw new InvalidOperationException(
                $"The database {services.GetRequiredService<IGameStore>().Description} cannot be used: {ex.Message}", ex);
        }
    }

    private static void ValidateSettings(IServiceProvider services)
    {
        try
        {
            services.GetRequiredService<IStartupValidator>().Validate();
        }
        catch (OptionsValidationException invalid)
        {
            throw BadSetting(invalid);
        }
    }

    private static InvalidOperationException BadSetting(OptionsValidationException invalid) =>
        new(string.Join(" ", invalid.Failures), invalid);

    /// <summary>Song links are built from the listening address unless told otherwise; "any address" is no address a player can reach.</summary>
    private static void WarnWhenSongLinksCannotWork(IServiceProvider services, Uri bound)
    {
        if (services.GetRequiredService<IOptions<SongOptions>>().Value.PublicBaseUrl.Length == 0
            && IPAddress.TryParse(bound.Host.Trim('[', ']'), out var address)
            && (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)))
        {
            services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServerHost)).LogWarning(
                "The server listens on every address ({Address}), so song links name none a player can reach: set Songs:PublicBaseUrl.", bound);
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
