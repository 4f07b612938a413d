namespace Kobu.Server.Older;

using Kobu.Server.Data;
using Kobu.Server.Data.OlderStore;
using Kobu.Server.Data.Postgres;
using Kobu.Server.Data.Sqlite;
using Npgsql;

/// <summary>The older service's services beside the game's, on the same store and accounts.</summary>
internal static class OlderServiceSetup
{
    public static IServiceCollection AddOlderService(this IServiceCollection services, IConfiguration config)
    {
        services.AddSingleton<OlderApiKey>();
        services.AddSingleton<OlderApiKeyFilter>();
        // Its tables live wherever the game's do.
        services.AddSingleton<IOlderStore>(provider => provider.GetService<NpgsqlDataSource>() is { } postgres
            ? new PostgresOlderStore(postgres, provider.GetRequiredService<TimeProvider>())
            : new SqliteOlderStore(provider.GetRequiredService<SqliteDatabase>(), provider.GetRequiredService<TimeProvider>()));
        services.AddSingleton(new OlderServiceOptions { ApiKey = config[OlderServiceOptions.ApiKeySetting] });
        return services;
    }

    /// <summary>Makes the tables and settles the key (kept by the store the first time) before the port opens.</summary>
    public static async Task PrepareOlderServiceAsync(this IServiceProvider services, CancellationToken ct)
    {
        var store = services.GetRequiredService<IOlderStore>();
        await store.MigrateAsync(ct);
        var configured = services.GetRequiredService<OlderServiceOptions>().ApiKey;
        services.GetRequiredService<OlderApiKey>().Use(configured ?? await store.KeepApiKeyAsync(OlderApiKey.Make(), ct));
    }
}
