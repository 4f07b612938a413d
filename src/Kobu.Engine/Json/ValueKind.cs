namespace Kobu.Engine.Json;

/// <summary>How a field's type maps to JSON.</summary>
internal enum ValueKind
{
    String,
    Char,
    Bool,
    SByte,
    Byte,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Single,
    Double,
    Decimal,
    Enum,
    List,
    Array,
    Record,
}
