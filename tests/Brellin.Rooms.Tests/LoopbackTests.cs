/*
 * Runs RoomClient against a RoomHost over real sockets and checks joining, reconnection, message
 * order, refusals and handler faults. xUnit builds a new instance for each test, so
 * InitializeAsync gives each one its own host and room ids do not clash between tests. Many tests
 * start from TwoPlayers, act on one client and poll the other with Eventually, because patches
 * arrive on receive threads. PumpedContext plays the game's main thread in the one test about
 * captured contexts.
 */
using System.Collections.Concurrent;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>Real clients against a real host on loopback.</summary>
public sealed class LoopbackTests : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> _hostLog = new();
    /// <summary>
    /// Filled by the host's UnknownRoom hook, which may run on a host thread, so each access takes
    /// the list itself as the lock.
    /// </summary>
    private readonly List<JoinAttempt> _unknown = [];
    private RoomHost _host = null!;

    public async Task InitializeAsync()
    {
        _host = new RoomHost(new RoomHostOptions
        {
            Log = (m, e) => _hostLog.Enqueue($"{m} {e?.Message}"),
            UnknownRoom = a =>
            {
                lock (_unknown)
                    _unknown.Add(a);
            },
        });
        // The long window outlasts a test, so a dropped seat is still there to reclaim; the 300 ms
        // one is short enough to watch expire.
        _host.Define<TestGameRoom>("game").WithReconnectionWindow(TimeSpan.FromSeconds(30));
        _host.Define<TestGameRoom>("brief").WithReconnectionWindow(TimeSpan.FromMilliseconds(300));
        await _host.StartAsync();
    }

    public async Task DisposeAsync() => await _host.StopAsync();

    /// <summary>
    /// With null as the second argument, notices are raised on the receive loop, which Settle
    /// relies on.
    /// </summary>
    private RoomClient Client() => new(_host.Endpoint, null);

    private static Dictionary<string, object?> Options(params (string Key, object? Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Fills both seats of a room under a known id. The wait lets b's join reach a, and the round
    /// trips clear what is still under way, so handlers bound by the caller hear only what the test
    /// itself causes.
    /// </summary>
    private async Task<(Room<NetworkGameState> A, Room<NetworkGameState> B)> TwoPlayers(string id, string type = "game")
    {
        var a = await Client().CreateAsync<NetworkGameState>(type, Options(("roomId", id), ("character", "Riru")));
        var b = await Client().JoinByIdAsync<NetworkGameState>(id, Options(("character", "VavAzu")));
        await Eventually(() => a.State.players.Count == 2);
        await Settle(a);
        await Settle(b);
        return (a, b);
    }

    /// <summary>A round trip, so that every notice of the join (raised on the receive loop) is behind us.</summary>
    private static async Task Settle(Room<NetworkGameState> room)
    {
        // Without asynchronous continuations the test could resume inside the handler and hold up
        // the receive loop. The handler is bound before the send so that a fast reply cannot be
        // missed; leaving the using block unbinds it.
        var echoed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (room.OnMessage("Echoed", _ => echoed.TrySetResult()))
        {
            await room.Send("Echo");
            await echoed.Task.WaitAsync(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>
    /// Both seats stay taken throughout, so the three refusals have different causes: no type
    /// called ABC123, an id in use, and no seat for a third player.
    /// </summary>
    [Fact]
    public async Task Create_join_by_id_and_join_by_name_with_an_access_code()
    {
        var (a, b) = await TwoPlayers("ABC123");
        Assert.Equal("ABC123", a.Id);
        Assert.Equal("ABC123", b.Id);
        Assert.NotEqual(a.SessionId, b.SessionId);
        Assert.Equal("game", b.Name);
        Assert.Equal("Riru", b.State.players[a.SessionId].character);
        Assert.Equal(["a", "b"], b.State.level1.mobile.grid1);

        // The game client first tries the access code as a room name: that must fail, with 4212.
        var byName = await Assert.ThrowsAsync<RoomException>(() => Client().JoinAsync<NetworkGameState>("ABC123"));
        Assert.Equal(RoomCodes.NoSuchRoom, byName.Code);
        var taken = await Assert.ThrowsAsync<RoomException>(() => Client().CreateAsync<NetworkGameState>("game", Options(("roomId", "ABC123"))));
        Assert.Equal(RoomCodes.RoomIdTaken, taken.Code);
        var full = await Assert.ThrowsAsync<RoomException>(() => Client().JoinByIdAsync<NetworkGameState>("ABC123"));
        Assert.Equal(RoomCodes.RoomFull, full.Code);
    }

    /// <summary>
    /// The second caller must land in the first one's room, the only one of its type on this host.
    /// The third gets NoSuchRoom, whereas a join by id to a full room gets RoomFull.
    /// </summary>
    [Fact]
    public async Task Join_by_name_finds_an_open_room_of_that_type()
    {
        var a = await Client().CreateAsync<NetworkGameState>("brief");
        var b = await Client().JoinAsync<NetworkGameState>("brief");
        Assert.Equal(a.Id, b.Id);
        // Both seats taken: no open room of that type is left.
        var e = await Assert.ThrowsAsync<RoomException>(() => Client().JoinAsync<NetworkGameState>("brief"));
        Assert.Equal(RoomCodes.NoSuchRoom, e.Code);
    }

    /// <summary>
    /// An unconsented leave closes with NormalClosure, not ConsentedLeave, and the player stays in
    /// the state. The reconnection falls well within the 30-second window.
    /// </summary>
    [Fact]
    public async Task A_leave_without_consent_keeps_the_seat_for_a_reconnection()
    {
        var (a, b) = await TwoPlayers("NOCONS");
        var code = 0;
        b.OnLeave += c => code = c;
        await b.LeaveAsync(consented: false);
        await Eventually(() => code == RoomCodes.NormalClosure);
        var back = await Client().ReconnectAsync(b);
        Assert.Equal(b.SessionId, back.SessionId);
        Assert.Equal(2, a.State.players.Count);
    }

    [Theory]
    [InlineData("join by id")]
    [InlineData("reconnect")]
    public async Task An_unknown_room_gives_4212_and_reaches_the_hook(string how)
    {
        var e = await Assert.ThrowsAsync<RoomException>(() => how == "reconnect"
            ? Client().ReconnectAsync<NetworkGameState>("NOPE42", "s", "t")
            : Client().JoinByIdAsync<NetworkGameState>("NOPE42"));
        Assert.Equal(RoomCodes.NoSuchRoom, e.Code);
        lock (_unknown)
        {
            var attempt = Assert.Single(_unknown);
            Assert.Equal("NOPE42", attempt.Target);
            Assert.Equal(System.Net.IPAddress.Loopback, attempt.RemoteAddress);
        }
    }

    [Theory]
    [InlineData("create", 4299)]
    [InlineData("join", 4298)]
    [InlineData("type", RoomCodes.NoSuchRoomType)]
    public async Task A_room_can_refuse_with_its_own_code(string step, int code)
    {
        // The join case needs an existing room, so only its second call asks to be refused.
        // ContinueWith yields a task of a task; Unwrap makes the join's failure the one that is
        // awaited.
        Task<Room<NetworkGameState>> attempt = step switch
        {
            "create" => Client().CreateAsync<NetworkGameState>("game", Options(("refuse", true))),
            "join" => Client().CreateAsync<NetworkGameState>("game", Options(("roomId", "R1"))).ContinueWith(_ => Client().JoinByIdAsync<NetworkGameState>("R1", Options(("refuse", true)))).Unwrap(),
            _ => Client().CreateAsync<NetworkGameState>("nosuchtype"),
        };
        var e = await Assert.ThrowsAsync<RoomException>(() => attempt);
        Assert.Equal(code, e.Code);
        // A refused creation must leave no room behind. In the join case R1 still exists for its
        // creator, so a count of zero would be wrong there.
        if (step == "create")
            Assert.Equal(0, _host.RoomCount);
    }

    /// <summary>
    /// Each press gives a client three notices, for the record, the grid and the message, so two
    /// presses make six. The message handler reads errorId from the state as it runs: seeing 1 and
    /// then 2 shows that each patch was applied before its message and before the next press.
    /// </summary>
    [Fact]
    public async Task Messages_reach_handlers_and_patches_reach_both_clients_in_order()
    {
        var (a, b) = await TwoPlayers("MSG001");
        var seenA = new ConcurrentQueue<string>();
        var seenB = new ConcurrentQueue<string>();
        foreach (var (room, seen) in new[] { (a, seenA), (b, seenB) })
        {
            room.State.level1.mobile.OnChange += changes => seen.Enqueue(string.Join(",", changes.Select(c => $"{c.Field}={c.Value}")));
            room.State.level1.mobile.grid1.OnChange += (i, v) => seen.Enqueue($"grid{i}={v}");
            room.OnMessage(MobileSlice.ErrorNotice, _ => seen.Enqueue("error message, errorId=" + room.State.level1.mobile.errorId));
        }

        await b.Send("MobileButtonPressedLevel1Command", Options((PayloadFields.Button, "3")));
        await b.Send("MobileButtonPressedLevel1Command", Options((PayloadFields.Button, "1")));
        await Eventually(() => seenA.Count == 6 && seenB.Count == 6);
        string[] expected = ["currentPress=1,errorId=1", "grid0=3", "error message, errorId=1", "currentPress=2,errorId=2", "grid0=1", "error message, errorId=2"];
        Assert.Equal(expected, seenA);
        Assert.Equal(expected, seenB);
    }

    /// <summary>
    /// Both refused attempts leave the seat open for the right token. The reconnection refills the
    /// same state objects, so errorId reads 1 while heard stays 0: a full state raises no field
    /// notices, but the handler bound before the drop hears the next patch.
    /// </summary>
    [Fact]
    public async Task A_dropped_socket_reconnects_with_the_secret_and_keeps_its_seat_and_handlers()
    {
        var (a, b) = await TwoPlayers("REC001");
        var client = Client();
        var left = new TaskCompletionSource<int>();
        b.OnLeave += code => left.TrySetResult(code);
        var heard = 0;
        b.State.level1.mobile.OnChange += _ => Interlocked.Increment(ref heard);
        var mobile = b.State.level1.mobile;

        b.DropConnection();
        Assert.True(RoomCodes.IsTransportClose(await left.Task.WaitAsync(TimeSpan.FromSeconds(5))));
        await a.Send("MobileButtonPressedLevel1Command", Options((PayloadFields.Button, "2")));
        // This wait makes sure the press is handled while b is away; otherwise b could hear it as
        // an ordinary patch after reconnecting, and heard would be 1.
        await Eventually(() => a.State.level1.mobile.errorId == 1);

        var wrongSecret = await Assert.ThrowsAsync<RoomException>(() => client.ReconnectAsync<NetworkGameState>(b.Id, b.SessionId, "not-the-secret"));
        Assert.Equal(RoomCodes.ReconnectRefused, wrongSecret.Code);
        var otherSeat = await Assert.ThrowsAsync<RoomException>(() => client.ReconnectAsync<NetworkGameState>(b.Id, a.SessionId, b.ReconnectionToken));
        Assert.Equal(RoomCodes.ReconnectRefused, otherSeat.Code);

        var back = await client.ReconnectAsync(b);
        Assert.Equal(b.SessionId, back.SessionId);
        Assert.Same(b.State, back.State);
        Assert.Same(mobile, back.State.level1.mobile);
        Assert.Equal(1, back.State.level1.mobile.errorId);
        Assert.Equal(0, Volatile.Read(ref heard));
        Assert.Equal(2, a.State.players.Count);

        await a.Send("MobileButtonPressedLevel1Command", Options((PayloadFields.Button, "1")));
        await Eventually(() => Volatile.Read(ref heard) == 1);
    }

    /// <summary>
    /// A consented leave ends b's session at once, so its token gets NoSuchRoom although a still
    /// keeps the room alive. Once a drops too, the room goes when the 300 ms window ends, and a's
    /// token fails likewise.
    /// </summary>
    [Fact]
    public async Task A_consented_leave_frees_the_seat_and_an_expired_window_disposes_the_room()
    {
        var (a, b) = await TwoPlayers("LEAVE1", "brief");
        var leaveCode = 0;
        b.OnLeave += code => leaveCode = code;
        await b.LeaveAsync();
        await Eventually(() => leaveCode == RoomCodes.ConsentedLeave);
        await Eventually(() => a.State.players.Count == 1);

        var e = await Assert.ThrowsAsync<RoomException>(() => Client().ReconnectAsync<NetworkGameState>(b.Id, b.SessionId, b.ReconnectionToken));
        Assert.Equal(RoomCodes.NoSuchRoom, e.Code);

        a.DropConnection();
        await Eventually(() => _host.FindRoom("LEAVE1") is null);
        e = await Assert.ThrowsAsync<RoomException>(() => Client().ReconnectAsync(a));
        Assert.Equal(RoomCodes.NoSuchRoom, e.Code);
    }

    /// <summary>
    /// One valid move follows each bad message: exactly one patch in total shows that the bad one
    /// produced none and that the room still works. The integer 3 is refused where the string "3"
    /// is accepted elsewhere, so button values are not converted.
    /// </summary>
    [Theory]
    [InlineData("NoSuchCommand", null, RoomCodes.UnknownMessageType)]
    [InlineData("MobileButtonPressedLevel1Command", 3, RoomCodes.InvalidPayload)]
    [InlineData("MobileButtonPressedLevel1Command", "9", RoomCodes.InvalidPayload)]
    [InlineData("ToggleTrueFalseLevel2Command", 99, RoomCodes.InvalidPayload)]
    [InlineData("Throw", null, RoomCodes.HandlerFailed)]
    public async Task A_bad_message_gets_an_error_notice_and_changes_nothing(string type, object? button, int code)
    {
        var (a, b) = await TwoPlayers("ERR" + code + type.Length + button?.GetHashCode());
        var errors = new ConcurrentQueue<int>();
        b.OnError += (c, _) => errors.Enqueue(c);
        var patches = 0;
        a.OnStateChange += (_, _) => Interlocked.Increment(ref patches);
        await b.Send(type, Options((PayloadFields.Button, button), (PayloadFields.State, true)));
        await Eventually(() => errors.Count == 1);
        Assert.Equal(code, errors.Single());

        // The connection stays usable; the bad message changed nothing.
        await b.Send("MovedToLevelPlayerCommand", Options((PayloadFields.Level, "Level1")));
        // The notice follows the applied state on the client's receive thread: wait for both.
        await Eventually(() => a.State.players[b.SessionId].level == "Level1" && Volatile.Read(ref patches) >= 1);
        Assert.Equal(1, Volatile.Read(ref patches));
        Assert.Equal(0, a.State.level1.mobile.errorId);
    }

    /// <summary>
    /// Two tasks send 25 messages each at the same time, so handlers would overlap if the room did
    /// not queue them. The channel must reach 25 + 25 = 50.
    /// </summary>
    [Fact]
    public async Task A_room_takes_its_messages_one_at_a_time_even_with_async_handlers()
    {
        var (a, b) = await TwoPlayers("SERIAL");
        await Task.WhenAll(
            Task.Run(async () => { for (var i = 0; i < 25; i++) await a.Send("Slow"); }),
            Task.Run(async () => { for (var i = 0; i < 25; i++) await b.Send("Slow"); }));
        await Eventually(() => a.State.level4.tv.channel == "50");
        Assert.False(TestGameRoom.Overlapped);
    }

    /// <summary>
    /// Three handlers throw on each press: the message, the state change and the record's change.
    /// Two presses give 3 × 2 = 6 failures, while errorId still reaches 2 because a patch is
    /// applied before its handlers run.
    /// </summary>
    [Fact]
    public async Task Throwing_game_handlers_never_stop_the_receive_loop()
    {
        var (a, b) = await TwoPlayers("THROW1");
        var failures = 0;
        b.HandlerFailed += _ => Interlocked.Increment(ref failures);
        b.OnMessage(MobileSlice.ErrorNotice, _ => throw new InvalidOperationException("game bug"));
        b.OnStateChange += (_, _) => throw new InvalidOperationException("game bug");
        b.State.level1.mobile.OnChange += _ => throw new InvalidOperationException("game bug");
        await a.Send("MobileButtonPressedLevel1Command", Options((PayloadFields.Button, "1")));
        await a.Send("MobileButtonPressedLevel1Command", Options((PayloadFields.Button, "2")));
        await Eventually(() => b.State.level1.mobile.errorId == 2);
        await Eventually(() => Volatile.Read(ref failures) == 6);
        Assert.True(b.Connection.IsOpen);
    }

    /// <summary>
    /// A reply to a would add its own entry to the list; the extra 50 ms give such a stray reply
    /// time to arrive.
    /// </summary>
    [Fact]
    public async Task Rooms_see_the_remote_address_and_replies_reach_only_the_sender()
    {
        var (a, b) = await TwoPlayers("ADDR01");
        var replies = new ConcurrentQueue<string?>();
        a.OnMessage("YouAre", p => replies.Enqueue("a"));
        b.OnMessage("YouAre", p => replies.Enqueue(p.GetOptionalString("address")));
        await b.Send("WhoAmI");
        await Eventually(() => !replies.IsEmpty);
        await Task.Delay(50);
        Assert.Equal(["127.0.0.1"], replies);
    }

    /// <summary>
    /// The client is built inside a pumped callback, where the pumped context is current and can be
    /// captured. The continuation of CreateAsync and the notices then wait in one queue, and
    /// onContext, once false, stays false.
    /// </summary>
    [Fact]
    public async Task Notices_are_raised_on_the_captured_context_after_the_joiner_bound_its_handlers()
    {
        var context = new PumpedContext();
        Room<NetworkGameState>? room = null;
        var first = 0;
        var onContext = true;

        // The game's flow: created on the main thread, awaiting the join there, then binding handlers.
        context.Post(async _ =>
        {
            var client = new RoomClient(_host.Endpoint);
            room = await client.CreateAsync<NetworkGameState>("game", Options(("roomId", "CTX001")));
            room.OnStateChange += (_, isFirst) =>
            {
                onContext &= context.Pumping;
                if (isFirst)
                    first++;
            };
            room.State.players.OnAdd += (_, _) => onContext &= context.Pumping;
        }, null);
        await Eventually(() =>
        {
            context.Pump();
            return first == 1;
        });

        var other = await Client().JoinByIdAsync<NetworkGameState>("CTX001");
        // No pump runs during this pause, so the other player's join may reach the client but must
        // not show in its state.
        await Task.Delay(100);
        Assert.Single(room!.State.players); // nothing is applied until the next frame
        await Eventually(() =>
        {
            context.Pump();
            return room.State.players.Count == 2;
        });
        Assert.True(onContext);
        Assert.Equal(1, first);
        Assert.NotNull(other);
    }

    /// <summary>
    /// Polls for about five seconds, 500 times 10 ms. The condition runs once more for the final
    /// assertion even after it has held, so it must stay true and bear repeating; the pumping
    /// conditions pump an extra time.
    /// </summary>
    private static async Task Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++)
            await Task.Delay(10);
        Assert.True(condition());
    }
}

/// <summary>A main-thread context as the engine runs it: posts wait for the next frame's pump.</summary>
internal sealed class PumpedContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _posts = new();

    public bool Pumping { get; private set; }

    public override void Post(SendOrPostCallback d, object? state) => _posts.Enqueue((d, state));

    /// <summary>
    /// Makes this context current, so awaits inside a callback post their continuations back here.
    /// Draining until empty includes posts made by the callbacks themselves. If one throws, the
    /// rest stay queued and the caller's context is restored.
    /// </summary>
    public void Pump()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        Pumping = true;
        try
        {
            while (_posts.TryDequeue(out var post))
                post.Item1(post.Item2);
        }
        finally
        {
            Pumping = false;
            SetSynchronizationContext(previous);
        }
    }
}
