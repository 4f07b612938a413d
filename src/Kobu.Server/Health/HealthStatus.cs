using System.Text.Json.Serialization;

namespace Kobu.Server.Health;

internal sealed record HealthStatus(
    string Status,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Message = null);
