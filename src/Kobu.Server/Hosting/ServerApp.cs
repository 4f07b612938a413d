namespace Kobu.Server.Hosting;

using System.Text.Json;
using Kobu.Server.Accounts;
using Kobu.Server.ApiDocs;
using Kobu.Server.Data;
using Kobu.Server.Data.Postgres;
using Kobu.Server.Data.Sqlite;
using Kobu.Server.Games;
using Kobu.Server.Health;
using Kobu.Server.Http;
using Kobu.Server.Older;
using Kobu.Server.Pets;
using Kobu.Server.Scoreboard;
using Kobu.Server.Security;
using Kobu.Server.Songs;
using Kobu.Server.Telemetry;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;
using Npgsql;

/// <summary>Builds the web application: services, the request pipeline and every area's routes.</summary>
internal static class ServerApp
{
    public const string DatabaseFile = "kobu.db";

    private static readonly Dictionary<string, string?> Defaults = new()
    {
        ["Logging:LogLevel:Default"] = "Warning",
        [$"Logging:LogLevel:{RequestLog.Category}"] = "Information",
        // The framework's own request lines carry the query string, where a client may put a token; ours do not.
        ["Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics"] = "Warning",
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

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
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

        services.AddServerOptions();

        AddStore(services, config, options);
        services.AddOlderService(config);
        services.AddSingleton<PasswordService>();
        services.AddSingleton<AccountAttemptFilter>();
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

        services.AddServerRateLimits();
        services.AddApiDocument();
        services.AddServerTelemetry(config);

        services.AddOptions<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>().Configure<IOptions<RequestLimitOptions>>(
            (kestrel, limits) => kestrel.Limits.MaxRequestBodySize = limits.Value.MaxRequestBodyBytes);
        services.AddRequestTimeouts();
        services.AddOptions<RequestTimeoutOptions>().Configure<IOptions<RequestLimitOptions>>((timeouts, limits) =>
            timeouts.AddPolicy(RequestLimitOptions.DeadlinePolicy, new RequestTimeoutPolicy
            {
                Timeout = TimeSpan.FromSeconds(limits.Value.RequestTimeoutSeconds),
                TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
                WriteTimeoutResponse = context =>
                {
                    RetryAfter.Set(context.Response, StoreBusyException.RetryAfter);
                    return ErrorResponses.WriteAsync(
                        context, StatusCodes.Status503ServiceUnavailable, "The server is busy. Try again in a moment.", unlessAborted: false);
                },
            }));
    }

    private static void AddStore(IServiceCollection services, IConfiguration config, ServerOptions options)
    {
        var connectionString = config[$"{DatabaseOptions.Section}:{nameof(DatabaseOptions.ConnectionString)}"];
        if (!string.IsNullOrWhiteSpace(connectionString))
        {
            services.AddSingleton(provider =>
            {
                var builder = PostgresConnectionString.Parse(connectionString, PostgresConnectionString.ServerDefaults);
                var db = provider.GetRequiredService<IOptions<DatabaseOptions>>().Value;
                var deadline = provider.GetRequiredService<IOptions<RequestLimitOptions>>().Value.RequestTimeoutSeconds;
                builder.MaxPoolSize = db.MaxConnections;
                // A request waits a bounded time for a connection, then answers "busy".
                builder.Timeout = Math.Max(1, (int)Math.Ceiling(db.BusyTimeoutMs / 1000.0));
                // A cancelled command still waits for the database to confirm, up to its command timeout: against a
                // database that has stopped answering only that timeout ends it, so it must not outlast the call's deadline.
                builder.CommandTimeout = Math.Clamp((int)Math.Ceiling(deadline), 1, Math.Max(5, builder.Timeout * 2));
                builder.CancellationTimeout = 500;
                return new NpgsqlDataSourceBuilder(builder.ConnectionString).Build();
            });
            services.AddSingleton<IGameStore>(provider => new PostgresGameStore(
                provider.GetRequiredService<NpgsqlDataSource>(),
                PostgresConnectionString.Describe(PostgresConnectionString.Parse(connectionString)),
                provider.GetRequiredService<TimeProvider>(),
                provider.GetRequiredService<ServerMetrics>()));
            return;
        }

        var dataDir = Path.GetFullPath(options.DataDir);
        services.AddSingleton(provider => new SqliteDatabase(
            SqliteFiles.Prepare(dataDir, DatabaseFile), provider.GetRequiredService<IOptions<DatabaseOptions>>().Value, exclusive: true,
            provider.GetRequiredService<ServerMetrics>()));
        services.AddSingleton<IGameStore, SqliteGameStore>();
    }

    private static void UsePipeline(WebApplication app)
    {
        app.UseRequestLog();

        // Errors become {"message"} answers; the exception itself goes only to the log.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            StatusCodeSelector = exception => exception switch
            {
                BadHttpRequestException bad => bad.StatusCode,
                _ when StoreFailures.IsUnavailable(exception) => StatusCodes.Status503ServiceUnavailable,
                _ => StatusCodes.Status500InternalServerError,
            },
            ExceptionHandler = context =>
            {
                if (context.Response.StatusCode == StatusCodes.Status503ServiceUnavailable)
                {
                    RetryAfter.Set(context.Response, StoreBusyException.RetryAfter);
                    return ErrorResponses.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "The server is busy. Try again in a moment.");
                }

                return ErrorResponses.WriteAsync(context, context.Response.StatusCode);
            },
        });
        var proxies = app.Services.GetRequiredService<IOptions<ProxyOptions>>().Value;
        if (proxies.AreValid && proxies.TrustedAddresses.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // The defaults trust loopback; only the configured proxies may speak for a client.
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in proxies.TrustedAddresses)
            {
                forwarded.KnownProxies.Add(proxy);
            }

            app.UseForwardedHeaders(forwarded);
        }

        app.UseStatusCodePages(context => ErrorResponses.WriteAsync(context.HttpContext, context.HttpContext.Response.StatusCode));
        app.UseRouting();
        // Before authentication, whose session lookup is a database call that must keep the deadline too.
        app.UseRequestTimeouts();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UsePlayerWriteLimits();

        // Every call has a deadline, so none waits on the database without end.
        var calls = app.MapGroup("");
        calls.WithRequestTimeout(RequestLimitOptions.DeadlinePolicy);
        calls.MapHealth();
        calls.MapAccounts();
        calls.MapPets();
        calls.MapGames();
        calls.MapScoreboard();
        calls.MapSongs();
        calls.MapOlder();
        app.MapApiDocument();
        app.MapMetrics(app.Configuration);
    }
}
