/*
 * Declares small schema records that together cover scalar fields, arrays, maps and nested
 * records, for tests that need no game state. Each type defines its field table once in a static
 * Type and passes it to the base constructor; its properties then read and write by field number.
 * TRoot holds TItem records in a map and a list, and both hold a TLeaf.
 */
namespace Brellin.Rooms.Tests;

#pragma warning disable IDE1006 // Wire names, as the game's records use them.

public sealed class TLeaf : Schema
{
    /// <summary>
    /// The numbers here are the ones the properties below pass to the accessors, so a field that
    /// moves must change in both places, with the same value type.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<TLeaf>(
        Field.UInt8(0, "x"),
        Field.Array<bool>(1, "flags"),
        Field.Array<ushort>(2, "nums"));

    public TLeaf()
        : base(Type)
    {
    }

    public byte x { get => GetByte(0); set => SetByte(0, value); }

    /// <summary>
    /// Containers and child records have no setter: callers change the contents in place.
    /// </summary>
    public ArraySchema<bool> flags => GetChild<ArraySchema<bool>>(1);

    public ArraySchema<ushort> nums => GetChild<ArraySchema<ushort>>(2);
}

public sealed class TItem : Schema
{
    /// <summary>
    /// One field for each scalar kind, then an array and a child record, so a single item exercises
    /// them all.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<TItem>(
        Field.Boolean(0, "b"),
        Field.String(1, "s"),
        Field.UInt8(2, "n"),
        Field.UInt16(3, "w"),
        Field.Array<string>(4, "tags"),
        Field.Ref<TLeaf>(5, "child"));

    public TItem()
        : base(Type)
    {
    }

    public bool b { get => GetBool(0); set => SetBool(0, value); }

    public string? s { get => GetString(1); set => SetString(1, value); }

    public byte n { get => GetByte(2); set => SetByte(2, value); }

    public ushort w { get => GetUInt16(3); set => SetUInt16(3, value); }

    public ArraySchema<string> tags => GetChild<ArraySchema<string>>(4);

    public TLeaf child => GetChild<TLeaf>(5);
}

public sealed class TRoot : Schema
{
    /// <summary>
    /// The map and the array each occur with records and with plain values: items and list hold
    /// TItem, dict holds strings and bytes holds numbers.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<TRoot>(
        Field.String(0, "name"),
        Field.UInt8(1, "count"),
        Field.Map<TItem>(2, "items"),
        Field.Array<TItem>(3, "list"),
        Field.Ref<TLeaf>(4, "leaf"),
        Field.Array<byte>(5, "bytes"),
        Field.Map<string>(6, "dict"));

    public TRoot()
        : base(Type)
    {
    }

    public string? name { get => GetString(0); set => SetString(0, value); }

    public byte count { get => GetByte(1); set => SetByte(1, value); }

    public MapSchema<TItem> items => GetChild<MapSchema<TItem>>(2);

    public ArraySchema<TItem> list => GetChild<ArraySchema<TItem>>(3);

    public TLeaf leaf => GetChild<TLeaf>(4);

    public ArraySchema<byte> bytes => GetChild<ArraySchema<byte>>(5);

    public MapSchema<string> dict => GetChild<MapSchema<string>>(6);
}

/// <summary>A self-nesting record, to build trees deeper than any game state.</summary>
public sealed class TNest : Schema
{
    /// <summary>
    /// The map's values are of the record's own type, so each level of kids can hold another level.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<TNest>(Field.Map<TNest>(0, "kids"));

    public TNest()
        : base(Type)
    {
    }

    public MapSchema<TNest> kids => GetChild<MapSchema<TNest>>(0);
}
