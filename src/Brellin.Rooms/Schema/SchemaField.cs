namespace Brellin.Rooms;

/// <summary>One numbered, typed field of a record type.</summary>
public sealed class SchemaField
{
    private readonly Func<SchemaType>? _childSchema;
    private SchemaType? _resolved;

    internal SchemaField(int index, string name, FieldType type, FieldType itemType, Func<SchemaType>? childSchema, Func<StateNode>? factory)
    {
        Index = index;
        Name = name;
        Type = type;
        ItemType = itemType;
        _childSchema = childSchema;
        Factory = factory;
    }

    public int Index { get; }

    public string Name { get; }

    public FieldType Type { get; }

    /// <summary>For "map" and "array": the item type ("ref" when the items are records). For "ref": "ref". Else the field's own type.</summary>
    public FieldType ItemType { get; }

    /// <summary>The record type of a "ref" field or of record items; null for primitives.</summary>
    public SchemaType? ChildSchema => _resolved ??= _childSchema?.Invoke();

    /// <summary>The declared type string, e.g. "uint8" or "array".</summary>
    public string DeclaredType => FieldTypes.WireName(Type);

    /// <summary>The child as the declaration names it: a record type name or a primitive type string; null for primitives.</summary>
    public string? DeclaredChild => Type switch
    {
        FieldType.Ref => ChildSchema!.Name,
        FieldType.Map or FieldType.Array => ItemType == FieldType.Ref ? ChildSchema!.Name : FieldTypes.WireName(ItemType),
        _ => null,
    };

    internal Func<StateNode>? Factory { get; }

    public override string ToString() => DeclaredChild is null ? $"{Index} {Name} {DeclaredType}" : $"{Index} {Name} {DeclaredType} {DeclaredChild}";
}

/// <summary>Builders for a record type's field table.</summary>
public static class Field
{
    public static SchemaField Boolean(int index, string name) => new(index, name, FieldType.Boolean, FieldType.Boolean, null, null);

    public static SchemaField String(int index, string name) => new(index, name, FieldType.String, FieldType.String, null, null);

    public static SchemaField UInt8(int index, string name) => new(index, name, FieldType.UInt8, FieldType.UInt8, null, null);

    public static SchemaField UInt16(int index, string name) => new(index, name, FieldType.UInt16, FieldType.UInt16, null, null);

    public static SchemaField Ref<T>(int index, string name)
        where T : Schema, new() => new(index, name, FieldType.Ref, FieldType.Ref, SchemaType.Of<T>, static () => new T());

    public static SchemaField Map<T>(int index, string name)
    {
        var item = FieldTypes.OfClr(typeof(T));
        return new(index, name, FieldType.Map, item, item == FieldType.Ref ? () => SchemaType.Of(typeof(T)) : null, static () => new MapSchema<T>());
    }

    public static SchemaField Array<T>(int index, string name)
    {
        var item = FieldTypes.OfClr(typeof(T));
        return new(index, name, FieldType.Array, item, item == FieldType.Ref ? () => SchemaType.Of(typeof(T)) : null, static () => new ArraySchema<T>());
    }
}
