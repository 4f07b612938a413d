/*
 * Turns a parsed JSON element into an object of the type its TypeModel describes. ReadValue is
 * both entry and recursion point: it picks a reader by the model's kind, and ReadRecord and
 * ReadList call it again for their members and items with a longer path. Nothing is shared between
 * calls; the path is handed down just to name the spot in an error. An element that does not fit
 * raises a JsonException through Mismatch, which ends the whole read, so a partly filled record is
 * not returned.
 */
namespace Kobu.Engine.Json;

using System.Globalization;
using System.Text.Json;

/// <summary>
/// Fills modelled types from parsed JSON. Messages name the member path and the expected kind,
/// never the value, because records carry passwords and tokens.
/// </summary>
internal static class RecordReader
{
    public static object? ReadValue(JsonElement element, TypeModel model, string path)
    {
        // Null is answered before the dispatch, so the readers below need no null case. In a list
        // of integers, [1,null] therefore reads as 1 and 0. Null members of a record do not get
        // here, because ReadRecord skips them.
        if (element.ValueKind == JsonValueKind.Null)
        {
            return DefaultFor(model);
        }
        // The narrowing casts lose nothing, since ReadInteger has already checked the value
        // against the same type's limits.
        return model.Kind switch
        {
            ValueKind.String => ReadString(element, path),
            ValueKind.Char => ReadChar(element, path),
            ValueKind.Bool => ReadBool(element, path),
            ValueKind.SByte => (sbyte)ReadInteger(element, sbyte.MinValue, sbyte.MaxValue, model, path),
            ValueKind.Byte => (byte)ReadInteger(element, byte.MinValue, byte.MaxValue, model, path),
            ValueKind.Int16 => (short)ReadInteger(element, short.MinValue, short.MaxValue, model, path),
            ValueKind.UInt16 => (ushort)ReadInteger(element, ushort.MinValue, ushort.MaxValue, model, path),
            ValueKind.Int32 => (int)ReadInteger(element, int.MinValue, int.MaxValue, model, path),
            ValueKind.UInt32 => (uint)ReadInteger(element, uint.MinValue, uint.MaxValue, model, path),
            ValueKind.Int64 => (long)ReadInteger(element, long.MinValue, long.MaxValue, model, path),
            ValueKind.UInt64 => (ulong)ReadInteger(element, ulong.MinValue, ulong.MaxValue, model, path),
            ValueKind.Single => ReadSingle(element, path),
            ValueKind.Double => ReadDouble(element, path),
            ValueKind.Decimal => ReadDecimal(element, path),
            ValueKind.Enum => ReadEnum(element, model, path),
            ValueKind.List or ValueKind.Array => ReadList(element, model, path),
            _ => ReadRecord(element, model, path),
        };
    }

    private static object ReadRecord(JsonElement element, TypeModel model, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(path, "an object", element);
        }
        // A new instance, so members the text lacks keep the field initialisers' values.
        var record = model.CreateInstance();
        // Members are taken in text order, so a repeated member overwrites the earlier one.
        foreach (var member in element.EnumerateObject())
        {
            if (!model.TryGetField(member.Name, out var field))
            {
                continue;
            }
            // Null counts as absent: a field initialised to 5 stays 5 when the text says null.
            if (member.Value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }
            // The record is held as an object, so for a struct this sets the field in the boxed
            // copy that is returned. The path grows at each step, to something like
            // Account.items[2].id.
            field.Field.SetValue(record, ReadValue(member.Value, field.Model, path + "." + field.Name));
        }
        // Runs after the members so that values from the text and from initialisers win. Text and
        // list fields that are still null become "" or an empty list; a field holding a record
        // class may stay null.
        foreach (var field in model.Fields)
        {
            if ((field.Kind is ValueKind.String or ValueKind.List or ValueKind.Array) && field.Field.GetValue(record) is null)
            {
                field.Field.SetValue(record, DefaultFor(field.Model));
            }
        }
        return record;
    }

    private static object ReadList(JsonElement element, TypeModel model, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(path, "an array", element);
        }
        var count = element.GetArrayLength();
        var list = model.CreateList(count);
        var elementModel = model.Element;
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            var value = ReadValue(item, elementModel, path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]");
            // An array has a fixed size and its IList.Add throws, so its slots are assigned by
            // index; a list grows by Add instead.
            if (model.Kind == ValueKind.Array)
            {
                list[index] = value;
            }
            else
            {
                list.Add(value);
            }
            index++;
        }
        return list;
    }

    /// <summary>What a field holds when the text gives null: "" for text, an empty list, else the type's default.</summary>
    private static object? DefaultFor(TypeModel model) => model.Kind switch
    {
        ValueKind.String => "",
        ValueKind.List or ValueKind.Array => model.CreateList(0),
        ValueKind.Record => model.Type.IsValueType ? model.CreateInstance() : null,
        _ => Activator.CreateInstance(model.Type),
    };

    // Numbers and booleans are taken as their text: servers often send ids as numbers.
    private static string ReadString(JsonElement element, string path) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString()!,
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => throw Mismatch(path, "a string", element),
    };

    private static char ReadChar(JsonElement element, string path)
    {
        // Length counts UTF-16 units, so an empty string is refused, and so is an emoji that takes
        // two units.
        if (element.ValueKind == JsonValueKind.String && element.GetString() is { Length: 1 } text)
        {
            return text[0];
        }
        throw Mismatch(path, "a one-character string", element);
    }

    private static bool ReadBool(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            // TryParse ignores case and surrounding white space, so "True" is accepted; "1" and
            // the bare number 1 are not.
            case JsonValueKind.String when bool.TryParse(element.GetString(), out var parsed): return parsed;
            default: throw Mismatch(path, "true or false", element);
        }
    }

    /// <summary>
    /// Int128 covers the ranges of both long and ulong, so one comparison serves all the integer
    /// kinds. A 300 meant for a byte is refused here, where a bare cast would wrap it to 44.
    /// </summary>
    private static Int128 ReadInteger(JsonElement element, Int128 min, Int128 max, TypeModel model, string path)
    {
        if (TryInteger(element, out var value) && value >= min && value <= max)
        {
            return value;
        }
        throw Mismatch(path, "an integer that fits " + model.Type.Name, element);
    }

    private static bool TryInteger(JsonElement element, out Int128 value)
    {
        value = 0;
        if (element.ValueKind == JsonValueKind.String)
        {
            // Quoted integers may have a leading sign but no spaces, fraction or exponent: "-5"
            // passes and "3.0" fails, though the bare number 3.0 is accepted further down.
            return Int128.TryParse(element.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        }
        if (element.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        if (element.TryGetInt64(out var signed))
        {
            value = signed;
            return true;
        }
        // Reached by values above long.MaxValue, which still fit an unsigned 64-bit field.
        if (element.TryGetUInt64(out var unsigned))
        {
            value = unsigned;
            return true;
        }
        // Integral values written with a fraction or exponent, such as 3.0 or 1e3.
        if (element.TryGetDecimal(out var number) && decimal.Truncate(number) == number)
        {
            // The cast cannot overflow, as decimal's largest value, about 7.9e28, is well inside
            // Int128. 1e3 arrives here as 1000, while 2.5 truncates to 2, differs from itself and
            // is refused.
            value = (Int128)number;
            return true;
        }
        return false;
    }

    private static float ReadSingle(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var value))
        {
            return value;
        }
        // Quoted numbers are parsed with the invariant culture, so the decimal separator is a
        // point on every device. This branch also takes back the "NaN" and "Infinity" strings that
        // RecordWriter emits.
        if (element.ValueKind == JsonValueKind.String && float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            return value;
        }
        throw Mismatch(path, "a number", element);
    }

    private static double ReadDouble(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var value))
        {
            return value;
        }
        // Same route as ReadSingle, including the named non-finite values written by
        // RecordWriter.WriteDouble.
        if (element.ValueKind == JsonValueKind.String && double.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            return value;
        }
        throw Mismatch(path, "a number", element);
    }

    private static decimal ReadDecimal(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDecimal(out var value))
        {
            return value;
        }
        // The Float style allows an exponent, so "1e3" gives 1000, but not thousands separators.
        // Decimal has no NaN or infinity, so those names end in the mismatch below.
        if (element.ValueKind == JsonValueKind.String && decimal.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            return value;
        }
        throw Mismatch(path, "a number", element);
    }

    private static object ReadEnum(JsonElement element, TypeModel model, string path)
    {
        if (element.ValueKind == JsonValueKind.Number && TryInteger(element, out var number))
        {
            // Negative values need the signed overload, and values above long.MaxValue in a
            // ulong-based enum need the unsigned one.
            return number < 0 ? Enum.ToObject(model.Type, (long)number) : Enum.ToObject(model.Type, (ulong)number);
        }
        // RecordWriter emits enums as numbers; names are accepted too, in any letter case. A
        // number with a fraction, such as 1.5, falls past both branches to the mismatch.
        if (element.ValueKind == JsonValueKind.String && Enum.TryParse(model.Type, element.GetString(), ignoreCase: true, out var named))
        {
            return named!;
        }
        throw Mismatch(path, "a value of " + model.Type.Name, element);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write throw inside a
    /// switch expression, as ReadString does. A list given for an int field reads: JSON member
    /// 'Account.port' should be an integer that fits Int32 but is an array.
    /// </summary>
    private static JsonException Mismatch(string path, string expected, JsonElement found) =>
        new($"JSON member '{path}' should be {expected} but is {Describe(found.ValueKind)}.");

    /// <summary>
    /// Only the kind is passed in, which keeps the element's content out of the message.
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
