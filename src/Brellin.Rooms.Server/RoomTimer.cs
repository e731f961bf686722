/*
 * Hands each tick of a platform timer to the room's Run as a work item, and on Cancel stops the
 * timer and has the room forget it.
 */
namespace Brellin.Rooms.Server;

/// <summary>A timer whose callback runs in its room's turn, followed by a patch. Cancel it to stop it.</summary>
public sealed class RoomTimer : IDisposable
{
    private readonly ITimer _timer;
    private readonly RoomBase _room;
    private volatile bool _cancelled;

    internal RoomTimer(RoomBase room, TimeProvider time, TimeSpan due, TimeSpan period, Action action)
    {
        _room = room;
        Repeats = period != Timeout.InfiniteTimeSpan;
        _timer = time.CreateTimer(_ => room.Run(() =>
        {
            // Checked when the work runs, not when the timer fires, since Cancel may come while a
            // tick waits for its turn.
            if (_cancelled || room.IsDisposed)
                return Task.CompletedTask;
            if (!Repeats)
                room.ForgetTimer(this);
            action();
            return Task.CompletedTask;
        }), null, due, period);
    }

    public bool Repeats { get; }

    public bool IsCancelled => _cancelled;

    public void Cancel()
    {
        _cancelled = true;
        _timer.Dispose();
        _room.ForgetTimer(this);
    }

    public void Dispose() => Cancel();
}
