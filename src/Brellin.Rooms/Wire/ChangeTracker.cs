/*
 * Turns writes on a state tree into an ordered list of operations and encodes them. Attach walks a
 * subtree, giving out ids and stamping nodes with the current patch number; the Record methods
 * then queue changes for nodes that were not attached in this same patch. WritePatch encodes the
 * queue and ends in DiscardChanges, which advances PatchNumber. Comparing stamps with that number
 * tells which nodes are new and which dirty masks are current.
 */
namespace Brellin.Rooms;

/// <summary>
/// Server side of a state tree: gives every record and collection an instance id and records each change,
/// in order, for the next patch. Not thread-safe: one room changes its state one message at a time.
/// </summary>
public sealed class ChangeTracker
{
    private readonly List<Op> _ops = [];
    private readonly List<StateNode> _scratch = [];
    private int _nextId;
    /// <summary>
    /// Lets HasChanges report an attach that queued no operation, as right after construction;
    /// WritePatch can then still return false.
    /// </summary>
    private bool _attachedInPatch;

    public ChangeTracker(Schema root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Tracker is not null || root.Parent is not null)
            throw new InvalidOperationException("the root already belongs to a state tree");
        Root = root;
        // Starts at 1 because nodes default to patch 0, so an untouched node never looks attached
        // or dirty in the current patch.
        PatchNumber = 1;
        Attach(root);
    }

    public Schema Root { get; }

    /// <summary>True when changes wait for the next patch.</summary>
    public bool HasChanges => _ops.Count > 0 || _attachedInPatch;

    internal int PatchNumber { get; private set; }

    /// <summary>Write the whole tree: the root's id and content.</summary>
    public void WriteFullState(WireWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        StateCodec.WriteNode(writer, Root);
    }

    /// <summary>Write the pending operations and start a new patch. False when there was nothing to send.</summary>
    public bool WritePatch(WireWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var start = writer.Length;
        var patch = PatchNumber;
        // Changes to nodes already attached in this patch were dropped when recorded. The check
        // below also catches a node that changed first, then was detached and attached again
        // before the patch was written.
        foreach (var op in _ops)
        {
            // A node attached during this patch travels whole with the operation that added it.
            if (op.Node.AttachedPatch == patch)
                continue;
            writer.WriteByte((byte)op.Kind);
            writer.WriteVarUInt((uint)op.Node.RefId);
            switch (op.Kind)
            {
                case PatchOp.Field:
                    var record = (Schema)op.Node;
                    writer.WriteByte((byte)op.Index);
                    // Reads the slot now, not at record time: a field set to 5 and then 7 yields
                    // one operation carrying 7, at the place of the first write. Collection
                    // operations carry the value captured when they were recorded.
                    StateCodec.WritePrimitive(writer, record.SchemaType.Fields[op.Index].Type, record.Slots[op.Index]);
                    break;
                case PatchOp.MapSet:
                    writer.WriteString(op.Key);
                    StateCodec.WriteItem(writer, ((CollectionNode)op.Node).ItemType, op.Value);
                    break;
                case PatchOp.MapRemove:
                    writer.WriteString(op.Key);
                    break;
                case PatchOp.ArrayAdd:
                    StateCodec.WriteItem(writer, ((CollectionNode)op.Node).ItemType, op.Value);
                    break;
                case PatchOp.ArraySet:
                    writer.WriteVarUInt((uint)op.Index);
                    StateCodec.WriteItem(writer, ((CollectionNode)op.Node).ItemType, op.Value);
                    break;
                case PatchOp.ArrayRemove:
                    writer.WriteVarUInt((uint)op.Index);
                    break;
                case PatchOp.Clear:
                    break;
            }
        }

        DiscardChanges();
        // Compares lengths because every queued operation may have been skipped.
        return writer.Length > start;
    }

    /// <summary>Forget the pending operations (the full state carries them to whoever joins next).</summary>
    public void DiscardChanges()
    {
        _ops.Clear();
        _attachedInPatch = false;
        // Clear keeps the backing array, so one large patch would hold its memory. Shrinking must
        // follow Clear, since Capacity cannot go below Count.
        if (_ops.Capacity > 1024)
            _ops.Capacity = 64;
        // Makes all attach stamps and dirty masks stale at once, without visiting the nodes.
        PatchNumber++;
    }

    internal void Attach(StateNode node)
    {
        node.Tracker = this;
        // A node returning to the same tracker keeps its id; one coming from another tracker gets
        // a new one. Ids are given parent first, so the root is 0.
        if (!ReferenceEquals(node.IdOwner, this))
        {
            node.RefId = _nextId++;
            node.IdOwner = this;
        }

        node.AttachedPatch = PatchNumber;
        _attachedInPatch = true;
        // The recursion shares one list as a stack. With two children at 0 and 1, the first
        // child's own children go in from 2 and are removed before the loop reaches 1. Indexing is
        // needed because the list changes during the loop.
        var mark = _scratch.Count;
        node.CollectChildren(_scratch);
        var end = _scratch.Count;
        for (var i = mark; i < end; i++)
            Attach(_scratch[i]);
        _scratch.RemoveRange(mark, end - mark);
    }

    /// <summary>
    /// Stops recording for the whole subtree but leaves RefId and IdOwner, which lets Attach reuse
    /// the id later.
    /// </summary>
    internal void Detach(StateNode node)
    {
        node.Tracker = null;
        var mark = _scratch.Count;
        node.CollectChildren(_scratch);
        var end = _scratch.Count;
        for (var i = mark; i < end; i++)
            Detach(_scratch[i]);
        _scratch.RemoveRange(mark, end - mark);
    }

    internal void RecordField(Schema record, int field)
    {
        if (record.AttachedPatch == PatchNumber)
            return;
        // The mask is reset on a record's first change in each patch, so no pass over the records
        // is needed between patches.
        if (record.DirtyPatch != PatchNumber)
        {
            record.DirtyPatch = PatchNumber;
            record.DirtyMask = 0;
        }

        var bit = 1UL << field;
        if ((record.DirtyMask & bit) != 0)
            return;
        record.DirtyMask |= bit;
        _ops.Add(new Op(PatchOp.Field, record, field, null, default));
    }

    internal void RecordMapSet(StateNode map, string key, Slot value) => Add(new Op(PatchOp.MapSet, map, 0, key, value));

    internal void RecordMapRemove(StateNode map, string key) => Add(new Op(PatchOp.MapRemove, map, 0, key, default));

    internal void RecordArrayAdd(StateNode array, Slot value) => Add(new Op(PatchOp.ArrayAdd, array, 0, null, value));

    internal void RecordArraySet(StateNode array, int index, Slot value) => Add(new Op(PatchOp.ArraySet, array, index, null, value));

    internal void RecordArrayRemove(StateNode array, int index) => Add(new Op(PatchOp.ArrayRemove, array, index, null, default));

    internal void RecordClear(StateNode collection) => Add(new Op(PatchOp.Clear, collection, 0, null, default));

    /// <summary>
    /// Unlike fields, collection operations are not merged: setting one key twice queues two.
    /// </summary>
    private void Add(in Op op)
    {
        if (op.Node.AttachedPatch != PatchNumber)
            _ops.Add(op);
    }

    private readonly record struct Op(PatchOp Kind, StateNode Node, int Index, string? Key, Slot Value);
}
