/*
 * Keeps a list of subscriptions made on room state nodes, each stored with the action that undoes
 * it. The public subscribing methods pass Register a pair of closures over one delegate, and
 * RemoveFrom and Clear later run the stored undo actions. Handlers put on a record without going
 * through this set are unknown to it and stay attached.
 */
using Brellin.Rooms;

namespace Brellin.Network;

/// <summary>
/// The change handlers one component has put on a room's records, so that detaching removes exactly
/// those and attaching again never registers anything twice.
/// </summary>
public sealed class RoomHandlers
{
    private readonly List<Entry> _registered = [];

    public int Count => _registered.Count;

    public bool IsEmpty => _registered.Count == 0;

    /// <summary>Field changes of one record.</summary>
    public void OnChange(Schema record, Action<IReadOnlyList<FieldChange>> handler)
    {
        Register(record, handler, "fields", () => record.OnChange += handler, () => record.OnChange -= handler);
    }

    public void OnAdd<T>(MapSchema<T> map, Action<string, T> handler) =>
        Register(map, handler, "add", () => map.OnAdd += handler, () => map.OnAdd -= handler);

    public void OnRemove<T>(MapSchema<T> map, Action<string, T> handler) =>
        Register(map, handler, "remove", () => map.OnRemove += handler, () => map.OnRemove -= handler);

    public void OnChange<T>(MapSchema<T> map, Action<string, T> handler) =>
        Register(map, handler, "change", () => map.OnChange += handler, () => map.OnChange -= handler);

    public void OnAdd<T>(ArraySchema<T> array, Action<int, T> handler) =>
        Register(array, handler, "add", () => array.OnAdd += handler, () => array.OnAdd -= handler);

    public void OnRemove<T>(ArraySchema<T> array, Action<int, T> handler) =>
        Register(array, handler, "remove", () => array.OnRemove += handler, () => array.OnRemove -= handler);

    public void OnChange<T>(ArraySchema<T> array, Action<int, T> handler) =>
        Register(array, handler, "change", () => array.OnChange += handler, () => array.OnChange -= handler);

    /// <summary>Removes the handlers registered on <paramref name="node"/> only.</summary>
    public void RemoveFrom(StateNode node)
    {
        // Runs backwards because RemoveAt shifts the later entries down: removing index 1 of 3
        // moves index 2 to 1, which has already been checked.
        for (var i = _registered.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_registered[i].Node, node))
            {
                _registered[i].Remove();
                _registered.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes every handler registered through this set.</summary>
    public void Clear()
    {
        for (var i = _registered.Count - 1; i >= 0; i--)
            _registered[i].Remove();
        _registered.Clear();
    }

    private void Register(StateNode node, Delegate handler, string kind, Action add, Action remove)
    {
        // Checked before add runs, since its closure would otherwise dereference a null node.
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(handler);
        foreach (var entry in _registered)
        {
            // Nodes match by reference and handlers by delegate equality, so passing the same
            // method of the same object twice counts as a repeat. The kind keeps one handler used
            // for both "add" and "remove" on a map as two entries.
            if (ReferenceEquals(entry.Node, node) && entry.Kind == kind && entry.Handler.Equals(handler))
                return;
        }

        // Subscribes before recording, so an add that throws leaves no entry behind.
        add();
        _registered.Add(new Entry(node, handler, kind, remove));
    }

    private readonly record struct Entry(StateNode Node, Delegate Handler, string Kind, Action Remove);
}
