using System.Diagnostics;

namespace Brellin.Rooms;

/// <summary>
/// Base of every synchronized record. Fields are numbered and typed by the record's <see cref="SchemaType"/>;
/// construction fills every "ref", "map" and "array" field, recursively. On the server every write is
/// tracked for the next patch; on the client the room client writes and then raises <see cref="OnChange"/>.
/// </summary>
public abstract class Schema : StateNode
{
    private readonly SchemaType _type;
    internal readonly Slot[] Slots;
    internal int DirtyPatch;
    internal ulong DirtyMask;

    protected Schema(SchemaType type)
    {
        ArgumentNullException.ThrowIfNull(type);
        _type = type;
        Slots = new Slot[type.Fields.Count];
        foreach (var field in type.Fields)
        {
            if (field.Factory is null)
                continue;
            var child = field.Factory();
            child.Parent = this;
            Slots[field.Index].Obj = child;
        }
    }

    /// <summary>The record's field changes of one patch, in the order the server made them.</summary>
    public event Action<IReadOnlyList<FieldChange>>? OnChange;

    public SchemaType SchemaType => _type;

    /// <summary>A field's value by number, boxed (for tools and tests; the game reads the typed properties).</summary>
    public object? GetValue(int field) => Slots[field].Box(_type.Fields[field].Type);

    /// <summary>Set a primitive field by number; the value must have the field's type.</summary>
    public void SetValue(int field, object? value)
    {
        switch (_type.Fields[field].Type)
        {
            case FieldType.Boolean: SetBool(field, (bool)value!); break;
            case FieldType.UInt8: SetByte(field, (byte)value!); break;
            case FieldType.UInt16: SetUInt16(field, (ushort)value!); break;
            case FieldType.String: SetString(field, (string?)value); break;
            default: throw new InvalidOperationException($"{_type.Name}.{_type.Fields[field].Name} is a {_type.Fields[field].DeclaredType} field and is changed in place");
        }
    }

    protected bool GetBool(int field) => Slots[field].Num != 0;

    protected byte GetByte(int field) => (byte)Slots[field].Num;

    protected ushort GetUInt16(int field) => (ushort)Slots[field].Num;

    protected string? GetString(int field) => (string?)Slots[field].Obj;

    protected T GetChild<T>(int field)
        where T : StateNode => (T)Slots[field].Obj!;

    protected void SetBool(int field, bool value) => SetNum(field, value ? 1UL : 0UL, FieldType.Boolean);

    protected void SetByte(int field, byte value) => SetNum(field, value, FieldType.UInt8);

    protected void SetUInt16(int field, ushort value) => SetNum(field, value, FieldType.UInt16);

    protected void SetString(int field, string? value)
    {
        Debug.Assert(_type.Fields[field].Type == FieldType.String);
        ref var slot = ref Slots[field];
        if (string.Equals((string?)slot.Obj, value, StringComparison.Ordinal))
            return;
        slot.Obj = value;
        Tracker?.RecordField(this, field);
    }

    private void SetNum(int field, ulong value, FieldType expected)
    {
        Debug.Assert(_type.Fields[field].Type == expected);
        ref var slot = ref Slots[field];
        if (slot.Num == value)
            return;
        slot.Num = value;
        Tracker?.RecordField(this, field);
    }

    internal override void CollectChildren(List<StateNode> into)
    {
        foreach (var field in _type.Fields)
        {
            if (!FieldTypes.IsPrimitive(field.Type))
                into.Add((StateNode)Slots[field.Index].Obj!);
        }
    }

    internal override void RaiseNotice(in Notice notice)
    {
        if (notice.Kind == NoticeKind.Fields)
            OnChange?.Invoke(notice.Fields!);
    }

    public override bool ContentEquals(StateNode? other)
    {
        if (other is not Schema o || o._type != _type)
            return false;
        foreach (var field in _type.Fields)
        {
            var a = Slots[field.Index];
            var b = o.Slots[field.Index];
            var same = field.Type switch
            {
                FieldType.String => string.Equals((string?)a.Obj, (string?)b.Obj, StringComparison.Ordinal),
                FieldType.Boolean or FieldType.UInt8 or FieldType.UInt16 => a.Num == b.Num,
                _ => ((StateNode)a.Obj!).ContentEquals((StateNode)b.Obj!),
            };
            if (!same)
                return false;
        }

        return true;
    }

    public override string ToString() => _type.Name;
}
