/*
 * Walks a value along its TypeModel and emits it to the caller's Utf8JsonWriter. WriteValue picks
 * the form by kind, and WriteRecord and WriteList call it again for their fields and items with
 * the depth raised by one. The caller starts at depth 0. The forms match what RecordReader
 * accepts: enums as numbers, non-finite floats as strings, null text as "".
 */
namespace Kobu.Engine.Json;

using System.Collections;
using System.Globalization;
using System.Text.Json;

/// <summary>Writes values of modelled types as compact JSON.</summary>
internal static class RecordWriter
{
    /// <summary>
    /// The root is level 0, so objects and lists may sit at levels 0 to 63. JsonDocument's default
    /// depth limit is also 64, so text written within this limit can be parsed again.
    /// </summary>
    public const int MaxDepth = 64;

    public static void WriteValue(Utf8JsonWriter writer, object? value, TypeModel model, int depth)
    {
        // The casts unbox and so demand the exact type: the model must be that of the value
        // itself, or an InvalidCastException follows.
        switch (model.Kind)
        {
            case ValueKind.String: writer.WriteStringValue((string?)value ?? ""); break;
            case ValueKind.Char: writer.WriteStringValue(((char)value!).ToString()); break;
            case ValueKind.Bool: writer.WriteBooleanValue((bool)value!); break;
            case ValueKind.SByte: writer.WriteNumberValue((sbyte)value!); break;
            case ValueKind.Byte: writer.WriteNumberValue((byte)value!); break;
            case ValueKind.Int16: writer.WriteNumberValue((short)value!); break;
            case ValueKind.UInt16: writer.WriteNumberValue((ushort)value!); break;
            case ValueKind.Int32: writer.WriteNumberValue((int)value!); break;
            case ValueKind.UInt32: writer.WriteNumberValue((uint)value!); break;
            case ValueKind.Int64: writer.WriteNumberValue((long)value!); break;
            case ValueKind.UInt64: writer.WriteNumberValue((ulong)value!); break;
            case ValueKind.Single: WriteFloat(writer, (float)value!); break;
            case ValueKind.Double: WriteDouble(writer, (double)value!); break;
            case ValueKind.Decimal: writer.WriteNumberValue((decimal)value!); break;
            case ValueKind.Enum: WriteEnum(writer, value!); break;
            case ValueKind.List:
            case ValueKind.Array: WriteList(writer, (IList?)value, model, depth); break;
            case ValueKind.Record: WriteRecord(writer, value, model, depth); break;
        }
    }

    private static void WriteRecord(Utf8JsonWriter writer, object? record, TypeModel model, int depth)
    {
        // Tested before the depth, so a null reference just past the deepest level is still
        // written. On reading, a null member leaves the field's initial value.
        if (record is null)
        {
            writer.WriteNullValue();
            return;
        }
        CheckDepth(depth, model);
        writer.WriteStartObject();
        foreach (var field in model.Fields)
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.Field.GetValue(record), field.Model, depth + 1);
        }
        writer.WriteEndObject();
    }

    // An absent list is written like an empty one, as an absent string is written as "".
    private static void WriteList(Utf8JsonWriter writer, IList? list, TypeModel model, int depth)
    {
        // Lists use up a level like records do: a record holding a list of records takes levels 0,
        // 1 and 2.
        CheckDepth(depth, model);
        writer.WriteStartArray();
        if (list is not null)
        {
            var element = model.Element;
            foreach (var item in list)
            {
                WriteValue(writer, item, element, depth + 1);
            }
        }
        writer.WriteEndArray();
    }

    private static void WriteEnum(Utf8JsonWriter writer, object value)
    {
        var underlying = Enum.GetUnderlyingType(value.GetType());
        // The branch follows the underlying type because Convert throws on overflow: ToInt64 would
        // fail on a ulong value above long.MaxValue, and ToUInt64 on -1.
        if (underlying == typeof(ulong) || underlying == typeof(uint) || underlying == typeof(ushort) || underlying == typeof(byte))
        {
            writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        }
        else
        {
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
    }

    // JSON has no NaN or infinities; they go out as the named strings the reader accepts back.
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // Utf8JsonWriter throws when given a non-finite number, so the test must come first.
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            // The invariant culture gives the fixed names "NaN", "Infinity" and "-Infinity", which
            // RecordReader.ReadDouble parses with the same culture.
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void CheckDepth(int depth, TypeModel model)
    {
        // A record that refers to itself would otherwise recurse until the stack overflows, which
        // cannot be caught; this exception can.
        if (depth >= MaxDepth)
        {
            throw new JsonException($"Cannot write {model.Type.Name}: records nest deeper than {MaxDepth} levels (does a record refer to itself?).");
        }
    }
}
