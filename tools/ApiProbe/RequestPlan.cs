/*
 * Generates the list of probe requests for an operation. ForAsync first builds one valid set of
 * path, headers and body from the schemas and the fixtures, then derives the variations from it by
 * changing a copy, so a surprising answer points to one cause. The random mixes are the exception,
 * as they combine several changes. Requests are only built here, not sent, though opening a game
 * for CloseGame does go through the fixtures. The local function Add collects them and decides
 * which ones must bypass the proxy.
 */
namespace Kobu.ApiProbe;

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Builds each operation's requests from the document, as an OpenAPI fuzzer does: one the document
/// allows, then the body, each member, the credentials and the path parameters broken one way at a
/// time, then seeded random mixes of good and bad members.
/// </summary>
internal sealed class RequestPlan(Schemas schemas, Fixtures fixtures, int seed, int randomPerOperation)
{
    private const string Json = "application/json";
    private const string Form = "application/x-www-form-urlencoded";

    /// <summary>
    /// Values for members that are not numeric, including wrong JSON types and null. The nodes are
    /// shared between requests, and a JsonNode can have only one parent, so they must be cloned
    /// before they go into a body.
    /// </summary>
    private static readonly JsonNode?[] BadStrings =
    [
        "", " ", "0", "-1", "99999999999999999999999", "../../etc/passwd", "\u0000", "😀", "' OR 1=1 --", "\r\nX-Injected: 1",
        new string('a', 20_000), "null", "%s%n", 12, -1, 1.5, true, null, new JsonObject(), new JsonArray(),
    ];

    /// <summary>
    /// Values around the 32-bit and 64-bit limits, such as 2147483648, which is one above
    /// int.MaxValue, followed by wrong types.
    /// </summary>
    private static readonly JsonNode?[] BadNumbers =
    [
        -1, 0, int.MaxValue, 2147483648L, -2147483649L, long.MaxValue, 9.5, 1e308, -0.0, "12", "", true, null, new JsonObject(), new JsonArray(1),
    ];

    /// <summary>
    /// Sent as they stand, without passing through Write. Some parse as JSON but have the wrong
    /// shape, such as "[]", and others do not parse at all, such as "{".
    /// </summary>
    private static readonly string[] BadRawBodies =
    [
        "", "null", "[]", "{}", "\"text\"", "12", "{", "not json", "{\"a\":", new string('[', 5_000) + new string(']', 5_000), "\uFEFF{}",
    ];

    /// <summary>
    /// Written into the path unescaped, so anything that needs percent-encoding is already encoded
    /// here.
    /// </summary>
    private static readonly string[] BadPathSegments =
    [
        // No NUL: the HTTP server itself refuses such a path with a bare 400, before any route or document applies.
        "..", "%2e%2e%2f%2e%2e%2fetc%2fpasswd", "a%01b", new string('x', 2_000), "%F0%9F%98%80", "song0.mp3%20", "-1", "0",
        "%25", "a%2Fb", "songs.json", "kobu.db",
    ];

    public async Task<List<ProbeRequest>> ForAsync(ApiOperation operation, CancellationToken ct)
    {
        // HashCode is seeded per process; the same seed must give the same requests on every run.
        var random = new Random(unchecked((seed * 31) + StableHash(operation.Id)));
        // A close needs an open game: one for this operation's requests.
        var gameId = operation.Id == "CloseGame" ? await fixtures.OpenGameAsync(ct) : null;
        // Supplies values that must match real server state. Null means no special value, and
        // Schemas.Example then falls back to a plain value of the member's type; game_id does so
        // for operations other than CloseGame.
        JsonNode? Named(string name) => name switch
        {
            "username" => operation.Id == "CreateAccount" ? fixtures.FreshName() : fixtures.Username,
            "password" => Fixtures.Password,
            "id" => fixtures.PetId,
            "game_id" => gameId,
            "token_id" => fixtures.PetTokenId,
            "refresh_token" => fixtures.RefreshToken,
            "grant_type" => "password",
            "game_status" => "win",
            "score" => 0,
            _ => null,
        };

        var requests = new List<ProbeRequest>();
        var headers = Credentials(operation);
        // Parameters other than "file" and "name" are filled with "1".
        var path = FillPath(operation, name => name switch
        {
            "file" => fixtures.SongFile,
            "name" => fixtures.Username,
            _ => "1",
        });
        // Null when the operation has no body schema or its example is not an object; the body
        // variations below are then skipped, while the credential, path and query ones still run.
        var body = operation.BodySchema is { } schema ? schemas.Example(schema, Named) as JsonObject : null;

        // Text labelled JSON that does not parse goes directly to the server: "{" does, while "{}"
        // takes the proxy. A form body goes through the proxy whatever its text.
        void Add(string label, string? contentType, string? text, IReadOnlyDictionary<string, string>? with = null, string? at = null) =>
            requests.Add(new ProbeRequest(operation.Id, label, operation.Method, at ?? path, contentType, text, with ?? headers,
                Direct: contentType == Json && text is not null && !IsJson(text)));

        // The valid request comes first, so the operation is tried in its normal form before the
        // broken variations.
        Add("as documented", operation.BodyType, Write(operation.BodyType, body));

        if (operation.BodySchema is { } bodySchema && body is not null)
        {
            Add("no body", null, null);
            foreach (var raw in BadRawBodies)
            {
                Add($"body {Describe(raw)}", operation.BodyType, raw);
            }

            Add("as text/plain", "text/plain", Write(Json, body));
            // The body is written in the other format and labelled to match, so the content type
            // is the one thing that is wrong.
            Add(operation.BodyType == Form ? "a form sent as JSON" : "JSON sent as a form", operation.BodyType == Form ? Json : Form,
                Write(operation.BodyType == Form ? Json : Form, body));
            Add("with an unknown member", operation.BodyType, Write(operation.BodyType, With(body, "unexpected", "member")));

            // Members come from the schema, so they include optional ones; each is left out once
            // and then set to every value of its pool.
            var members = schemas.Properties(bodySchema).ToList();
            foreach (var (name, memberSchema, _) in members)
            {
                Add($"without \"{name}\"", operation.BodyType, Write(operation.BodyType, Without(body, name)));
                foreach (var bad in PoolFor(memberSchema))
                {
                    Add($"\"{name}\" = {Describe(bad)}", operation.BodyType, Write(operation.BodyType, With(body, name, bad)));
                }
            }

            for (var i = 0; i < randomPerOperation && members.Count > 0; i++)
            {
                var mixed = new JsonObject();
                foreach (var (name, memberSchema, _) in members)
                {
                    // Out of four equal chances, 0 leaves the member out, 1 takes a bad value, and
                    // 2 or 3 keep the good one. On average a quarter are missing, a quarter bad
                    // and half valid.
                    var roll = random.Next(4);
                    if (roll == 0)
                    {
                        continue;
                    }

                    var pool = PoolFor(memberSchema);
                    // Clones are needed because nodes in the valid body already have a parent, and
                    // assigning them again would throw. A null entry stays a JSON null.
                    mixed[name] = roll == 1 ? pool[random.Next(pool.Length)]?.DeepClone() : body[name]?.DeepClone();
                }

                Add($"random mix {i + 1}", operation.BodyType, Write(operation.BodyType, mixed));
            }
        }

        if (operation.Security.Count > 0)
        {
            // The body stays valid here, so a refusal comes from the credentials.
            foreach (var (label, broken) in BrokenCredentials(operation))
            {
                Add(label, operation.BodyType, Write(operation.BodyType, body), broken);
            }
        }

        foreach (var parameter in operation.PathParameters)
        {
            foreach (var segment in BadPathSegments)
            {
                // Escaping is off because the bad segments are already encoded: "%25" would
                // otherwise become "%2525". The other parameters therefore have to be escaped
                // inside the callback.
                Add($"path {{{parameter}}} = {Describe(segment)}", operation.BodyType, Write(operation.BodyType, body),
                    at: FillPath(operation, name => name == parameter ? segment : Uri.EscapeDataString(name == "file" ? fixtures.SongFile : fixtures.Username), escape: false));
            }
        }

        // The query repeats "x" and carries an encoded NUL, while the rest of the request stays
        // valid.
        Add("with a stray query", operation.BodyType, Write(operation.BodyType, body), at: path + "?id=1&x=%00&x=2");
        return requests;
    }

    /// <summary>
    /// Whether the proxy can carry the text: JSON without a byte-order mark (its parser hangs on one)
    /// and nested at most 64 deep (deeper stops the proxy itself).
    /// </summary>
    private static bool IsJson(string text)
    {
        if (text.StartsWith('\uFEFF'))
        {
            return false;
        }

        try
        {
            // JsonDocument's default depth limit of 64 does the nesting check, so the 5,000 nested
            // arrays raise a JsonException and count as not JSON.
            using var parsed = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Booleans, objects, arrays and untyped members also use the string pool, which holds values
    /// of several JSON types.
    /// </summary>
    private static JsonNode?[] PoolFor(JsonElement schema) => Schemas.TypeOf(schema) is "integer" or "number" ? BadNumbers : BadStrings;

    /// <summary>
    /// The two checks are independent, so an operation that needs both a token and a key gets both
    /// headers. The path prefix decides which of the two tokens is sent.
    /// </summary>
    private Dictionary<string, string> Credentials(ApiOperation operation)
    {
        var headers = new Dictionary<string, string>();
        if (operation.Needs("bearer"))
        {
            headers["Authorization"] = "Bearer " + (operation.Path.StartsWith("/older", StringComparison.Ordinal) ? fixtures.OlderToken : fixtures.AccessToken);
        }

        if (operation.Needs("olderApiKey"))
        {
            headers["x-api-key"] = fixtures.ApiKey;
        }

        return headers;
    }

    /// <summary>
    /// Apart from the empty set, each variation copies the good headers and replaces one, so where
    /// two credentials are needed the other stays valid.
    /// </summary>
    private IEnumerable<(string Label, Dictionary<string, string> Headers)> BrokenCredentials(ApiOperation operation)
    {
        var good = Credentials(operation);
        yield return ("without credentials", []);
        if (operation.Needs("bearer"))
        {
            foreach (var value in new[] { "Bearer", "Bearer ", "Bearer not-a-token", "Basic eDp5", "bearer " + new string('A', 4_000) })
            {
                yield return ($"Authorization {Describe(value)}", new Dictionary<string, string>(good) { ["Authorization"] = value });
            }
        }

        if (operation.Needs("olderApiKey"))
        {
            yield return ("a wrong API key", new Dictionary<string, string>(good) { ["x-api-key"] = "wrong" });
            yield return ("an empty API key", new Dictionary<string, string>(good) { ["x-api-key"] = "" });
        }
    }

    /// <summary>
    /// With escape set to false the callback must return text that is ready for a URL.
    /// </summary>
    private static string FillPath(ApiOperation operation, Func<string, string> value, bool escape = true)
    {
        var path = operation.Path;
        foreach (var parameter in operation.PathParameters)
        {
            var text = value(parameter);
            path = path.Replace("{" + parameter + "}", escape ? Uri.EscapeDataString(text) : text, StringComparison.Ordinal);
        }

        return path;
    }

    private static JsonObject With(JsonObject body, string name, JsonNode? value)
    {
        // The copy keeps the valid body intact for later variations. Setting a name that exists
        // replaces its value, and a new name is added.
        var copy = body.DeepClone().AsObject();
        copy[name] = value?.DeepClone();
        return copy;
    }

    private static JsonObject Without(JsonObject body, string name)
    {
        var copy = body.DeepClone().AsObject();
        copy.Remove(name);
        return copy;
    }

    /// <summary>
    /// Null means that no body is sent. Content types other than the form one, including
    /// text/plain, get JSON text.
    /// </summary>
    private static string? Write(string? contentType, JsonObject? body)
    {
        if (contentType is null || body is null)
        {
            return null;
        }

        if (contentType != Form)
        {
            return body.ToJsonString();
        }

        // A form has no types, so null becomes an empty value and nested nodes become their JSON
        // text. For example, a username "a b" and a score of 0 give "username=a%20b&score=0".
        return string.Join('&', body.Select(member => Uri.EscapeDataString(member.Key) + "=" + Uri.EscapeDataString(member.Value switch
        {
            null => "",
            JsonValue value when value.TryGetValue<string>(out var text) => text,
            var other => other.ToJsonString(),
        })));
    }

    private static string Describe(JsonNode? value) => Describe(value?.ToJsonString() ?? "null");

    /// <summary>
    /// Long values are cut so that labels stay readable: 2,000 times "x" becomes twenty of them and
    /// "... (2000 chars)". Serializing short ones escapes control characters, which keeps the label
    /// on one line.
    /// </summary>
    private static string Describe(string text) => text.Length > 40 ? $"{text[..20]}... ({text.Length.ToString(CultureInfo.InvariantCulture)} chars)" : JsonSerializer.Serialize(text);

    /// <summary>
    /// Gives the same number in every process, so an operation's random sequence depends on the
    /// seed and its own id, not on the other operations. Overflow wraps round; "A" gives 17 * 31 +
    /// 65 = 592.
    /// </summary>
    private static int StableHash(string text) => text.Aggregate(17, (hash, c) => unchecked((hash * 31) + c));
}
