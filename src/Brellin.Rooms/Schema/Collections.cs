/*
 * Holds the list and map nodes of a state tree, each usable from two sides. Public mutators serve
 * the server: they adopt or release records, change the items and then record the change with the
 * Tracker, if there is one. The explicit IClientArray and IClientMap members and ReadContent serve
 * the decoder: they set parent links directly, record nothing, and the single-change members hand
 * back old values or positions. RaiseNotice turns a Notice into the matching event. In both
 * directions a record's Parent must name the collection that holds it.
 */
using System.Collections;

namespace Brellin.Rooms;

/// <summary>Common part of <see cref="ArraySchema{T}"/> and <see cref="MapSchema{T}"/>.</summary>
public abstract class CollectionNode : StateNode
{
    private protected CollectionNode(FieldType itemType, SchemaType? itemSchema)
    {
        ItemType = itemType;
        ItemSchema = itemSchema;
    }

    public FieldType ItemType { get; }

    public SchemaType? ItemSchema { get; }

    public abstract int Count { get; }

    internal abstract void WriteContent(WireWriter writer);

    /// <summary>
    /// Makes the content match what WriteContent wrote, offering the records already here to the
    /// decoder for reuse.
    /// </summary>
    internal abstract void ReadContent(ref WireReader reader, StateDecoder decoder, int depth);

    /// <summary>Adopt a record into this collection (server side: it must not sit elsewhere).</summary>
    private protected void Adopt(Schema item)
    {
        // A record has at most one parent, so adding it twice, even to the same collection,
        // throws. Callers adopt before touching their items, which leaves the collection unchanged
        // when this fails.
        if (item.Parent is not null)
            throw new InvalidOperationException($"{item} already sits in a state tree; remove it there first");
        item.Parent = this;
        Tracker?.Attach(item);
    }

    private protected static void Release(Schema item)
    {
        item.Parent = null;
        // Goes through the item's own tracker, so a record that has none only loses its parent.
        item.Tracker?.Detach(item);
    }
}

/// <summary>An ordered list of primitives or records. The server changes it in place.</summary>
public sealed class ArraySchema<T> : CollectionNode, IReadOnlyList<T>, IClientArray
{
    private readonly List<T> _items = [];

    /// <summary>
    /// The item schema is looked up for records only; it stays null for primitives.
    /// </summary>
    public ArraySchema()
        : base(ItemConv<T>.Type, ItemConv<T>.Type == FieldType.Ref ? SchemaType.Of(typeof(T)) : null)
    {
    }

    /// <summary>An item was appended (index, item).</summary>
    public event Action<int, T>? OnAdd;

    /// <summary>An item was replaced or changed (index, item).</summary>
    public event Action<int, T>? OnChange;

    /// <summary>An item was removed (index it had, item).</summary>
    public event Action<int, T>? OnRemove;

    public override int Count => _items.Count;

    public T this[int index]
    {
        get => _items[index];
        set
        {
            // Reading the old item first makes a bad index throw before anything changes. An index
            // equal to Count is bad too: use Add to append.
            var old = _items[index];
            // An equal value ends here, so nothing is recorded and Adopt is not asked to take a
            // record that already has a parent.
            if (ItemConv<T>.Same(old, value))
                return;
            // A null does not match the type test, so for record items it falls to the throw
            // below: a collection never takes a null record from the server side.
            if (value is Schema record)
                Adopt(record);
            else if (ItemType == FieldType.Ref)
                throw new ArgumentNullException(nameof(value));
            // The old record is let go only after the new one was accepted, so a rejected value
            // leaves the old one in place.
            if (old is Schema previous)
                Release(previous);
            _items[index] = value;
            Tracker?.RecordArraySet(this, index, ItemConv<T>.ToSlot(value));
        }
    }

    public void Add(T item)
    {
        if (item is Schema record)
            Adopt(record);
        else if (ItemType == FieldType.Ref)
            throw new ArgumentNullException(nameof(item));
        _items.Add(item);
        Tracker?.RecordArrayAdd(this, ItemConv<T>.ToSlot(item));
    }

    public void RemoveAt(int index)
    {
        // Kept because the item must still be released after it has left the list. Later items
        // move down: removing index 0 of [a, b, c] leaves b at 0.
        var old = _items[index];
        _items.RemoveAt(index);
        if (old is Schema previous)
            Release(previous);
        Tracker?.RecordArrayRemove(this, index);
    }

    public void Clear()
    {
        // Clearing an empty list records no change.
        if (_items.Count == 0)
            return;
        foreach (var item in _items)
        {
            if (item is Schema previous)
                Release(previous);
        }

        _items.Clear();
        Tracker?.RecordClear(this);
    }

    public int IndexOf(T item) => _items.IndexOf(item);

    /// <summary>
    /// Returns the list's struct enumerator, so a foreach over the array itself allocates nothing;
    /// going through the interfaces boxes it.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    internal override void CollectChildren(List<StateNode> into)
    {
        // Primitives are not nodes, so only record items are listed, and only the direct ones.
        if (ItemType != FieldType.Ref)
            return;
        foreach (var item in _items)
            into.Add((StateNode)(object)item!);
    }

    internal override void RaiseNotice(in Notice notice)
    {
        // The event is picked by kind; an unknown kind or an event without subscribers raises
        // nothing.
        var handler = notice.Kind switch
        {
            NoticeKind.Add => OnAdd,
            NoticeKind.Change => OnChange,
            NoticeKind.Remove => OnRemove,
            _ => null,
        };
        handler?.Invoke(notice.Index, (T)notice.Value!);
    }

    public override bool ContentEquals(StateNode? other)
    {
        if (other is not ArraySchema<T> o || o.Count != Count)
            return false;
        for (var i = 0; i < _items.Count; i++)
        {
            // Records are compared by their content, not by reference, so two separately built
            // trees can be equal. Order counts.
            var same = _items[i] is Schema a ? a.ContentEquals((StateNode)(object)o._items[i]!) : ItemConv<T>.Same(_items[i], o._items[i]);
            if (!same)
                return false;
        }

        return true;
    }

    internal override void WriteContent(WireWriter writer)
    {
        // The count comes first, then the items with no index: position alone identifies them, and
        // ReadContent relies on that.
        writer.WriteVarUInt((uint)_items.Count);
        foreach (var item in _items)
            StateCodec.WriteItem(writer, ItemType, ItemConv<T>.ToSlot(item));
    }

    internal override void ReadContent(ref WireReader reader, StateDecoder decoder, int depth)
    {
        var count = reader.ReadCount();
        // Checked before the loop, so a count the decoder refuses changes nothing here.
        decoder.CheckItemCount(count);
        for (var i = 0; i < count; i++)
        {
            // The record at the same position is offered for filling in place, which keeps
            // handlers bound to it. Past the current end there is none to offer.
            var existing = i < _items.Count ? _items[i] as Schema : null;
            var slot = decoder.ReadItem(ref reader, ItemType, ItemSchema, existing, depth);
            var value = ItemConv<T>.FromSlot(slot);
            if (i < _items.Count)
            {
                // A record the decoder did not reuse leaves the tree; a reused one keeps its
                // parent.
                if (_items[i] is Schema old && !ReferenceEquals(old, slot.Obj))
                    old.Parent = null;
                _items[i] = value;
            }
            else
            {
                _items.Add(value);
            }

            if (value is Schema record)
                record.Parent = this;
        }

        // Drops what the new content no longer has: with 3 items here and a count of 2, index 2
        // goes. Working from the end keeps the remaining indices valid.
        for (var i = _items.Count - 1; i >= count; i--)
        {
            if (_items[i] is Schema old)
                old.Parent = null;
            _items.RemoveAt(i);
        }
    }

    /// <summary>
    /// Skips Adopt and the tracker, since changes from the server are not recorded again. The
    /// returned index is that of the new item.
    /// </summary>
    int IClientArray.Add(in Slot value)
    {
        var item = ItemConv<T>.FromSlot(value);
        if (item is Schema record)
            record.Parent = this;
        _items.Add(item);
        return _items.Count - 1;
    }

    object? IClientArray.Set(int index, in Slot value)
    {
        var old = _items[index];
        var item = ItemConv<T>.FromSlot(value);
        // The old parent link is cut only if a different record comes in, so setting the same one
        // again does not detach it.
        if (old is Schema previous && !ReferenceEquals(previous, item))
            previous.Parent = null;
        if (item is Schema record)
            record.Parent = this;
        _items[index] = item;
        return old;
    }

    object? IClientArray.RemoveAt(int index)
    {
        var old = _items[index];
        _items.RemoveAt(index);
        if (old is Schema previous)
            previous.Parent = null;
        return old;
    }

    /// <summary>
    /// Lists the removed items from the last to the first: [a, b] gives (1, b), then (0, a). Each
    /// index is therefore the one the item had, as if they were removed one by one.
    /// </summary>
    void IClientArray.Clear(List<(int Index, object? Value)> removed)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i] is Schema previous)
                previous.Parent = null;
            removed.Add((i, _items[i]));
        }

        _items.Clear();
    }
}

/// <summary>A map from string key to primitives or records, in insertion order. The server changes it in place.</summary>
public sealed class MapSchema<T> : CollectionNode, IReadOnlyDictionary<string, T>, IClientMap
{
    /// <summary>Longest key accepted, in characters.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>
    /// Replacing a value keeps its key's place; removing a key and setting it again moves it to the
    /// end. Keys are compared ordinally, so case matters.
    /// </summary>
    private readonly OrderedDictionary<string, T> _items = new(StringComparer.Ordinal);

    public MapSchema()
        : base(ItemConv<T>.Type, ItemConv<T>.Type == FieldType.Ref ? SchemaType.Of(typeof(T)) : null)
    {
    }

    /// <summary>An entry was added (key, value).</summary>
    public event Action<string, T>? OnAdd;

    /// <summary>An entry was replaced (key, new value).</summary>
    public event Action<string, T>? OnChange;

    /// <summary>An entry was removed (key, old value).</summary>
    public event Action<string, T>? OnRemove;

    public override int Count => _items.Count;

    public IEnumerable<string> Keys => _items.Keys;

    public IEnumerable<T> Values => _items.Values;

    public T this[string key]
    {
        get => _items[key];
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            // Length counts UTF-16 units: 256 are accepted, 257 throw.
            if (key.Length > MaxKeyLength)
                throw new ArgumentException($"map keys hold at most {MaxKeyLength} characters", nameof(key));
            // The flag tells a missing key from a stored default. Setting 0 under a new key of an
            // int map is still recorded, though old also reads 0.
            var had = _items.TryGetValue(key, out var old);
            if (had && ItemConv<T>.Same(old!, value))
                return;
            if (value is Schema record)
                Adopt(record);
            else if (ItemType == FieldType.Ref)
                throw new ArgumentNullException(nameof(value));
            if (had && old is Schema previous)
                Release(previous);
            _items[key] = value;
            Tracker?.RecordMapSet(this, key, ItemConv<T>.ToSlot(value));
        }
    }

    public bool ContainsKey(string key) => _items.ContainsKey(key);

    public bool TryGetValue(string key, out T value) => _items.TryGetValue(key, out value!);

    public bool Remove(string key)
    {
        // An unknown key returns false and records nothing.
        if (!_items.Remove(key, out var old))
            return false;
        if (old is Schema previous)
            Release(previous);
        Tracker?.RecordMapRemove(this, key);
        return true;
    }

    public void Clear()
    {
        if (_items.Count == 0)
            return;
        foreach (var item in _items.Values)
        {
            if (item is Schema previous)
                Release(previous);
        }

        _items.Clear();
        Tracker?.RecordClear(this);
    }

    public IEnumerator<KeyValuePair<string, T>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    internal override void CollectChildren(List<StateNode> into)
    {
        if (ItemType != FieldType.Ref)
            return;
        foreach (var item in _items.Values)
            into.Add((StateNode)(object)item!);
    }

    internal override void RaiseNotice(in Notice notice)
    {
        var handler = notice.Kind switch
        {
            NoticeKind.Add => OnAdd,
            NoticeKind.Change => OnChange,
            NoticeKind.Remove => OnRemove,
            _ => null,
        };
        handler?.Invoke(notice.Key!, (T)notice.Value!);
    }

    public override bool ContentEquals(StateNode? other)
    {
        if (other is not MapSchema<T> o || o.Count != Count)
            return false;
        for (var i = 0; i < _items.Count; i++)
        {
            // Compares by position, so maps with the same entries inserted in a different order
            // are not equal.
            var (ka, a) = _items.GetAt(i);
            var (kb, b) = o._items.GetAt(i);
            if (!string.Equals(ka, kb, StringComparison.Ordinal))
                return false;
            var same = a is Schema ra ? ra.ContentEquals((StateNode)(object)b!) : ItemConv<T>.Same(a, b);
            if (!same)
                return false;
        }

        return true;
    }

    internal override void WriteContent(WireWriter writer)
    {
        // Entries are written in insertion order, each key before its value, which is how
        // ReadContent takes them and rebuilds the same order.
        writer.WriteVarUInt((uint)_items.Count);
        foreach (var (key, item) in _items)
        {
            writer.WriteString(key);
            StateCodec.WriteItem(writer, ItemType, ItemConv<T>.ToSlot(item));
        }
    }

    internal override void ReadContent(ref WireReader reader, StateDecoder decoder, int depth)
    {
        var count = reader.ReadCount();
        decoder.CheckItemCount(count);
        // No capacity from the wire: the count is only a claim until the items are read.
        var fresh = new OrderedDictionary<string, T>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadKey();
            // Keys are checked against the entries read so far, not the old ones, which are
            // expected to appear again.
            if (fresh.ContainsKey(key))
                throw new RoomProtocolException($"duplicate map key \"{Truncate(key)}\"");
            // A key already in the map offers its record for reuse, wherever the key now stands in
            // the order.
            _items.TryGetValue(key, out var existing);
            var slot = decoder.ReadItem(ref reader, ItemType, ItemSchema, existing as Schema, depth);
            var value = ItemConv<T>.FromSlot(slot);
            if (value is Schema record)
                record.Parent = this;
            // Entries gather in a separate map, so the lookups above still see the old ones, and
            // the keys here stay as they were if reading fails midway.
            fresh.Add(key, value);
        }

        foreach (var (key, old) in _items)
        {
            // Detaches records whose key is gone or now holds another object. A record reused
            // under its key keeps the parent set above.
            if (old is Schema previous && (!fresh.TryGetValue(key, out var now) || !ReferenceEquals(now, previous)))
                previous.Parent = null;
        }

        // Refilled from the fresh map, so the order becomes that of the wire even for keys that
        // were here before.
        _items.Clear();
        foreach (var (key, value) in fresh)
            _items.Add(key, value);
    }

    bool IClientMap.Set(string key, in Slot value, out object? old)
    {
        // The result tells the caller whether this was a replacement or an addition; for an
        // addition old is null.
        var had = _items.TryGetValue(key, out var previousValue);
        old = had ? previousValue : null;
        var item = ItemConv<T>.FromSlot(value);
        if (had && previousValue is Schema previous && !ReferenceEquals(previous, item))
            previous.Parent = null;
        if (item is Schema record)
            record.Parent = this;
        _items[key] = item;
        return had;
    }

    bool IClientMap.Remove(string key, out object? old)
    {
        if (!_items.Remove(key, out var previousValue))
        {
            old = null;
            return false;
        }

        old = previousValue;
        if (previousValue is Schema previous)
            previous.Parent = null;
        return true;
    }

    void IClientMap.Clear(List<(string Key, object? Value)> removed)
    {
        // Removed entries are listed in insertion order; unlike array indices, keys do not shift
        // as entries go.
        foreach (var (key, value) in _items)
        {
            if (value is Schema previous)
                previous.Parent = null;
            removed.Add((key, value));
        }

        _items.Clear();
    }

    /// <summary>
    /// Keeps a long key from filling the error text: 40 characters become the first 32 and an
    /// ellipsis.
    /// </summary>
    private static string Truncate(string s) => s.Length <= 32 ? s : s[..32] + "…";
}
