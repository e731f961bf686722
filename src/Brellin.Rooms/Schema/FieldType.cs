/*
 * Ties the numeric field types to their declared strings and to CLR types; collection declarations
 * and item conversion both get their item type from OfClr.
 */
namespace Brellin.Rooms;

/// <summary>Declared field types; the numeric values are part of the wire format of schema descriptions.</summary>
public enum FieldType : byte
{
    Boolean = 1,
    String = 2,
    UInt8 = 3,
    UInt16 = 4,
    Ref = 5,
    Map = 6,
    Array = 7,
}

public static class FieldTypes
{
    public static string WireName(FieldType type) => type switch
    {
        FieldType.Boolean => "boolean",
        FieldType.String => "string",
        FieldType.UInt8 => "uint8",
        FieldType.UInt16 => "uint16",
        FieldType.Ref => "ref",
        FieldType.Map => "map",
        FieldType.Array => "array",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static bool IsPrimitive(FieldType type) =>
        type is FieldType.Boolean or FieldType.String or FieldType.UInt8 or FieldType.UInt16;

    /// <summary>
    /// Tests exact types first, then accepts Schema or a class derived from it as Ref, so a List of
    /// byte or an int throws. Map and Array are never returned, which means an item type is a
    /// primitive or Ref.
    /// </summary>
    internal static FieldType OfClr(Type type)
    {
        if (type == typeof(bool)) return FieldType.Boolean;
        if (type == typeof(string)) return FieldType.String;
        if (type == typeof(byte)) return FieldType.UInt8;
        if (type == typeof(ushort)) return FieldType.UInt16;
        if (typeof(Schema).IsAssignableFrom(type)) return FieldType.Ref;
        throw new NotSupportedException($"{type.Name} cannot be a collection item: use bool, string, byte, ushort or a record.");
    }
}
