/*
 * Lets a test drive timer-based code by hand: time stands still until Advance steps the clock from
 * one due timer to the next and runs each callback on the calling thread. CreateTimer arms a
 * ManualTimer through Change, which enters it in the list that Advance searches, and Dispose takes
 * it out. That list is also the lock for due times, but callbacks run outside the lock.
 */
namespace Brellin.Game.Tests.Core;

/// <summary>A clock that moves only when told; timers fire inside <see cref="Advance"/>.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> _timers = [];
    private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        var end = _now + by;
        while (true)
        {
            ManualTimer? next;
            lock (_timers)
            {
                // Searched again on each pass, so a timer that a callback arms still fires in this
                // call if it is due by the end. Timers due at the same moment fire in list order,
                // because OrderBy is stable.
                next = _timers.Where(t => t.Due is { } d && d <= end).OrderBy(t => t.Due).FirstOrDefault();
            }

            if (next is null)
            {
                break;
            }

            // The clock stands at the timer's own due time during its callback, so a timer
            // re-armed there counts from that moment and not from the end.
            _now = next.Due!.Value;
            next.Fire();
        }

        _now = end;
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due { get; private set; }

        private TimeSpan Period { get; set; } = Timeout.InfiniteTimeSpan;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._timers)
            {
                Period = period;
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : owner._now + dueTime;
                if (!owner._timers.Contains(this))
                {
                    owner._timers.Add(this);
                }
            }

            return true;
        }

        public void Fire()
        {
            lock (owner._timers)
            {
                // Set before the callback, so a Change made inside it has the last word. Due at 10
                // s with a period of 5 s, Advance by 20 s fires at 10, 15 and 20. A zero period
                // counts as one-shot; adding it would leave the timer due forever and Advance
                // would not return.
                Due = Period == Timeout.InfiniteTimeSpan || Period == TimeSpan.Zero ? null : Due + Period;
            }

            callback(state);
        }

        public void Dispose()
        {
            lock (owner._timers)
            {
                owner._timers.Remove(this);
                Due = null;
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
