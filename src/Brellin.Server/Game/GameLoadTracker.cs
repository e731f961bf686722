using Brellin.Server.Fleet;

namespace Brellin.Server.Game;

/// <summary>The game rooms this server holds, reported to the matchmakers on the status address.</summary>
public sealed class GameLoadTracker(int maxRooms)
{
    private readonly HashSet<string> _rooms = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public int MaxRooms { get; } = maxRooms;

    public int Rooms
    {
        get
        {
            lock (_lock)
                return _rooms.Count;
        }
    }

    /// <summary>Claims a place for a new room; false when the server is full or the id is taken.</summary>
    public bool TryAdd(string roomId, out bool full)
    {
        lock (_lock)
        {
            full = _rooms.Count >= MaxRooms;
            return !full && _rooms.Add(roomId);
        }
    }

    public bool Contains(string roomId)
    {
        lock (_lock)
            return _rooms.Contains(roomId);
    }

    public void Remove(string roomId)
    {
        lock (_lock)
            _rooms.Remove(roomId);
    }

    public GameServerStatus Snapshot()
    {
        lock (_lock)
            // Counts only: a room id is its lobby's invitation code, and this address is public. The
            // matchmaker then counts a fresh allocation until its hold runs out, which only over-counts.
            return new GameServerStatus(_rooms.Count, MaxRooms, []);
    }
}
