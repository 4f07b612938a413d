/*
 * Decides by reflection how a type maps to JSON. Callers enter through For, which on a cache miss
 * runs the constructor: it classifies the type, collects and indexes the fields of a record, and
 * checks the element type of a list or array. The element's own model is built only on first use
 * of Element. Types that cannot be mapped end in NotSupportedException while the model is being
 * built.
 */
namespace Kobu.Engine.Json;

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

/// <summary>
/// What the record reader and writer need to know about a type, built once per type and cached:
/// its kind, its element type for lists and arrays, and its public fields in declaration order.
/// </summary>
internal sealed class TypeModel
{
    /// <summary>
    /// Shared by the whole process. A constructor that throws stores nothing, so an unsupported
    /// type fails again on the next request.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeModel> Cache = new();

    private readonly Dictionary<string, RecordField> _byName;
    private TypeModel? _element;

    private TypeModel(Type type)
    {
        Type = type;
        Kind = Classify(type, null);
        Fields = Kind == ValueKind.Record ? CollectFields(type) : [];
        _byName = new Dictionary<string, RecordField>(Fields.Length, StringComparer.Ordinal);
        foreach (var field in Fields)
        {
            // Names match case-sensitively. If a derived class hides a base field, the later,
            // derived one wins here, while Fields keeps both.
            _byName[field.Name] = field;
        }
        ElementType = Kind switch
        {
            ValueKind.Array => type.GetElementType(),
            ValueKind.List => type.GetGenericArguments()[0],
            _ => null,
        };
        if (ElementType is not null)
        {
            // Called only for its exception: a List<int?> is refused here, not when its first
            // element is handled.
            Classify(ElementType, null);
        }
        // Structs are exempt because they can be created without a declared constructor.
        // Non-public constructors count, matching nonPublic: true in CreateInstance.
        if (Kind == ValueKind.Record && !type.IsValueType && type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is null)
        {
            throw new NotSupportedException($"JSON record type {type.FullName} needs a parameterless constructor.");
        }
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    public RecordField[] Fields { get; }

    public Type? ElementType { get; }

    public TypeModel Element => _element ??= TypeModel.For(ElementType ?? throw new InvalidOperationException($"{Type} has no element type."));

    public static TypeModel For(Type type) => Cache.GetOrAdd(type, static t => new TypeModel(t));

    public bool TryGetField(string name, out RecordField field) => _byName.TryGetValue(name, out field!);

    public object CreateInstance() => Activator.CreateInstance(Type, nonPublic: true)!;

    /// <summary>
    /// The two results are filled differently: for capacity 3 an array already has Count 3 and is
    /// set by index, while a list has Count 0 and needs Add.
    /// </summary>
    public IList CreateList(int capacity) =>
        Kind == ValueKind.Array ? System.Array.CreateInstance(ElementType!, capacity) : (IList)Activator.CreateInstance(Type, capacity)!;

    /// <summary>The JSON kind of a type; throws for types a record may not hold, naming the field.</summary>
    public static ValueKind Classify(Type type, FieldInfo? field)
    {
        // Must come before the switch, since GetTypeCode reports an enum's underlying type and an
        // int-based enum would pass as Int32.
        if (type.IsEnum)
        {
            return ValueKind.Enum;
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.String: return ValueKind.String;
            case TypeCode.Char: return ValueKind.Char;
            case TypeCode.Boolean: return ValueKind.Bool;
            case TypeCode.SByte: return ValueKind.SByte;
            case TypeCode.Byte: return ValueKind.Byte;
            case TypeCode.Int16: return ValueKind.Int16;
            case TypeCode.UInt16: return ValueKind.UInt16;
            case TypeCode.Int32: return ValueKind.Int32;
            case TypeCode.UInt32: return ValueKind.UInt32;
            case TypeCode.Int64: return ValueKind.Int64;
            case TypeCode.UInt64: return ValueKind.UInt64;
            case TypeCode.Single: return ValueKind.Single;
            case TypeCode.Double: return ValueKind.Double;
            case TypeCode.Decimal: return ValueKind.Decimal;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ValueKind.Array;
        }
        // Matches exactly List<T>. Subclasses, dictionaries and other collections fall through and
        // are refused below as IEnumerable.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ValueKind.List;
        }
        // What remains is a concrete class or struct. Arrays of rank 2 or more arrive here and are
        // refused, and the final type code test keeps out DateTime, which has a code of its own.
        var plain = type != typeof(object)
            && !type.IsAbstract
            && !type.IsInterface
            && !type.IsArray
            && !type.IsPointer
            && !type.IsGenericTypeDefinition
            && Nullable.GetUnderlyingType(type) is null
            && !typeof(Delegate).IsAssignableFrom(type)
            && !typeof(IEnumerable).IsAssignableFrom(type)
            && Type.GetTypeCode(type) == TypeCode.Object;
        if (plain)
        {
            return ValueKind.Record;
        }
        var where = field is null ? "" : $" (field {field.DeclaringType?.Name}.{field.Name})";
        throw new NotSupportedException($"JSON records cannot hold values of type {type.FullName}{where}.");
    }

    // Base class fields first, then each derived class's own, each in declaration order.
    private static RecordField[] CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }
        // The walk climbs from derived to base, so for B deriving from A it gives B, A and is
        // turned round to A, B.
        chain.Reverse();
        var fields = new List<RecordField>();
        foreach (var t in chain)
        {
            // DeclaredOnly keeps an inherited field from being collected again at each level of
            // the chain.
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Reflection promises no order, but metadata tokens rise in declaration order within a
            // type; sorting per type keeps base fields ahead.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var info in declared)
            {
                fields.Add(new RecordField(info));
            }
        }
        return fields.ToArray();
    }
}
