using System.Collections.Concurrent;

namespace Brellin.Rooms.Server;

/// <summary>
/// Writes a warning of one kind at most once per period; the next one written says how many were held back,
/// so a flood of the same fault is one line every few seconds instead of a line per fault.
/// </summary>
public sealed class RateLimitedLog(Action<string, Exception?>? sink, TimeSpan period, TimeProvider? time = null)
{
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly TimeProvider _time = time ?? TimeProvider.System;

    /// <summary>True when the line went out.</summary>
    public bool Write(string kind, string message, Exception? exception = null)
    {
        if (sink is null)
            return false;
        var entry = _entries.GetOrAdd(kind, static _ => new Entry());
        var now = _time.GetTimestamp();
        long held;
        lock (entry)
        {
            if (entry.Written && _time.GetElapsedTime(entry.Last, now) < period)
            {
                entry.Held++;
                return false;
            }

            entry.Written = true;
            entry.Last = now;
            held = entry.Held;
            entry.Held = 0;
        }

        sink(held > 0 ? $"{message} ({held} more like it held back)" : message, exception);
        return true;
    }

    private sealed class Entry
    {
        public bool Written;
        public long Last;
        public long Held;
    }
}
