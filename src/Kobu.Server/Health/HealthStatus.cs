namespace Kobu.Server.Health;

using System.Text.Json.Serialization;

internal sealed record HealthStatus(
    string Status,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Message = null);
