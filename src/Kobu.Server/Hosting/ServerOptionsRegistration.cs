using Kobu.Server.Data;
using Kobu.Server.Games;
using Kobu.Server.Pets;
using Kobu.Server.Security;

namespace Kobu.Server.Hosting;

/// <summary>
/// Every configuration section the server reads, bound and checked the same way: a bad value stops
/// the start with its key, instead of failing each request that reads it.
/// </summary>
internal static class ServerOptionsRegistration
{
    public static IServiceCollection AddServerOptions(this IServiceCollection services)
    {
        services.AddOptions<DatabaseOptions>()
            .BindConfiguration(DatabaseOptions.Section)
            .Validate(db => db.SynchronousIsKnown, $"{DatabaseOptions.Section}:{nameof(DatabaseOptions.Synchronous)} must be Normal, Full or Extra.")
            .Validate(db => db.BusyTimeoutMs >= 0, $"{DatabaseOptions.Section}:{nameof(DatabaseOptions.BusyTimeoutMs)} must be 0 or more.")
            .ValidateOnStart();

        services.AddOptions<TokenOptions>()
            .BindConfiguration(TokenOptions.Section)
            .Validate(tokens => tokens.LifetimeHours > 0, $"{TokenOptions.Section}:{nameof(TokenOptions.LifetimeHours)} must be above 0.")
            .ValidateOnStart();

        services.AddOptions<GameRules>()
            .BindConfiguration(GameRules.Section)
            .Validate(rules => rules.WinReward >= 0, $"{GameRules.Section}:{nameof(GameRules.WinReward)} must be 0 or more.")
            .Validate(rules => rules.MaxScore >= 0, $"{GameRules.Section}:{nameof(GameRules.MaxScore)} must be 0 or more.")
            .ValidateOnStart();

        services.AddOptions<PetOptions>()
            .BindConfiguration(PetOptions.Section)
            .PostConfigure<IConfiguration>((pets, config) => pets.AddCommaForm(config[PetOptions.DesignsKey]))
            .Validate(pets => pets.AreValid, $"{PetOptions.DesignsKey} must list design numbers above 0.")
            .ValidateOnStart();

        services.AddOptions<AccountRateLimitOptions>()
            .BindConfiguration(AccountRateLimitOptions.Section)
            .Validate(limits => limits.PermitLimit > 0, $"{AccountRateLimitOptions.Section}:{nameof(AccountRateLimitOptions.PermitLimit)} must be above 0.")
            .Validate(limits => limits.WindowSeconds > 0, $"{AccountRateLimitOptions.Section}:{nameof(AccountRateLimitOptions.WindowSeconds)} must be above 0.")
            .ValidateOnStart();
        return services;
    }
}
