/*
 * Supplies time in seconds from either a stopwatch, counted from the clock's construction, or a
 * value that moves only through Advance.
 */
using System.Diagnostics;

namespace Brellin.Engine.Timing;

/// <summary>Monotonic seconds.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>A clock that only moves when told to; for tests.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double start = 0)
    {
        Now = start;
    }

    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        // Zero is allowed, but a negative step throws, which keeps Now from running backwards.
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }

    public void Advance(TimeSpan span) => Advance(span.TotalSeconds);
}
