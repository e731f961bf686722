/*
 * Writes state nodes in the layout StateDecoder reads: a node is its id followed by its content,
 * and a record's content is its fields in schema order. No field names, types or counts are
 * written, so both ends must hold the same schema in the same order. WriteNode and
 * WriteRecordContent call each other down the tree.
 */
namespace Brellin.Rooms;

/// <summary>Patch operation codes.</summary>
internal enum PatchOp : byte
{
    /// <summary>
    /// These numbers travel as the first byte of each operation, so changing one breaks peers that
    /// use the old value.
    /// </summary>
    Field = 1,
    MapSet = 2,
    MapRemove = 3,
    ArrayAdd = 4,
    ArraySet = 5,
    ArrayRemove = 6,
    Clear = 7,
}

/// <summary>Encoding of record content shared by the full state and patches.</summary>
internal static class StateCodec
{
    /// <summary>
    /// Numbers and booleans sit in the slot's Num, strings in its Obj; a null string is passed on
    /// to the writer.
    /// </summary>
    public static void WritePrimitive(WireWriter writer, FieldType type, in Slot value)
    {
        switch (type)
        {
            case FieldType.Boolean: writer.WriteByte(value.Num != 0 ? (byte)1 : (byte)0); break;
            case FieldType.UInt8: writer.WriteByte((byte)value.Num); break;
            case FieldType.UInt16: writer.WriteUInt16((ushort)value.Num); break;
            case FieldType.String: writer.WriteString((string?)value.Obj); break;
            default: throw new InvalidOperationException($"{type} is not primitive");
        }
    }

    public static void WriteItem(WireWriter writer, FieldType itemType, in Slot value)
    {
        if (itemType == FieldType.Ref)
            WriteNode(writer, (Schema)value.Obj!);
        else
            WritePrimitive(writer, itemType, value);
    }

    /// <summary>A node: its id, then its content.</summary>
    public static void WriteNode(WireWriter writer, StateNode node)
    {
        writer.WriteVarUInt((uint)node.RefId);
        if (node is Schema record)
            WriteRecordContent(writer, record);
        else
            ((CollectionNode)node).WriteContent(writer);
    }

    public static void WriteRecordContent(WireWriter writer, Schema record)
    {
        var fields = record.SchemaType.Fields;
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            // Primitives are written bare; nested nodes bring their id, so later patches can
            // address them.
            if (FieldTypes.IsPrimitive(field.Type))
                WritePrimitive(writer, field.Type, record.Slots[i]);
            else
                WriteNode(writer, (StateNode)record.Slots[i].Obj!);
        }
    }
}
