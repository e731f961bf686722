using System.Diagnostics;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Bench.Load;

/// <summary>
/// One player: reports a new scene name about once a period and times the patch that shows it.
/// A send allocates nothing (the two messages are encoded once, one timer per bot is re-armed), so
/// the bots' own collector does not add to the latency they measure.
/// </summary>
internal sealed class Bot
{
    private static readonly string[] s_levels = ["Level1", "Level2"];
    private static readonly EncodedMessage[] s_messages = [.. s_levels.Select(l => new EncodedMessage(RoomSlice.MovedToLevel.Type, RoomSlice.MovedToLevel.Payload(l)))];
    private static long s_sent;
    private static long s_patches;
    private static long s_failures;

    private readonly Room<NetworkGameState> _room;
    private readonly Lock _lock = new();
    private readonly Timer _timer;
    private readonly Action<Task> _afterSlowSend;
    private string? _expected;
    private long _sentAt;
    private LatencyRecorder? _recorder;
    private TaskCompletionSource? _run;
    private long _until;
    private double _periodMs;
    private int _next;
    private bool _stopped;

    public Bot(Room<NetworkGameState> room)
    {
        _room = room;
        _timer = new Timer(static s => ((Bot)s!).Tick(), this, Timeout.Infinite, Timeout.Infinite);
        _afterSlowSend = AfterSend;
        room.OnStateChange += OnState;
        room.OnLeave += code =>
        {
            if (code != RoomCodes.ConsentedLeave)
                Interlocked.Increment(ref s_failures);
        };
    }

    public static long TotalSent => Interlocked.Read(ref s_sent);

    public static long TotalPatches => Interlocked.Read(ref s_patches);

    public static long Failures => Interlocked.Read(ref s_failures);

    /// <summary>Send until <paramref name="untilTimestamp"/>; the task ends with the last send.</summary>
    public Task RunAsync(long untilTimestamp, TimeSpan period, LatencyRecorder recorder)
    {
        _recorder = recorder;
        _until = untilTimestamp;
        _periodMs = period.TotalMilliseconds;
        _run = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Spread the bots over the period so they do not all send in the same instant.
        _timer.Change((long)(Random.Shared.NextDouble() * _periodMs), Timeout.Infinite);
        return _run.Task;
    }

    public Task LeaveAsync()
    {
        _timer.Dispose();
        return _room.LeaveAsync();
    }

    private void Tick()
    {
        if (_stopped || Stopwatch.GetTimestamp() >= _until)
        {
            _run?.TrySetResult();
            return;
        }

        var message = s_messages[_next++ % s_messages.Length];
        lock (_lock)
        {
            _expected = s_levels[(_next - 1) % s_levels.Length];
            _sentAt = Stopwatch.GetTimestamp();
        }

        Task send;
        try
        {
            send = _room.Send(message);
        }
        catch (RoomException)
        {
            Stop();
            return;
        }

        if (send.IsCompleted)
            AfterSend(send);
        else
            send.ContinueWith(_afterSlowSend, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void AfterSend(Task send)
    {
        if (!send.IsCompletedSuccessfully)
        {
            Stop();
            return;
        }

        Interlocked.Increment(ref s_sent);
        // A human pace: about one command per period, with some jitter.
        var jitter = 0.8 + (Random.Shared.NextDouble() * 0.4);
        _timer.Change((long)(_periodMs * jitter), Timeout.Infinite);
    }

    private void Stop()
    {
        _stopped = true;
        Interlocked.Increment(ref s_failures);
        _run?.TrySetResult();
    }

    private void OnState(NetworkGameState state, bool first)
    {
        if (first)
            return;
        Interlocked.Increment(ref s_patches);
        if (!state.players.TryGetValue(_room.SessionId, out var me))
            return;
        lock (_lock)
        {
            if (_expected is null || me.level != _expected)
                return;
            _recorder?.Record(Stopwatch.GetElapsedTime(_sentAt));
            _expected = null;
        }
    }
}
