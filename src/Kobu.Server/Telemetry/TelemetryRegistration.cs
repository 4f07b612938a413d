namespace Kobu.Server.Telemetry;

using System.Diagnostics.Metrics;
using Kobu.Server.ApiDocs;
using OpenTelemetry.Metrics;

/// <summary>The metrics (OpenTelemetry, scraped by Prometheus at "/metrics" when on) and the per-request log line.</summary>
internal static class TelemetryRegistration
{
    private static readonly string[] Meters =
    [
        ServerMetrics.MeterName,
        "Microsoft.AspNetCore.Hosting",         // request rate and latency per route
        "Microsoft.AspNetCore.Server.Kestrel",  // open and queued connections
        "Microsoft.AspNetCore.RateLimiting",
        "Npgsql",                               // PostgreSQL's pool: open connections, pending requests
    ];

    public static IServiceCollection AddServerTelemetry(this IServiceCollection services, IConfiguration config)
    {
        services.AddSingleton<ServerMetrics>();
        if (MetricsEnabled(config))
        {
            services.AddOpenTelemetry().WithMetrics(metrics =>
            {
                // Every scrape reads the current values: a scraper asks every few seconds, not often enough to need a cache.
                metrics.AddMeter(Meters).AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0);
                ((IDeferredMeterProviderBuilder)metrics).Configure(
                    (provider, builder) => builder.AddView(OnlyThisServer(provider.GetRequiredService<IMeterFactory>())));
            });
        }

        return services;
    }

    /// <summary>First in the pipeline, so the line carries the status the client really got.</summary>
    public static IApplicationBuilder UseRequestLog(this IApplicationBuilder app) => app.UseMiddleware<RequestLog>();

    public static IEndpointRouteBuilder MapMetrics(this IEndpointRouteBuilder routes, IConfiguration config)
    {
        if (MetricsEnabled(config))
        {
            routes.MapPrometheusScrapingEndpoint(ApiDocument.MetricsPath);
        }

        return routes;
    }

    /// <summary>
    /// Meters are matched by name across the whole process, so a second server in it (tests, or a
    /// host running two) would count into this one's scrape; a meter made by another server's factory
    /// is dropped. Meters of no factory (the database driver's) are the process's own and stay.
    /// </summary>
    private static Func<Instrument, MetricStreamConfiguration?> OnlyThisServer(IMeterFactory ours) =>
        instrument => instrument.Meter.Scope is null || ReferenceEquals(instrument.Meter.Scope, ours) ? null : MetricStreamConfiguration.Drop;

    private static bool MetricsEnabled(IConfiguration config)
    {
        var value = config[MetricsOptions.EnabledKey];
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }

        return bool.TryParse(value, out var enabled)
            ? enabled
            : throw new InvalidOperationException($"{MetricsOptions.EnabledKey} must be true or false, not \"{value}\".");
    }
}
