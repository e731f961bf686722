/*
 * Keeps a client's copy of the state tree in step with the server. ApplyFullState comes first: it
 * fills the tree and registers each node under its id, and patches then address nodes by those
 * ids. ApplyPatch runs the operations one by one through ApplyOp, which changes the tree, keeps
 * the id table current and queues notices. They are raised only after the last operation, so
 * handlers see the finished state. Limits on depth, nodes, items, operations and work bound what
 * one frame can cost.
 */
using System.Buffers;

namespace Brellin.Rooms;

/// <summary>Bounds the client's decoder holds a server to.</summary>
public sealed record DecoderLimits
{
    /// <summary>
    /// The root is depth 0, so depth 32 is still read and 33 is refused.
    /// </summary>
    public int MaxDepth { get; init; } = 32;

    /// <summary>
    /// Counts the nodes registered at one time, the root included; nodes that are removed make room
    /// again.
    /// </summary>
    public int MaxNodes { get; init; } = 100_000;

    /// <summary>Items one array or map may hold.</summary>
    public int MaxItems { get; init; } = 65_536;

    /// <summary>Operations one patch may carry.</summary>
    public int MaxOperations { get; init; } = 200_000;

    /// <summary>
    /// Work (items moved, visited or created) a frame may cost per byte it holds, so a small frame cannot
    /// ask for a lot of work, for example removals at the head of a long array.
    /// </summary>
    public int WorkPerByte { get; init; } = 16;
}

/// <summary>
/// Client side of a state tree: applies full states in place and patches, then raises the change notices in
/// the order the server made the changes. Throws only <see cref="RoomProtocolException"/> on bad input; after
/// that the tree may be half updated and the connection should be dropped.
/// </summary>
public sealed class StateDecoder
{
    /// <summary>
    /// Holds the live nodes by their wire id. A removed node has to leave it, or its id could not
    /// be used again and its memory would be kept.
    /// </summary>
    private readonly Dictionary<int, StateNode> _nodes = [];
    /// <summary>
    /// Used as a stack by the recursive Unregister, which saves a list per level.
    /// </summary>
    private readonly List<StateNode> _scratch = [];
    private readonly List<Notice> _notices = [];
    /// <summary>
    /// Finds the list of field changes a record already has in this patch. Keys are compared by
    /// reference, so two records with equal content stay apart.
    /// </summary>
    private readonly Dictionary<Schema, List<FieldChange>> _fieldLists = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Index, object? Value)> _removedItems = [];
    private readonly List<(string Key, object? Value)> _removedEntries = [];
    private readonly DecoderLimits _limits;
    private long _workLeft;

    /// <summary>
    /// The root must already be built from its schema, because full states fill it in place; null
    /// limits mean the defaults.
    /// </summary>
    public StateDecoder(Schema root, DecoderLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        _limits = limits ?? new DecoderLimits();
    }

    public Schema Root { get; }

    /// <summary>Raised when a change handler throws; the other handlers still run.</summary>
    public event Action<Exception>? HandlerFailed;

    public int NodeCount => _nodes.Count;

    /// <summary>Fill the tree in place from a full state. Raises no change notices.</summary>
    public void ApplyFullState(ReadOnlySpan<byte> body)
    {
        // A full state assigns the ids anew; with the old ones left in, Register would report the
        // root's id as used twice when it comes again.
        _nodes.Clear();
        StartBudget(body.Length);
        var reader = new WireReader(body);
        var id = reader.ReadVarInt();
        Register(id, Root);
        ReadRecordContent(ref reader, Root, 0);
        reader.ExpectEnd();
    }

    /// <summary>Apply a whole patch, then raise its notices.</summary>
    public void ApplyPatch(ReadOnlySpan<byte> body)
    {
        ApplyPatchSilently(body);
        RaisePendingNotices();
    }

    internal void ApplyPatchSilently(ReadOnlySpan<byte> body)
    {
        // Notices still waiting from an earlier silent patch are dropped here, so
        // RaisePendingNotices must run before the next patch if they are wanted.
        _notices.Clear();
        _fieldLists.Clear();
        StartBudget(body.Length);
        var reader = new WireReader(body);
        var operations = 0;
        // Operations follow each other without a count, so the end of the body ends the patch; an
        // empty body changes nothing.
        while (!reader.AtEnd)
        {
            if (++operations > _limits.MaxOperations)
                throw new RoomProtocolException("too many operations in one patch");
            Spend(1);
            ApplyOp(ref reader);
        }
    }

    /// <summary>Refuses a collection of <paramref name="count"/> items before any is read.</summary>
    internal void CheckItemCount(int count)
    {
        if (count > _limits.MaxItems)
            throw new RoomProtocolException($"a collection of {count} items is more than {_limits.MaxItems}");
    }

    /// <summary>
    /// The fixed million lets short patches touch large collections: 100 bytes at 16 per byte give
    /// 1,001,600. The cast to long keeps the product from overflowing.
    /// </summary>
    private void StartBudget(int length) => _workLeft = ((long)length * _limits.WorkPerByte) + 1_000_000;

    private void Spend(long work)
    {
        _workLeft -= work;
        if (_workLeft < 0)
            throw new RoomProtocolException("the frame costs too much work to apply");
    }

    internal void RaisePendingNotices()
    {
        // Copy first: a handler may cause another patch to be applied (in tests, inline).
        var count = _notices.Count;
        if (count == 0)
        {
            _fieldLists.Clear();
            return;
        }

        var notices = ArrayPool<Notice>.Shared.Rent(count);
        _notices.CopyTo(notices);
        // Both are emptied before the first handler runs, so a patch applied inside a handler
        // starts clean and cannot append to the lists of notices being raised.
        _notices.Clear();
        _fieldLists.Clear();
        try
        {
            // Runs to count and not to the array's length, because the pool may hand out a longer
            // array with unused slots.
            for (var i = 0; i < count; i++)
            {
                try
                {
                    notices[i].Node.RaiseNotice(notices[i]);
                }
#pragma warning disable CA1031 // A game handler's fault must not stop the other notices.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    HandlerFailed?.Invoke(e);
                }
            }
        }
        finally
        {
            // Cleared on return, so that the pool does not keep removed nodes alive.
            ArrayPool<Notice>.Shared.Return(notices, clearArray: true);
        }
    }

    /// <summary>
    /// An operation is a code byte, the id of its target, then operands that depend on the code. In
    /// each case the operands are read in full before a notice is queued.
    /// </summary>
    private void ApplyOp(ref WireReader reader)
    {
        var code = reader.ReadByte();
        var id = reader.ReadVarInt();
        if (!_nodes.TryGetValue(id, out var node))
            throw new RoomProtocolException($"unknown instance id {id}");
        switch ((PatchOp)code)
        {
            case PatchOp.Field:
                {
                    if (node is not Schema record)
                        throw new RoomProtocolException($"instance {id} is not a record");
                    var index = reader.ReadByte();
                    var fields = record.SchemaType.Fields;
                    if (index >= fields.Count)
                        throw new RoomProtocolException($"{record.SchemaType.Name} has no field {index}");
                    var field = fields[index];
                    // A nested node cannot be replaced through its field; it has its own id and is
                    // changed by operations sent to that id.
                    if (!FieldTypes.IsPrimitive(field.Type))
                        throw new RoomProtocolException($"{record.SchemaType.Name}.{field.Name} cannot be set");
                    var value = ReadPrimitive(ref reader, field.Type);
                    ref var slot = ref record.Slots[index];
                    // Boxed before the assignment below, since slot refers to the stored value
                    // itself and the previous one would be gone.
                    var previous = slot.Box(field.Type);
                    // An equal value raises no notice. Null and the empty string count as
                    // different.
                    if (field.Type == FieldType.String ? string.Equals((string?)slot.Obj, (string?)value.Obj, StringComparison.Ordinal) : slot.Num == value.Num)
                        break;
                    slot = value;
                    FieldsOf(record).Add(new FieldChange(field.Name, value.Box(field.Type), previous));
                    break;
                }

            case PatchOp.MapSet:
                {
                    var map = node as IClientMap ?? throw new RoomProtocolException($"instance {id} is not a map");
                    var collection = (CollectionNode)node;
                    var key = reader.ReadKey();
                    if (collection.Count >= _limits.MaxItems)
                        CheckItemCount(collection.Count + 1);
                    // The new item registers its id while the old one is still in the table, so a
                    // replacement needs an id of its own; reusing the old one fails as used twice.
                    var value = ReadItem(ref reader, collection.ItemType, collection.ItemSchema, null, DepthOf(node));
                    // Set tells whether the key was there: if so the replaced record is
                    // unregistered and the notice is a Change, otherwise it is an Add.
                    if (map.Set(key, value, out var old))
                    {
                        if (old is StateNode oldNode && !ReferenceEquals(oldNode, value.Obj))
                            Unregister(oldNode);
                        _notices.Add(new Notice(node, NoticeKind.Change, 0, key, value.Box(collection.ItemType), null));
                    }
                    else
                    {
                        _notices.Add(new Notice(node, NoticeKind.Add, 0, key, value.Box(collection.ItemType), null));
                    }

                    break;
                }

            case PatchOp.MapRemove:
                {
                    var map = node as IClientMap ?? throw new RoomProtocolException($"instance {id} is not a map");
                    var key = reader.ReadKey();
                    // Removing from an ordered map moves the entries behind the key.
                    Spend(((CollectionNode)node).Count);
                    // A missing key means the two trees no longer agree, so it is an error and not
                    // ignored.
                    if (!map.Remove(key, out var old))
                        throw new RoomProtocolException("removal of a missing map key");
                    if (old is StateNode oldNode)
                        Unregister(oldNode);
                    // For a removal the notice carries the old value where the others carry the
                    // new one.
                    _notices.Add(new Notice(node, NoticeKind.Remove, 0, key, old, null));
                    break;
                }

            case PatchOp.ArrayAdd:
                {
                    var array = node as IClientArray ?? throw new RoomProtocolException($"instance {id} is not an array");
                    var collection = (CollectionNode)node;
                    // Checked before the item is read, so a full array creates no record and
                    // registers no id.
                    CheckItemCount(collection.Count + 1);
                    var value = ReadItem(ref reader, collection.ItemType, collection.ItemSchema, null, DepthOf(node));
                    var index = array.Add(value);
                    _notices.Add(new Notice(node, NoticeKind.Add, index, null, value.Box(collection.ItemType), null));
                    break;
                }

            case PatchOp.ArraySet:
                {
                    var array = node as IClientArray ?? throw new RoomProtocolException($"instance {id} is not an array");
                    var collection = (CollectionNode)node;
                    var index = reader.ReadVarInt();
                    // An index equal to the count is refused as well: with three items only 0 to 2
                    // can be set, and appending is left to ArrayAdd.
                    if (index >= collection.Count)
                        throw new RoomProtocolException($"array index {index} out of range");
                    var value = ReadItem(ref reader, collection.ItemType, collection.ItemSchema, null, DepthOf(node));
                    var old = array.Set(index, value);
                    if (old is StateNode oldNode && !ReferenceEquals(oldNode, value.Obj))
                        Unregister(oldNode);
                    _notices.Add(new Notice(node, NoticeKind.Change, index, null, value.Box(collection.ItemType), null));
                    break;
                }

            case PatchOp.ArrayRemove:
                {
                    var array = node as IClientArray ?? throw new RoomProtocolException($"instance {id} is not an array");
                    var index = reader.ReadVarInt();
                    var count = ((CollectionNode)node).Count;
                    if (index >= count)
                        throw new RoomProtocolException($"array index {index} out of range");
                    // Charged for the items that move up: in an array of 1000, removing index 0
                    // costs 1000 and removing index 999 costs 1. Later operations in the patch use
                    // the shifted indexes.
                    Spend(count - index);
                    var old = array.RemoveAt(index);
                    if (old is StateNode oldNode)
                        Unregister(oldNode);
                    _notices.Add(new Notice(node, NoticeKind.Remove, index, null, old, null));
                    break;
                }

            case PatchOp.Clear:
                if (node is CollectionNode cleared)
                    Spend(cleared.Count);
                if (node is IClientArray clearedArray)
                {
                    // The list is reused between patches, so it is emptied before the collection
                    // adds what it removed.
                    _removedItems.Clear();
                    clearedArray.Clear(_removedItems);
                    // Each removed item gets its own Remove notice, so clearing an empty
                    // collection raises none. The collection itself stays registered and can be
                    // filled again.
                    foreach (var (index, old) in _removedItems)
                    {
                        if (old is StateNode oldNode)
                            Unregister(oldNode);
                        _notices.Add(new Notice(node, NoticeKind.Remove, index, null, old, null));
                    }
                }
                else if (node is IClientMap clearedMap)
                {
                    _removedEntries.Clear();
                    clearedMap.Clear(_removedEntries);
                    foreach (var (key, old) in _removedEntries)
                    {
                        if (old is StateNode oldNode)
                            Unregister(oldNode);
                        _notices.Add(new Notice(node, NoticeKind.Remove, 0, key, old, null));
                    }
                }
                else
                {
                    throw new RoomProtocolException($"instance {id} is not a collection");
                }

                break;
            default:
                // Operations carry no length, so an unknown one cannot be skipped.
                throw new RoomProtocolException($"unknown patch operation {code}");
        }
    }

    /// <summary>
    /// Gathers a record's field changes of one patch in one notice, placed where the first change
    /// occurred. If x is set, an item added elsewhere and then y set, the handlers get a Fields
    /// notice with x and y, then the Add.
    /// </summary>
    private List<FieldChange> FieldsOf(Schema record)
    {
        if (_fieldLists.TryGetValue(record, out var list))
            return list;
        list = [];
        _fieldLists.Add(record, list);
        _notices.Add(new Notice(record, NoticeKind.Fields, 0, null, null, list));
        return list;
    }

    /// <summary>
    /// Counts the parents, so the root gives 0 and a collection in one of its fields 1; ReadItem
    /// adds one for the item, which holds patches to the depth limit too.
    /// </summary>
    private int DepthOf(StateNode node)
    {
        var depth = 0;
        for (var n = node.Parent; n is not null; n = n.Parent)
            depth++;
        return depth;
    }

    private static Slot ReadPrimitive(ref WireReader reader, FieldType type) => type switch
    {
        FieldType.Boolean => Slot.Of(reader.ReadBool() ? 1UL : 0UL),
        FieldType.UInt8 => Slot.Of(reader.ReadByte()),
        FieldType.UInt16 => Slot.Of(reader.ReadUInt16()),
        FieldType.String => Slot.Of(reader.ReadCachedString()),
        _ => throw new RoomProtocolException($"{type} is not primitive"),
    };

    /// <summary>
    /// Reads one collection item. A record passed as existing is refilled in place, so references
    /// to it stay valid; with null a new one is created from the item schema, which must then be
    /// present.
    /// </summary>
    internal Slot ReadItem(ref WireReader reader, FieldType itemType, SchemaType? itemSchema, Schema? existing, int depth)
    {
        if (itemType != FieldType.Ref)
            return ReadPrimitive(ref reader, itemType);
        var id = reader.ReadVarInt();
        var record = existing ?? itemSchema!.Create();
        // The record's own id precedes its content on the wire, so it is registered before its
        // children.
        Register(id, record);
        ReadRecordContent(ref reader, record, depth + 1);
        return Slot.Of(record);
    }

    private void ReadRecordContent(ref WireReader reader, Schema record, int depth)
    {
        if (depth > _limits.MaxDepth)
            throw new RoomProtocolException("state nested too deep");
        var fields = record.SchemaType.Fields;
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (FieldTypes.IsPrimitive(field.Type))
            {
                record.Slots[i] = ReadPrimitive(ref reader, field.Type);
                continue;
            }

            // Child nodes exist from the record's creation and are refilled, never replaced; the
            // wire supplies only their id and content.
            var child = (StateNode)record.Slots[i].Obj!;
            Register(reader.ReadVarInt(), child);
            if (child is Schema childRecord)
                ReadRecordContent(ref reader, childRecord, depth + 1);
            else
                ((CollectionNode)child).ReadContent(ref reader, this, depth + 1);
        }
    }

    private void Register(int id, StateNode node)
    {
        if (_nodes.Count >= _limits.MaxNodes)
            throw new RoomProtocolException("too many state instances");
        // Tried before RefId is set, so a node that is refused keeps the id it had.
        if (!_nodes.TryAdd(id, node))
            throw new RoomProtocolException($"instance id {id} used twice");
        node.RefId = id;
    }

    /// <summary>
    /// Removes a node and everything below it from the id table, at a cost of one unit of work per
    /// node.
    /// </summary>
    private void Unregister(StateNode node)
    {
        Spend(1);
        // The id may by now belong to another node, which must stay registered.
        if (_nodes.TryGetValue(node.RefId, out var held) && ReferenceEquals(held, node))
            _nodes.Remove(node.RefId);
        // The children lie between mark and end. Deeper calls append behind end and remove what
        // they added, so these positions hold during the loop.
        var mark = _scratch.Count;
        node.CollectChildren(_scratch);
        var end = _scratch.Count;
        for (var i = mark; i < end; i++)
            Unregister(_scratch[i]);
        _scratch.RemoveRange(mark, end - mark);
    }
}

/// <summary>
/// What ApplyOp needs from a map node. It also casts the same object to CollectionNode, so an
/// implementation must derive from that.
/// </summary>
internal interface IClientMap
{
    /// <summary>
    /// Returns true when the key was present, with its former value in old; ApplyOp chooses between
    /// Change and Add by this.
    /// </summary>
    bool Set(string key, in Slot value, out object? old);

    bool Remove(string key, out object? old);

    void Clear(List<(string Key, object? Value)> removed);
}

/// <summary>
/// The array counterpart, under the same condition. ApplyOp checks indexes against Count before it
/// calls Set or RemoveAt.
/// </summary>
internal interface IClientArray
{
    /// <summary>
    /// Returns the index of the new item, which goes into the Add notice.
    /// </summary>
    int Add(in Slot value);

    object? Set(int index, in Slot value);

    object? RemoveAt(int index);

    /// <summary>
    /// Adds each removed item with its index to the list, from which ApplyOp unregisters nodes and
    /// builds notices.
    /// </summary>
    void Clear(List<(int Index, object? Value)> removed);
}
