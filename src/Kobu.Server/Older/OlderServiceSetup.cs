using Kobu.Server.Data;

namespace Kobu.Server.Older;

/// <summary>The older service's services beside the game's, on the same store and accounts.</summary>
internal static class OlderServiceSetup
{
    public static IServiceCollection AddOlderService(this IServiceCollection services, IConfiguration config, string dataDir)
    {
        services.AddSingleton(_ => OlderApiKey.Load(config[OlderServiceOptions.ApiKeySetting], dataDir));
        services.AddSingleton<OlderApiKeyFilter>();
        services.AddSingleton<IOlderStore, SqliteOlderStore>();
        return services;
    }

    /// <summary>Makes the key (kept in the data folder the first time) and the tables before the port opens.</summary>
    public static async Task PrepareOlderServiceAsync(this IServiceProvider services, CancellationToken ct)
    {
        _ = services.GetRequiredService<OlderApiKey>();
        await services.GetRequiredService<IOlderStore>().MigrateAsync(ct);
    }
}
