namespace Brellin.Server.Matchmaker;

/// <summary>
/// Counts joins with codes that name no lobby, per client address. Past the limit within a minute
/// the address is refused for a while, so codes cannot be found by trying them in bulk.
/// </summary>
public interface IUnknownCodeLimiter
{
    /// <summary>How long the address is still refused, or zero when it may try.</summary>
    ValueTask<TimeSpan> BlockedForAsync(string address);

    /// <summary>Records one miss; true when this miss pushed the address over the limit.</summary>
    ValueTask<bool> RecordMissAsync(string address);
}

/// <summary>The limiter of one process.</summary>
public sealed class UnknownCodeLimiter : IUnknownCodeLimiter
{
    // Bounded memory even when many addresses probe at once.
    private const int MaxTrackedAddresses = 100_000;
    private static readonly TimeSpan s_window = TimeSpan.FromMinutes(1);

    private readonly int _missesPerWindow;
    private readonly TimeSpan _blockFor;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public UnknownCodeLimiter(int missesPerMinute, TimeSpan blockFor, TimeProvider? time = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(missesPerMinute, 1);
        _missesPerWindow = missesPerMinute;
        _blockFor = blockFor;
        _time = time ?? TimeProvider.System;
    }

    public int TrackedAddresses
    {
        get
        {
            lock (_lock)
                return _entries.Count;
        }
    }

    public ValueTask<TimeSpan> BlockedForAsync(string address) => new(BlockedFor(address));

    public ValueTask<bool> RecordMissAsync(string address) => new(RecordMiss(address));

    /// <summary>How long the address is still refused, or zero when it may try.</summary>
    public TimeSpan BlockedFor(string address)
    {
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            if (_entries.TryGetValue(address, out var entry) && entry.BlockedUntil > now)
                return entry.BlockedUntil - now;
            return TimeSpan.Zero;
        }
    }

    /// <summary>Records one miss; true when this miss pushed the address over the limit.</summary>
    public bool RecordMiss(string address)
    {
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            if (!_entries.TryGetValue(address, out var entry))
            {
                if (_entries.Count >= MaxTrackedAddresses)
                    Prune(now);
                entry = new Entry();
                _entries[address] = entry;
            }
            while (entry.Misses.Count > 0 && now - entry.Misses.Peek() >= s_window)
                entry.Misses.Dequeue();
            entry.Misses.Enqueue(now);
            if (entry.Misses.Count < _missesPerWindow)
                return false;
            entry.Misses.Clear();
            entry.BlockedUntil = now + _blockFor;
            return true;
        }
    }

    private void Prune(DateTimeOffset now)
    {
        var stale = new List<string>();
        foreach (var (address, entry) in _entries)
        {
            if (entry.BlockedUntil <= now && (entry.Misses.Count == 0 || now - entry.Misses.Peek() >= s_window))
                stale.Add(address);
        }
        foreach (var address in stale)
            _entries.Remove(address);
        // Still full: every address is active; drop the oldest half rather than grow without bound.
        if (_entries.Count >= MaxTrackedAddresses)
        {
            foreach (var address in _entries.OrderBy(e => e.Value.LastSeen).Take(_entries.Count / 2).Select(e => e.Key).ToList())
                _entries.Remove(address);
        }
    }

    private sealed class Entry
    {
        public Queue<DateTimeOffset> Misses { get; } = new();

        public DateTimeOffset BlockedUntil { get; set; }

        public DateTimeOffset LastSeen => Misses.Count > 0 ? Misses.Last() : BlockedUntil;
    }
}
