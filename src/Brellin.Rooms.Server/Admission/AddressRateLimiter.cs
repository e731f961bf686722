using System.Net;

namespace Brellin.Rooms.Server;

/// <summary>
/// At most <c>perWindow</c> events per address group in each window (a fixed window per group, started by
/// its first event). Memory stays bounded however many addresses take part.
/// </summary>
public sealed class AddressRateLimiter(int perWindow, TimeSpan window, TimeProvider? time = null)
{
    private const int MaxTrackedGroups = 100_000;

    private readonly Dictionary<string, (long Start, int Count)> _groups = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private readonly TimeProvider _time = time ?? TimeProvider.System;

    /// <summary>Zero when the event may go ahead (and counts it); otherwise how long until the group's window ends.</summary>
    public TimeSpan TryTake(IPAddress? address)
    {
        if (perWindow <= 0)
            return TimeSpan.Zero;
        var key = AddressGroup.Key(address);
        var now = _time.GetTimestamp();
        lock (_lock)
        {
            if (_groups.TryGetValue(key, out var entry) && _time.GetElapsedTime(entry.Start, now) < window)
            {
                if (entry.Count >= perWindow)
                    return window - _time.GetElapsedTime(entry.Start, now);
                _groups[key] = (entry.Start, entry.Count + 1);
                return TimeSpan.Zero;
            }

            if (_groups.Count >= MaxTrackedGroups)
                Prune(now);
            _groups[key] = (now, 1);
            return TimeSpan.Zero;
        }
    }

    private void Prune(long now)
    {
        foreach (var (key, entry) in _groups.ToList())
        {
            if (_time.GetElapsedTime(entry.Start, now) >= window)
                _groups.Remove(key);
        }

        // Every group is active: forgetting them all is better than growing without bound.
        if (_groups.Count >= MaxTrackedGroups)
            _groups.Clear();
    }
}
