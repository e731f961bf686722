namespace Brellin.Engine.Core;

/// <summary>
/// A set of components iterated every frame. Iteration runs over a snapshot array that is
/// rebuilt only after the set changed, so adding or removing during a pass is safe and cheap.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = [];
    private Component[] _snapshot = [];
    private int _snapshotCount;
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        _items.Add(c);
        _dirty = true;
    }

    public void Remove(Component c)
    {
        if (_items.Remove(c))
        {
            _dirty = true;
        }
    }

    public ReadOnlySpan<Component> Snapshot()
    {
        if (_dirty)
        {
            if (_snapshot.Length < _items.Count)
            {
                _snapshot = new Component[Math.Max(_items.Count, _snapshot.Length * 2)];
            }

            _items.CopyTo(_snapshot);
            if (_snapshotCount > _items.Count)
            {
                Array.Clear(_snapshot, _items.Count, _snapshotCount - _items.Count);
            }

            _snapshotCount = _items.Count;
            _dirty = false;
        }

        return new ReadOnlySpan<Component>(_snapshot, 0, _snapshotCount);
    }
}
