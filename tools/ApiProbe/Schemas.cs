/*
 * Looks up schemas in an OpenAPI document and builds example values from them. Resolve replaces
 * references and choices by a concrete schema, Properties lists an object's members in resolved
 * form, and Example calls both recursively to fill a whole body. The elements returned belong to
 * the JsonDocument, so it must not be disposed while they are in use.
 */
namespace Kobu.ApiProbe;

using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>Reads the document's JSON schemas: references followed, the first of several choices taken.</summary>
internal sealed class Schemas(JsonDocument document)
{
    /// <summary>
    /// Loops because one step can lead to another, such as a reference to a schema that is itself a
    /// choice. Keywords beside the reference or choice are dropped.
    /// </summary>
    public JsonElement Resolve(JsonElement schema)
    {
        while (true)
        {
            if (schema.TryGetProperty("$ref", out var reference))
            {
                // The last segment is looked up among the component schemas, so
                // "#/components/schemas/Game" gives "Game".
                var name = reference.GetString()!.Split('/')[^1];
                schema = document.RootElement.GetProperty("components").GetProperty("schemas").GetProperty(name);
                continue;
            }

            if (schema.TryGetProperty("anyOf", out var any) || schema.TryGetProperty("oneOf", out any))
            {
                // An option that is a reference has no type of its own, so it counts as "any" and
                // can be chosen. A choice with nothing but null options throws.
                schema = any.EnumerateArray().First(option => TypeOf(option) != "null");
                continue;
            }

            return schema;
        }
    }

    /// <summary>The schema's type, the first besides "null" where it names several.</summary>
    public static string TypeOf(JsonElement schema)
    {
        // References are not followed here, so callers resolve the schema first if they need its
        // real type.
        if (!schema.TryGetProperty("type", out var type))
        {
            return schema.TryGetProperty("properties", out _) ? "object" : "any";
        }

        // The array ["null", "string"] gives "string", and ["null"] alone gives "null".
        return type.ValueKind == JsonValueKind.Array
            ? type.EnumerateArray().Select(t => t.GetString()!).FirstOrDefault(t => t != "null") ?? "null"
            : type.GetString()!;
    }

    public IEnumerable<(string Name, JsonElement Schema, bool Required)> Properties(JsonElement schema)
    {
        schema = Resolve(schema);
        var required = schema.TryGetProperty("required", out var names)
            ? names.EnumerateArray().Select(n => n.GetString()!).ToHashSet()
            : [];
        if (!schema.TryGetProperty("properties", out var properties))
        {
            yield break;
        }

        foreach (var property in properties.EnumerateObject())
        {
            yield return (property.Name, Resolve(property.Value), required.Contains(property.Name));
        }
    }

    /// <summary>A value the schema allows: the named value where one is given, else a plain one of its type.</summary>
    public JsonNode? Example(JsonElement schema, Func<string, JsonNode?> named, string? name = null)
    {
        // The name is tried before the schema is read, so a named value is used whatever type the
        // schema states.
        if (name is not null && named(name) is { } value)
        {
            return value;
        }

        schema = Resolve(schema);
        // A member "id" of type string and a "score" named as 0 give {"id":"text","score":0}.
        // Array items are built without a name, but members inside them are still looked up by
        // theirs.
        return TypeOf(schema) switch
        {
            "object" => new JsonObject(Properties(schema).Select(p => KeyValuePair.Create(p.Name, Example(p.Schema, named, p.Name)))),
            "array" => schema.TryGetProperty("items", out var items) ? new JsonArray(Example(items, named)) : new JsonArray(),
            "integer" => 1,
            "number" => 1.5,
            "boolean" => true,
            "null" => null,
            _ => "text",
        };
    }
}
