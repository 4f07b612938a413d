namespace Kobu.Engine.Json;

using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Helpers over System.Text.Json's node tree where an absent node is null: looking up what is not there
/// gives null, whose count is 0 and whose text is "".
/// </summary>
public static class JsonTree
{
    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JsonRecord.Encoder, WriteIndented = false };

    // Duplicate members fail here, as a JsonException, rather than later on first access.
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    /// <summary>The node tree of the text; null for the JSON literal null.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static JsonNode? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonNode.Parse(text, documentOptions: ParseOptions);
    }

    /// <summary>The member of an object, or null when the node is not an object or has no such member.</summary>
    public static JsonNode? Member(JsonNode? node, string name) =>
        node is JsonObject obj && obj.TryGetPropertyValue(name, out var value) ? value : null;

    /// <summary>The element of an array, or null when the node is not an array or the index is outside it.</summary>
    public static JsonNode? Element(JsonNode? node, int index) =>
        node is JsonArray array && index >= 0 && index < array.Count ? array[index] : null;

    /// <summary>Members of an object, elements of an array, 0 for anything else.</summary>
    public static int Count(JsonNode? node) => node switch
    {
        JsonObject obj => obj.Count,
        JsonArray array => array.Count,
        _ => 0,
    };

    /// <summary>The compact JSON text of the node: a string in quotes with escapes, numbers and booleans bare, "" when absent.</summary>
    public static string Text(JsonNode? node) => node is null ? "" : node.ToJsonString(TextOptions);

    /// <summary>A string node's value without quotes; other nodes give their JSON text, "" when absent.</summary>
    public static string Value(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : Text(node);
}
