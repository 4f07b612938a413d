namespace Kobu.Server.Health;

internal sealed record HealthStatus(string Status);
