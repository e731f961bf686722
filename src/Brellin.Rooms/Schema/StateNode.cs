using System.Runtime.CompilerServices;

namespace Brellin.Rooms;

/// <summary>A value held by a record slot, a collection item or a pending change.</summary>
internal struct Slot
{
    public ulong Num;
    public object? Obj;

    public static Slot Of(ulong num) => new() { Num = num };

    public static Slot Of(object? obj) => new() { Obj = obj };

    public readonly object? Box(FieldType type) => type switch
    {
        FieldType.Boolean => Num != 0,
        FieldType.UInt8 => (byte)Num,
        FieldType.UInt16 => (ushort)Num,
        _ => Obj,
    };
}

/// <summary>Conversions between a collection's item type and a slot, folded by the JIT per item type.</summary>
internal static class ItemConv<T>
{
    public static readonly FieldType Type = FieldTypes.OfClr(typeof(T));

    public static Slot ToSlot(T value)
    {
        if (typeof(T) == typeof(bool)) return Slot.Of(Unsafe.As<T, bool>(ref value) ? 1UL : 0UL);
        if (typeof(T) == typeof(byte)) return Slot.Of(Unsafe.As<T, byte>(ref value));
        if (typeof(T) == typeof(ushort)) return Slot.Of(Unsafe.As<T, ushort>(ref value));
        return Slot.Of((object?)value);
    }

    public static T FromSlot(in Slot slot)
    {
        if (typeof(T) == typeof(bool)) { var b = slot.Num != 0; return Unsafe.As<bool, T>(ref b); }
        if (typeof(T) == typeof(byte)) { var b = (byte)slot.Num; return Unsafe.As<byte, T>(ref b); }
        if (typeof(T) == typeof(ushort)) { var b = (ushort)slot.Num; return Unsafe.As<ushort, T>(ref b); }
        return (T)slot.Obj!;
    }

    public static bool Same(T a, T b)
    {
        if (typeof(T) == typeof(bool)) return Unsafe.As<T, bool>(ref a) == Unsafe.As<T, bool>(ref b);
        if (typeof(T) == typeof(byte)) return Unsafe.As<T, byte>(ref a) == Unsafe.As<T, byte>(ref b);
        if (typeof(T) == typeof(ushort)) return Unsafe.As<T, ushort>(ref a) == Unsafe.As<T, ushort>(ref b);
        if (typeof(T) == typeof(string)) return string.Equals((string?)(object?)a, (string?)(object?)b, StringComparison.Ordinal);
        return ReferenceEquals(a, b);
    }
}

/// <summary>A record or collection in a state tree: it has an instance id and, on the server, a change tracker.</summary>
public abstract class StateNode
{
    internal ChangeTracker? Tracker;
    internal ChangeTracker? IdOwner;
    internal int RefId = -1;
    internal int AttachedPatch;
    internal StateNode? Parent;

    private protected StateNode()
    {
    }

    /// <summary>The record or collection that holds this one; null for a root or a detached item.</summary>
    public StateNode? Owner => Parent;

    internal abstract void CollectChildren(List<StateNode> into);

    internal abstract void RaiseNotice(in Notice notice);

    /// <summary>Deep equality of content (for tests and tools).</summary>
    public abstract bool ContentEquals(StateNode? other);
}

internal enum NoticeKind : byte
{
    Fields,
    Add,
    Change,
    Remove,
}

internal readonly struct Notice
{
    public Notice(StateNode node, NoticeKind kind, int index, string? key, object? value, List<FieldChange>? fields)
    {
        Node = node;
        Kind = kind;
        Index = index;
        Key = key;
        Value = value;
        Fields = fields;
    }

    public StateNode Node { get; }

    public NoticeKind Kind { get; }

    public int Index { get; }

    public string? Key { get; }

    public object? Value { get; }

    public List<FieldChange>? Fields { get; }
}
