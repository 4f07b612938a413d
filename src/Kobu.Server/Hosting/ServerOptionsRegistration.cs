namespace Kobu.Server.Hosting;

using Kobu.Server.Data;
using Kobu.Server.Games;
using Kobu.Server.Http;
using Kobu.Server.Pets;
using Kobu.Server.Security;
using Kobu.Server.Songs;
using Microsoft.Extensions.Options;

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
            .InRange(DatabaseOptions.Section, nameof(DatabaseOptions.BusyTimeoutMs), db => db.BusyTimeoutMs, 0, 600_000)
            .InRange(DatabaseOptions.Section, nameof(DatabaseOptions.MaxQueuedWrites), db => db.MaxQueuedWrites, 1, 1_000_000)
            .InRange(DatabaseOptions.Section, nameof(DatabaseOptions.MaxConnections), db => db.MaxConnections, 1, 1_000)
            .ValidateOnStart();

        services.AddOptions<TokenOptions>()
            .BindConfiguration(TokenOptions.Section)
            .InRange(TokenOptions.Section, nameof(TokenOptions.LifetimeHours), tokens => tokens.LifetimeHours, 0, 8_760, minExcluded: true)
            .InRange(TokenOptions.Section, nameof(TokenOptions.RefreshLifetimeDays), tokens => tokens.RefreshLifetimeDays, 0, 3_650, minExcluded: true)
            .ValidateOnStart();

        services.AddOptions<GameRules>()
            .BindConfiguration(GameRules.Section)
            .InRange(GameRules.Section, nameof(GameRules.WinReward), rules => rules.WinReward, 0, 1_000_000_000)
            .InRange(GameRules.Section, nameof(GameRules.MaxScore), rules => rules.MaxScore, 0, 1_000_000_000)
            .InRange(GameRules.Section, nameof(GameRules.PointsPerNote), rules => rules.PointsPerNote, 1, 1_000_000)
            .InRange(GameRules.Section, nameof(GameRules.RunToleranceSeconds), rules => rules.RunToleranceSeconds, 0, 3_600)
            .InRange(GameRules.Section, nameof(GameRules.MinRunSeconds), rules => rules.MinRunSeconds ?? 0, 0, 86_400)
            .InRange(GameRules.Section, nameof(GameRules.MaxOpenGames), rules => rules.MaxOpenGames, 1, 1_000_000)
            .InRange(GameRules.Section, nameof(GameRules.OpenGameHours), rules => rules.OpenGameHours, 0, 8_760, minExcluded: true)
            .ValidateOnStart();

        services.AddOptions<PetOptions>()
            .BindConfiguration(PetOptions.Section)
            .PostConfigure<IConfiguration>((pets, config) => pets.AddCommaForm(config[PetOptions.DesignsKey]))
            .Validate(pets => pets.AreValid, $"{PetOptions.DesignsKey} must list design numbers from 1 to {PetOptions.MaxDesign}.")
            .ValidateOnStart();

        services.AddOptions<AccountRateLimitOptions>()
            .BindConfiguration(AccountRateLimitOptions.Section)
            .InRange(AccountRateLimitOptions.Section, nameof(AccountRateLimitOptions.PermitLimit), limits => limits.PermitLimit, 1, 1_000_000)
            .InRange(AccountRateLimitOptions.Section, nameof(AccountRateLimitOptions.WindowSeconds), limits => limits.WindowSeconds, 0, 86_400, minExcluded: true)
            .ValidateOnStart();

        services.AddOptions<PlayerRateLimitOptions>()
            .BindConfiguration(PlayerRateLimitOptions.Section)
            .InRange(PlayerRateLimitOptions.Section, nameof(PlayerRateLimitOptions.PermitLimit), limits => limits.PermitLimit, 1, 1_000_000)
            .InRange(PlayerRateLimitOptions.Section, nameof(PlayerRateLimitOptions.WindowSeconds), limits => limits.WindowSeconds, 0, 86_400, minExcluded: true)
            .ValidateOnStart();

        services.AddOptions<LockoutOptions>()
            .BindConfiguration(LockoutOptions.Section)
            .InRange(LockoutOptions.Section, nameof(LockoutOptions.FreeFailures), lockout => lockout.FreeFailures, 0, 1_000)
            .InRange(LockoutOptions.Section, nameof(LockoutOptions.FirstLockSeconds), lockout => lockout.FirstLockSeconds, 0, 86_400, minExcluded: true)
            .InRange(LockoutOptions.Section, nameof(LockoutOptions.LongestLockSeconds), lockout => lockout.LongestLockSeconds, 0, 31_536_000, minExcluded: true)
            .Validate(lockout => lockout.LongestLockSeconds >= lockout.FirstLockSeconds,
                $"{LockoutOptions.Section}:{nameof(LockoutOptions.LongestLockSeconds)} must be at least as long as FirstLockSeconds.")
            .ValidateOnStart();

        services.AddOptions<ProxyOptions>()
            .BindConfiguration(ProxyOptions.Section)
            .Validate(proxies => proxies.AreValid, $"{ProxyOptions.Section}:{nameof(ProxyOptions.Trusted)} must list IP addresses, separated by commas.")
            .ValidateOnStart();

        services.AddOptions<SongOptions>()
            .BindConfiguration(SongOptions.Section)
            .Validate(songs => songs.IsValid, $"{SongOptions.Section}:{nameof(SongOptions.PublicBaseUrl)} must be an http or https address.")
            .ValidateOnStart();

        services.AddOptions<RequestLimitOptions>()
            .BindConfiguration(RequestLimitOptions.Section)
            .InRange(RequestLimitOptions.Section, nameof(RequestLimitOptions.MaxRequestBodyBytes), limits => limits.MaxRequestBodyBytes, 1_024, 16 * 1024 * 1024)
            .InRange(RequestLimitOptions.Section, nameof(RequestLimitOptions.RequestTimeoutSeconds), limits => limits.RequestTimeoutSeconds, 0, 3_600, minExcluded: true)
            .ValidateOnStart();

        // 100,000 rounds was the old setting; fewer would weaken what is stored, far more would stall every sign-in.
        services.AddOptions<PasswordOptions>()
            .BindConfiguration(PasswordOptions.Section)
            .InRange(PasswordOptions.Section, nameof(PasswordOptions.Iterations), passwords => passwords.Iterations, 100_000, 10_000_000)
            .ValidateOnStart();
        return services;
    }

    private static OptionsBuilder<T> InRange<T>(
        this OptionsBuilder<T> builder, string section, string name, Func<T, double> value, double min, double max, bool minExcluded = false)
        where T : class
    {
        var range = new SettingRange($"{section}:{name}", min, max, minExcluded);
        return builder.Validate(options => range.Holds(value(options)), range.Message);
    }
}
