namespace Kobu.Server.Tests.Support;

using System.Net;
using System.Text.Json;

/// <summary>An answer of the server: its status and its JSON body (an undefined element when empty).</summary>
public sealed record ApiResponse(HttpStatusCode Status, JsonElement Body, string Text)
{
    public JsonElement Data => Body.GetProperty("data");

    public string Message => Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty("message", out var message)
        ? message.GetString() ?? ""
        : "";

    public override string ToString() => $"{(int)Status} {Text}";
}
