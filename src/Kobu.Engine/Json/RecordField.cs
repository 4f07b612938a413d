namespace Kobu.Engine.Json;

using System.Reflection;

/// <summary>One public field of a record, with the model of its type resolved on first use.</summary>
internal sealed class RecordField
{
    private TypeModel? _model;

    public RecordField(FieldInfo field)
    {
        Field = field;
        Name = field.Name;
        Kind = TypeModel.Classify(field.FieldType, field);
    }

    public FieldInfo Field { get; }

    public string Name { get; }

    public ValueKind Kind { get; }

    // Resolved lazily so that a record type may refer to itself without recursing while it is modelled.
    public TypeModel Model => _model ??= TypeModel.For(Field.FieldType);
}
