/*
 * Plays one seat of a game room and accounts for the commands it sends. JoinAsync takes the seat
 * and must finish before RunAsync, which sends one level change at a time and waits for its
 * effect, a lost connection or a timeout. Attach hooks each new room: the state handler completes
 * _seen, while the leave handler starts ReconnectAsync and completes _lost. The handlers and the
 * loop share _expected, both signals and _reconnecting under _lock, and all bots add to one static
 * Counters.
 */
using System.Diagnostics;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Bench.Soak;

/// <summary>
/// One player that sends a command, waits to see it in the state, then sends the next; when its connection
/// is cut it reconnects to its seat, as the game does, and checks whether the command in flight arrived.
/// </summary>
internal sealed class SoakBot(RoomClient client, string roomId, bool creates)
{
    private static readonly string[] s_levels = ["Level1", "Level2"];
    /// <summary>
    /// The proxy stalls a chunk for at most 8 s, so one stall in each direction is not enough to
    /// make a command count as lost.
    /// </summary>
    private static readonly TimeSpan s_effectPatience = TimeSpan.FromSeconds(25);
    private static readonly TimeSpan s_seatPatience = TimeSpan.FromSeconds(55);

    private readonly Lock _lock = new();
    private Room<NetworkGameState>? _room;
    /// <summary>
    /// The level the command in flight should produce; null before the first command and once the
    /// effect has been seen.
    /// </summary>
    private string? _expected;
    /// <summary>
    /// Completed inside _lock from a room event; the flag keeps the waiting bot's code from running
    /// inline there, with the lock held.
    /// </summary>
    private TaskCompletionSource _seen = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource _lost = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _next;
    private Task<bool>? _reconnecting;
    private volatile bool _leaving;

    public static SoakCounters Counters { get; } = new();

    /// <summary>
    /// Tries again every 500 ms for the codes in the filter; any other RoomException goes to the
    /// caller.
    /// </summary>
    public async Task<bool> JoinAsync(CancellationToken stop)
    {
        var options = new Dictionary<string, object?>
        {
            [RoomOptions.RoomId] = roomId,
            [RoomOptions.Character] = creates ? WireTexts.VavAzu : WireTexts.Riru,
            [RoomOptions.Version] = "soak",
        };
        while (!stop.IsCancellationRequested)
        {
            try
            {
                Attach(creates
                    ? await client.CreateAsync<NetworkGameState>(RoomNames.Game, options, stop)
                    : await client.JoinByIdAsync<NetworkGameState>(roomId, options, stop));
                return true;
            }
            catch (RoomException e) when (RoomCodes.IsTransportClose(e.Code) || e.Code is RoomCodes.JoinTimeout or RoomCodes.NoSuchRoom or RoomCodes.RoomIdTaken or RoomCodes.RoomFull)
            {
                // Refused or cut by the proxy, or the host is not in yet. A create cut before its answer leaves
                // a seat that never showed up; the server lets it go soon and the id or seat is free again.
                await Task.Delay(500, stop);
            }
        }
        return false;
    }

    public async Task RunAsync(long untilTimestamp, TimeSpan period)
    {
        // A random start within one period keeps the bots from sending in step.
        await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * period.TotalMilliseconds));
        while (Stopwatch.GetTimestamp() < untilTimestamp)
        {
            var level = s_levels[_next++ % s_levels.Length];
            // A command for the level the player is already on would prove nothing, as the state
            // shows it beforehand. If _next 0 gives Level1 and the player is there, _next 1 gives
            // Level2.
            if (Me()?.level == level)
                level = s_levels[_next++ % s_levels.Length];
            Task seen, lost;
            // Set up before the send, so an effect or a cut that arrives while Send is still
            // pending is not missed.
            lock (_lock)
            {
                _expected = level;
                _seen = new(TaskCreationOptions.RunContinuationsAsynchronously);
                seen = _seen.Task;
                lost = _lost.Task;
            }

            try
            {
                await _room!.Send(RoomSlice.MovedToLevel.Type, RoomSlice.MovedToLevel.Payload(level));
            }
            catch (RoomException)
            {
                // Not sent: the connection was gone already.
                Counters.Unsent();
                if (!await BackAsync())
                    return;
                continue;
            }

            Counters.Sent();
            // Whichever comes first decides the outcome; only 25 s with neither effect nor cut
            // counts as a loss.
            var first = await Task.WhenAny(seen, lost, Task.Delay(s_effectPatience));
            if (first == seen)
            {
                Counters.Applied();
            }
            else if (first == lost)
            {
                if (!await BackAsync())
                    return;
                // The full state after the reconnection says whether the command got through before the cut.
                if (Me()?.level == level)
                    Counters.Applied();
                else
                    Counters.CutInFlight();
            }
            else
            {
                Counters.Lost();
            }

            // Between 0.8 and 1.2 periods: 1.6 to 2.4 s for a period of 2 s.
            await Task.Delay(period * (0.8 + (Random.Shared.NextDouble() * 0.4)));
        }
    }

    public Task LeaveAsync()
    {
        // Set before leaving, so the leave handler does not take this close for a cut and
        // reconnect.
        _leaving = true;
        return _room?.LeaveAsync() ?? Task.CompletedTask;
    }

    // The reconnection starts the moment the connection is lost, as the game's does, whatever the bot is doing.
    private Task<bool> BackAsync()
    {
        // With no reconnection so far there is nothing to wait for, hence true. Otherwise the
        // latest attempt is returned, which may have finished already.
        lock (_lock)
            return _reconnecting ?? Task.FromResult(true);
    }

    private NetworkPlayer? Me() => _room is { } room && room.State.players.TryGetValue(room.SessionId, out var me) ? me : null;

    /// <summary>
    /// Tries for 55 s, pausing 1 s after a transport failure or join timeout; any other code gives
    /// the seat up at once. Attach has replaced _room before this returns true, so Me then reads
    /// the new room.
    /// </summary>
    private async Task<bool> ReconnectAsync()
    {
        var previous = _room!;
        var deadline = Stopwatch.GetTimestamp() + (long)(s_seatPatience.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < deadline)
        {
            try
            {
                Attach(await client.ReconnectAsync(previous));
                Counters.Reconnected();
                return true;
            }
            catch (RoomException e) when (RoomCodes.IsTransportClose(e.Code) || e.Code == RoomCodes.JoinTimeout)
            {
                await Task.Delay(1000);
            }
            catch (RoomException)
            {
                break;
            }
        }

        Counters.SeatLost();
        return false;
    }

    private void Attach(Room<NetworkGameState> room)
    {
        // A fresh signal for this connection: after a reconnection the old one is already
        // completed and would make the next command look cut.
        lock (_lock)
            _lost = new(TaskCreationOptions.RunContinuationsAsynchronously);
        _room = room;
        room.OnStateChange += (state, _) =>
        {
            lock (_lock)
            {
                if (_expected is not null && state.players.TryGetValue(room.SessionId, out var me) && me.level == _expected)
                {
                    _expected = null;
                    _seen.TrySetResult();
                }
            }
        };
        room.OnLeave += code =>
        {
            if (_leaving || !RoomCodes.IsTransportClose(code))
                return;
            lock (_lock)
            {
                // Assigned before _lost completes, so the bot it wakes finds this attempt in
                // BackAsync. Task.Run keeps the attempt out of the event handler and the lock.
                _reconnecting = Task.Run(ReconnectAsync);
                _lost.TrySetResult();
            }
        };
    }
}

/// <summary>What every bot saw, added up.</summary>
internal sealed class SoakCounters
{
    /// <summary>
    /// Bots raise these from many threads at once, so increments are atomic, and Interlocked.Read
    /// returns a whole 64-bit value even in a 32-bit process.
    /// </summary>
    private long _sent;
    private long _applied;
    private long _cutInFlight;
    private long _lost;
    private long _unsent;
    private long _reconnections;
    private long _seatsLost;

    public long SentCount => Interlocked.Read(ref _sent);

    public long AppliedCount => Interlocked.Read(ref _applied);

    public long CutInFlightCount => Interlocked.Read(ref _cutInFlight);

    public long LostCount => Interlocked.Read(ref _lost);

    public long UnsentCount => Interlocked.Read(ref _unsent);

    public long Reconnections => Interlocked.Read(ref _reconnections);

    public long SeatsLost => Interlocked.Read(ref _seatsLost);

    public void Sent() => Interlocked.Increment(ref _sent);

    public void Applied() => Interlocked.Increment(ref _applied);

    public void CutInFlight() => Interlocked.Increment(ref _cutInFlight);

    public void Lost() => Interlocked.Increment(ref _lost);

    public void Unsent() => Interlocked.Increment(ref _unsent);

    public void Reconnected() => Interlocked.Increment(ref _reconnections);

    public void SeatLost() => Interlocked.Increment(ref _seatsLost);
}
