/*
 * Binds the server's settings classes to their configuration sections and attaches the rules their
 * values must meet. Each block is one chain: AddOptions, BindConfiguration with the class's own
 * Section, a Validate per rule, then ValidateOnStart, which runs the rules as the host starts
 * instead of at the first read. Text that cannot be converted to a property's type already fails
 * in the binding, before any rule sees it.
 */
namespace Kobu.Server.Hosting;

using Kobu.Server.Data;
using Kobu.Server.Games;
using Kobu.Server.Http;
using Kobu.Server.Pets;
using Kobu.Server.Security;
using Kobu.Server.Songs;

/// <summary>
/// Every configuration section the server reads, bound and checked the same way: a bad value stops
/// the start with its key, instead of failing each request that reads it.
/// </summary>
internal static class ServerOptionsRegistration
{
    /// <summary>
    /// Only registers; no value is read or checked during this call. The rules of one options type
    /// all run and their failures are reported together, so a single failed start can name several
    /// bad keys of a section.
    /// </summary>
    public static IServiceCollection AddServerOptions(this IServiceCollection services)
    {
        // BusyTimeoutMs may be 0, while the queue and the connections need room for at least one.
        // Which Synchronous names count is decided by SynchronousIsKnown in the options class, so
        // the names in this message must be kept equal to it by hand.
        services.AddOptions<DatabaseOptions>()
            .BindConfiguration(DatabaseOptions.Section)
            .Validate(db => db.SynchronousIsKnown, $"{DatabaseOptions.Section}:{nameof(DatabaseOptions.Synchronous)} must be Normal, Full or Extra.")
            .Validate(db => db.BusyTimeoutMs >= 0, $"{DatabaseOptions.Section}:{nameof(DatabaseOptions.BusyTimeoutMs)} must be 0 or more.")
            .Validate(db => db.MaxQueuedWrites > 0, $"{DatabaseOptions.Section}:{nameof(DatabaseOptions.MaxQueuedWrites)} must be above 0.")
            .Validate(db => db.MaxConnections > 0, $"{DatabaseOptions.Section}:{nameof(DatabaseOptions.MaxConnections)} must be above 0.")
            .ValidateOnStart();

        // Zero is refused for both lifetimes: OlderBearer takes a session only while its expiry is
        // later than the clock, so a token without a lifetime would be refused from the moment it
        // was issued.
        services.AddOptions<TokenOptions>()
            .BindConfiguration(TokenOptions.Section)
            .Validate(tokens => tokens.LifetimeHours > 0, $"{TokenOptions.Section}:{nameof(TokenOptions.LifetimeHours)} must be above 0.")
            .Validate(tokens => tokens.RefreshLifetimeDays > 0, $"{TokenOptions.Section}:{nameof(TokenOptions.RefreshLifetimeDays)} must be above 0.")
            .ValidateOnStart();

        // MinRunSeconds may be left unset, and the rule must say so: a plain ">= 0" is false for
        // null and would stop a server that never set it. Unset and 0 pass, -1 does not.
        services.AddOptions<GameRules>()
            .BindConfiguration(GameRules.Section)
            .Validate(rules => rules.WinReward >= 0, $"{GameRules.Section}:{nameof(GameRules.WinReward)} must be 0 or more.")
            .Validate(rules => rules.MaxScore >= 0, $"{GameRules.Section}:{nameof(GameRules.MaxScore)} must be 0 or more.")
            .Validate(rules => rules.PointsPerNote > 0, $"{GameRules.Section}:{nameof(GameRules.PointsPerNote)} must be above 0.")
            .Validate(rules => rules.RunToleranceSeconds >= 0, $"{GameRules.Section}:{nameof(GameRules.RunToleranceSeconds)} must be 0 or more.")
            .Validate(rules => rules.MinRunSeconds is null or >= 0, $"{GameRules.Section}:{nameof(GameRules.MinRunSeconds)} must be 0 or more.")
            .Validate(rules => rules.MaxOpenGames > 0, $"{GameRules.Section}:{nameof(GameRules.MaxOpenGames)} must be above 0.")
            .Validate(rules => rules.OpenGameHours > 0, $"{GameRules.Section}:{nameof(GameRules.OpenGameHours)} must be above 0.")
            .ValidateOnStart();

        // PostConfigure runs after binding and before validation, so AreValid judges the designs
        // from both forms together. The indexer returns only text stored directly at the key;
        // designs given as indexed children ("Designs:0", "Designs:1") make it null, which
        // AddCommaForm has to accept.
        services.AddOptions<PetOptions>()
            .BindConfiguration(PetOptions.Section)
            .PostConfigure<IConfiguration>((pets, config) => pets.AddCommaForm(config[PetOptions.DesignsKey]))
            .Validate(pets => pets.AreValid, $"{PetOptions.DesignsKey} must list design numbers above 0.")
            .ValidateOnStart();

        // Bound apart from the player limits below, so the two can be tuned separately; a rule
        // changed here does not reach that block.
        services.AddOptions<AccountRateLimitOptions>()
            .BindConfiguration(AccountRateLimitOptions.Section)
            .Validate(limits => limits.PermitLimit > 0, $"{AccountRateLimitOptions.Section}:{nameof(AccountRateLimitOptions.PermitLimit)} must be above 0.")
            .Validate(limits => limits.WindowSeconds > 0, $"{AccountRateLimitOptions.Section}:{nameof(AccountRateLimitOptions.WindowSeconds)} must be above 0.")
            .ValidateOnStart();

        services.AddOptions<PlayerRateLimitOptions>()
            .BindConfiguration(PlayerRateLimitOptions.Section)
            .Validate(limits => limits.PermitLimit > 0, $"{PlayerRateLimitOptions.Section}:{nameof(PlayerRateLimitOptions.PermitLimit)} must be above 0.")
            .Validate(limits => limits.WindowSeconds > 0, $"{PlayerRateLimitOptions.Section}:{nameof(PlayerRateLimitOptions.WindowSeconds)} must be above 0.")
            .ValidateOnStart();

        // The two lock times are checked as a pair, since each can be fine alone and wrong
        // together: 60 then 30 is refused, 30 then 30 passes. Their names are plain text in the
        // message, so a rename must be repeated there.
        services.AddOptions<LockoutOptions>()
            .BindConfiguration(LockoutOptions.Section)
            .Validate(lockout => lockout.FreeFailures >= 0, $"{LockoutOptions.Section}:{nameof(LockoutOptions.FreeFailures)} must be 0 or more.")
            .Validate(lockout => lockout.FirstLockSeconds > 0 && lockout.LongestLockSeconds >= lockout.FirstLockSeconds,
                $"{LockoutOptions.Section}: FirstLockSeconds must be above 0 and LongestLockSeconds at least as long.")
            .ValidateOnStart();

        services.AddOptions<ProxyOptions>()
            .BindConfiguration(ProxyOptions.Section)
            .Validate(proxies => proxies.AreValid, $"{ProxyOptions.Section}:{nameof(ProxyOptions.Trusted)} must list IP addresses, separated by commas.")
            .ValidateOnStart();

        services.AddOptions<SongOptions>()
            .BindConfiguration(SongOptions.Section)
            .Validate(songs => songs.IsValid, $"{SongOptions.Section}:{nameof(SongOptions.PublicBaseUrl)} must be an http or https address.")
            .ValidateOnStart();

        // RequestTimeoutSeconds is a double, so half a second is accepted; 0 is not.
        services.AddOptions<RequestLimitOptions>()
            .BindConfiguration(RequestLimitOptions.Section)
            .Validate(limits => limits.MaxRequestBodyBytes > 0, $"{RequestLimitOptions.Section}:{nameof(RequestLimitOptions.MaxRequestBodyBytes)} must be above 0.")
            .Validate(limits => limits.RequestTimeoutSeconds > 0, $"{RequestLimitOptions.Section}:{nameof(RequestLimitOptions.RequestTimeoutSeconds)} must be above 0.")
            .ValidateOnStart();

        // 100,000 rounds was the old setting; fewer would weaken what is stored.
        services.AddOptions<PasswordOptions>()
            .BindConfiguration(PasswordOptions.Section)
            .Validate(passwords => passwords.Iterations >= 100_000, $"{PasswordOptions.Section}:{nameof(PasswordOptions.Iterations)} must be 100000 or more.")
            .ValidateOnStart();
        return services;
    }
}
