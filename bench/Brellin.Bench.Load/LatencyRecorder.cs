namespace Brellin.Bench.Load;

/// <summary>
/// Collects command-to-patch latencies from many threads into fixed buckets of 10 µs up to one
/// second (and one overflow bucket), so 10,000 sockets can record without locks or growth.
/// </summary>
internal sealed class LatencyRecorder
{
    private const int BucketMicros = 10;
    private const int Buckets = 100_000;
    private readonly long[] _counts = new long[Buckets + 1];
    private long _total;
    private long _maxMicros;

    public long Count => Interlocked.Read(ref _total);

    public void Record(TimeSpan latency)
    {
        var micros = (long)(latency.Ticks / (TimeSpan.TicksPerMillisecond / 1000.0));
        var bucket = (int)Math.Min(Buckets, Math.Max(0, micros / BucketMicros));
        Interlocked.Increment(ref _counts[bucket]);
        Interlocked.Increment(ref _total);
        long seen;
        while (micros > (seen = Interlocked.Read(ref _maxMicros)) &&
               Interlocked.CompareExchange(ref _maxMicros, micros, seen) != seen)
        {
        }
    }

    public void Reset()
    {
        Array.Clear(_counts);
        Interlocked.Exchange(ref _total, 0);
        Interlocked.Exchange(ref _maxMicros, 0);
    }

    public double MaxMilliseconds => Interlocked.Read(ref _maxMicros) / 1000.0;

    /// <summary>The non-empty buckets as "index:count" pairs and the maximum, for a worker to hand to the coordinator.</summary>
    public string Export()
    {
        var parts = new List<string> { Interlocked.Read(ref _maxMicros).ToString(System.Globalization.CultureInfo.InvariantCulture) };
        for (var i = 0; i <= Buckets; i++)
        {
            var n = Interlocked.Read(ref _counts[i]);
            if (n > 0)
                parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{i}:{n}"));
        }
        return string.Join(' ', parts);
    }

    public void Import(string exported)
    {
        var parts = exported.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var max = long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        if (max > _maxMicros)
            _maxMicros = max;
        foreach (var part in parts.Skip(1))
        {
            var colon = part.IndexOf(':', StringComparison.Ordinal);
            var index = int.Parse(part.AsSpan(0, colon), System.Globalization.CultureInfo.InvariantCulture);
            var n = long.Parse(part.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            _counts[index] += n;
            _total += n;
        }
    }

    /// <summary>The upper edge of the bucket holding the given fraction of samples, in milliseconds.</summary>
    public double PercentileMilliseconds(double fraction)
    {
        var total = Count;
        if (total == 0)
            return double.NaN;
        var rank = (long)Math.Ceiling(fraction * total);
        long seen = 0;
        for (var i = 0; i <= Buckets; i++)
        {
            seen += Interlocked.Read(ref _counts[i]);
            if (seen >= rank)
                return i == Buckets ? MaxMilliseconds : (i + 1) * BucketMicros / 1000.0;
        }
        return MaxMilliseconds;
    }
}
