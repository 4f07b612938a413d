namespace Kobu.Engine.Json;

using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// Reads and writes records: plain classes or structs whose public instance fields map to JSON members of
/// the same names, in declaration order. Text fields are never left absent: null is written and read as "".
/// </summary>
public static class JsonRecord
{
    // Non-ASCII text goes out as UTF-8, not as \u escapes; only what JSON requires is escaped.
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = Encoder, Indented = false };

    /// <summary>The record as one compact JSON object.</summary>
    /// <exception cref="NotSupportedException">The record holds a field of a type JSON records cannot hold.</exception>
    public static string Write<T>(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var model = TypeModel.For(record.GetType());
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            RecordWriter.WriteValue(writer, record, model, 0);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The record held by the text; null for an empty or blank text (or the JSON literal null).
    /// Members the record lacks are ignored; fields without a member keep their initial values.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or a member does not fit its field.</exception>
    public static T? Read<T>(string? text) => Read(typeof(T), text) is T record ? record : default;

    /// <inheritdoc cref="Read{T}(string?)"/>
    public static object? Read(Type type, string? text)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        var model = TypeModel.For(type);
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return RecordReader.ReadValue(document.RootElement, model, type.Name);
    }
}
