using System.Diagnostics;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Bench.Load;

/// <summary>One player: reports a new scene name about once a period and times the patch that shows it.</summary>
internal sealed class Bot
{
    private static readonly string[] s_levels = ["Level1", "Level2"];
    private static long s_sent;
    private static long s_patches;
    private static long s_failures;

    private readonly Room<NetworkGameState> _room;
    private readonly Lock _lock = new();
    private string? _expected;
    private long _sentAt;
    private LatencyRecorder? _recorder;
    private int _next;

    public Bot(Room<NetworkGameState> room)
    {
        _room = room;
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

    public async Task RunAsync(long untilTimestamp, TimeSpan period, LatencyRecorder recorder)
    {
        _recorder = recorder;
        // Spread the bots over the period so they do not all send in the same instant.
        await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * period.TotalMilliseconds));
        while (Stopwatch.GetTimestamp() < untilTimestamp)
        {
            var level = s_levels[_next++ % s_levels.Length];
            lock (_lock)
            {
                _expected = level;
                _sentAt = Stopwatch.GetTimestamp();
            }
            try
            {
                await _room.Send(RoomSlice.MovedToLevel.Type, RoomSlice.MovedToLevel.Payload(level));
                Interlocked.Increment(ref s_sent);
            }
            catch (Exception ex) when (ex is RoomException or InvalidOperationException or System.Net.WebSockets.WebSocketException)
            {
                Interlocked.Increment(ref s_failures);
                return;
            }
            // A human pace: about one command per period, with some jitter.
            var jitter = 0.8 + (Random.Shared.NextDouble() * 0.4);
            await Task.Delay(period * jitter);
        }
    }

    public Task LeaveAsync() => _room.LeaveAsync();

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
