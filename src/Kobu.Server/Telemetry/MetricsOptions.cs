namespace Kobu.Server.Telemetry;

/// <summary>
/// The setting "Metrics:Enabled": whether "/metrics" serves Prometheus' scrape. Off inside the game,
/// whose player has no scraper; the standalone program turns it on.
/// </summary>
internal static class MetricsOptions
{
    public const string EnabledKey = "Metrics:Enabled";
}
