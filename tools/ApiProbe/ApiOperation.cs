/*
 * Flattens the paths section of an OpenAPI JSON document into one record per path and method. The
 * body schemas remain views into the document given to ReadAll, so it must not be disposed while
 * the records are in use.
 */
namespace Kobu.ApiProbe;

using System.Text.Json;

/// <summary>One operation of the document: what the generated requests are built from.</summary>
internal sealed record ApiOperation(
    string Method, string Path, string Id, string? BodyType, JsonElement? BodySchema, IReadOnlyList<string> PathParameters,
    IReadOnlyList<string> Security, IReadOnlySet<int> Statuses)
{
    public bool Needs(string scheme) => Security.Contains(scheme);

    /// <summary>Every operation of the document, in its order.</summary>
    public static List<ApiOperation> ReadAll(JsonDocument document)
    {
        var operations = new List<ApiOperation>();
        foreach (var path in document.RootElement.GetProperty("paths").EnumerateObject())
        {
            foreach (var operation in path.Value.EnumerateObject())
            {
                string? bodyType = null;
                JsonElement? schema = null;
                if (operation.Value.TryGetProperty("requestBody", out var body))
                {
                    // Only the first listed content type is kept; a body with an empty content
                    // object throws here.
                    var content = body.GetProperty("content").EnumerateObject().First();
                    bodyType = content.Name;
                    schema = content.Value.GetProperty("schema");
                }

                var parameters = operation.Value.TryGetProperty("parameters", out var list)
                    ? list.EnumerateArray().Where(p => p.GetProperty("in").GetString() == "path").Select(p => p.GetProperty("name").GetString()!).ToList()
                    : [];
                // Alternative and combined requirements flatten into the same set of names:
                // [{a},{b}] and [{a,b}] both give a and b.
                var security = operation.Value.TryGetProperty("security", out var requirements)
                    ? requirements.EnumerateArray().SelectMany(r => r.EnumerateObject().Select(s => s.Name)).Distinct().ToList()
                    : [];
                // Response keys must be plain numbers; "default" or "4XX" would throw a
                // FormatException.
                var statuses = operation.Value.GetProperty("responses").EnumerateObject()
                    .Select(response => int.Parse(response.Name, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
                // Without an operationId the method and path stand in for it, such as
                // "get/api/songs".
                operations.Add(new ApiOperation(
                    operation.Name.ToUpperInvariant(), path.Name,
                    operation.Value.TryGetProperty("operationId", out var id) ? id.GetString()! : operation.Name + path.Name,
                    bodyType, schema, parameters, security, statuses));
            }
        }

        return operations;
    }
}
