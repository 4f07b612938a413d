namespace Kobu.Server.Hosting;

using System.Text.Json;
using System.Threading.RateLimiting;
using Kobu.Server.Accounts;
using Kobu.Server.Data;
using Kobu.Server.Games;
using Kobu.Server.Health;
using Kobu.Server.Http;
using Kobu.Server.Pets;
using Kobu.Server.Scoreboard;
using Kobu.Server.Security;
using Kobu.Server.Songs;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

/// <summary>Builds the web application: services, the request pipeline and every area's routes.</summary>
internal static class ServerApp
{
    public const string DatabaseFile = "kobu.db";
    public const string MaxRequestBodyKey = "Limits:MaxRequestBodyBytes";
    public const long DefaultMaxRequestBodyBytes = 64 * 1024;

    private static readonly Dictionary<string, string?> Defaults = new()
    {
        ["Logging:LogLevel:Default"] = "Warning",
    };

    public static WebApplication Build(ServerOptions options, ListenAddress listen)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
            Args = [],
        });

        // Only our own keys: a hosting program's settings files and variables must not leak in.
        var config = builder.Configuration;
        config.Sources.Clear();
        config.AddInMemoryCollection(Defaults);
        config.AddEnvironmentVariables("KOBU_");
        config.AddInMemoryCollection(options.Settings);

        builder.Logging.ClearProviders();
        builder.Logging.AddConfiguration(config.GetSection("Logging"));
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        options.ConfigureLogging?.Invoke(builder.Logging);

        var maxBody = config.GetValue(MaxRequestBodyKey, DefaultMaxRequestBodyBytes);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = maxBody;
            kestrel.Listen(listen.Address, listen.Port);
        });

        AddServices(builder.Services, config, options);
        var app = builder.Build();
        UsePipeline(app);
        return app;
    }

    private static void AddServices(IServiceCollection services, IConfiguration config, ServerOptions options)
    {
        if (!options.HandleProcessSignals)
        {
            services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        }

        services.AddSingleton(options.Clock ?? TimeProvider.System);
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower);

        services.Configure<DatabaseOptions>(config.GetSection(DatabaseOptions.Section));
        services.Configure<TokenOptions>(config.GetSection(TokenOptions.Section));
        services.Configure<GameRules>(config.GetSection(GameRules.Section));
        services.AddSingleton(PetOptions.From(config));

        var dataDir = Path.GetFullPath(options.DataDir);
        services.AddSingleton(provider =>
        {
            Directory.CreateDirectory(dataDir);
            return new SqliteDatabase(
                Path.Combine(dataDir, DatabaseFile), provider.GetRequiredService<IOptions<DatabaseOptions>>().Value);
        });
        services.AddSingleton<IGameStore, SqliteGameStore>();
        services.AddSingleton<PasswordService>();
        services.AddSingleton<TokenService>();
        services.AddSingleton<SessionCache>();
        services.AddSingleton<StarterPets>();
        var songsDir = options.SongsDir ?? ServerOptions.DefaultSongsDir();
        services.AddSingleton(provider => new SongLibrary(songsDir, provider.GetRequiredService<ILogger<SongLibrary>>()));

        // The core services only: the full set would bring a data-protection key ring onto the user's disk.
        services.AddWebEncoders();
        services.AddAuthenticationCore(authentication =>
        {
            authentication.DefaultScheme = BearerTokenHandler.SchemeName;
            authentication.AddScheme<BearerTokenHandler>(BearerTokenHandler.SchemeName, null);
        });
        services.AddAuthorization();

        var limits = config.GetSection(AccountRateLimitOptions.Section).Get<AccountRateLimitOptions>() ?? new AccountRateLimitOptions();
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                {
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }

                return new ValueTask(ErrorResponses.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests));
            };
            limiter.AddPolicy(AccountRateLimitOptions.PolicyName, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, limits.PermitLimit),
                    Window = TimeSpan.FromSeconds(Math.Max(0.001, limits.WindowSeconds)),
                    QueueLimit = 0,
                }));
        });
    }

    private static void UsePipeline(WebApplication app)
    {
        // Errors become {"message"} answers; the exception itself goes only to the log.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            StatusCodeSelector = exception => exception is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError,
            ExceptionHandler = context => ErrorResponses.WriteAsync(context, context.Response.StatusCode),
        });
        app.UseStatusCodePages(context => ErrorResponses.WriteAsync(context.HttpContext, context.HttpContext.Response.StatusCode));
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();

        app.MapHealth();
        app.MapAccounts();
        app.MapPets();
        app.MapGames();
        app.MapScoreboard();
        app.MapSongs();
    }
}
