/*
 * Sends malformed, oversized, missing or excessive traffic to a live host and checks both the
 * answer and the absence of side effects. Every test gets a fresh host from InitializeAsync, and
 * Rooms then sets up a victim room and a separate bystander room with two clients. A RawPeer,
 * which can send arbitrary bytes, misbehaves before or after joining the victim's room. The test
 * then compares error notices and close codes, and Untouched finally checks that the host and both
 * rooms still work.
 */
using System.Net.WebSockets;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>Bad input against a running host: each gets an error or is cut off; the host, the other rooms and the state stay as they were.</summary>
public sealed class BadInputTests : IAsyncLifetime
{
    private RoomHost _host = null!;

    public async Task InitializeAsync()
    {
        // The limits are small so that the cases reach them quickly: strings of 2000 and 3000
        // characters exceed a 1024 byte frame, a few dozen rapid messages exhaust the burst and
        // the allowed violations, and a silent peer is given up after 400 ms.
        _host = new RoomHost(new RoomHostOptions
        {
            MaxFrameBytes = 1024,
            MessagesPerSecond = 5,
            MessageBurst = 10,
            MaxRateViolations = 40,
            RequestTimeout = TimeSpan.FromMilliseconds(400),
        });
        _host.Define<TestGameRoom>("game");
        await _host.StartAsync();
    }

    public async Task DisposeAsync() => await _host.StopAsync();

    private static byte[] Bytes(params int[] values) => values.Select(v => (byte)v).ToArray();

    public static TheoryData<string> BeforeJoin() => ["garbage", "truncated request", "text frame", "silence", "oversized request", "empty frame", "message before join"];

    [Theory]
    [MemberData(nameof(BeforeJoin))]
    public async Task A_bad_first_frame_is_refused(string attack)
    {
        var (victim, bystander) = await Rooms();
        await using var peer = await RawPeer.ConnectAsync(_host.Endpoint);
        // The default arm covers the five cases that break the protocol itself; only silence and
        // excess size have codes of their own.
        int? expectedClose = attack switch
        {
            "silence" => RoomCodes.JoinTimeout,
            "oversized request" => RoomCodes.MessageTooBig,
            _ => RoomCodes.ProtocolError,
        };
        switch (attack)
        {
            case "garbage": await peer.SendAsync(Bytes(0xFF, 1, 2, 3)); break;
            // The frame is cut short: after the type byte comes 20, but only two more bytes
            // follow.
            case "truncated request": await peer.SendAsync(Bytes((int)FrameType.JoinById, 20, 65, 66)); break;
            case "text frame": await peer.SendAsync("hello"u8.ToArray(), WebSocketMessageType.Text); break;
            case "oversized request": await peer.SendAsync(RawPeer.Request(FrameType.Create, "game", new Dictionary<string, object?> { ["x"] = new string('x', 2000) })); break;
            case "empty frame": await peer.SendAsync([]); break;
            case "message before join": await peer.SendAsync(RawPeer.Message("MobileButtonPressedLevel1Command")); break;
            // Silence lands here: the peer is connected but sends nothing, so only the host's
            // request timeout can end it.
            default: break;
        }

        Assert.Equal(expectedClose, await peer.Closed.WaitAsync(TimeSpan.FromSeconds(5)));
        await Untouched(victim, bystander);
    }

    /// <summary>
    /// A null error means that no notice is checked for. A null close is a real expectation: the
    /// connection must still be open after the notice. Only the flood expects both, first a warning
    /// and then a close.
    /// </summary>
    public static TheoryData<string, int?, int?> Seated() => new()
    {
        // attack, error notice expected, close code expected
        { "unknown frame type", null, RoomCodes.ProtocolError },
        { "empty frame", null, RoomCodes.ProtocolError },
        { "truncated message", RoomCodes.InvalidPayload, null },
        { "malformed payload", RoomCodes.InvalidPayload, null },
        { "unknown message type", RoomCodes.UnknownMessageType, null },
        { "wrong payload type", RoomCodes.InvalidPayload, null },
        { "out of range payload", RoomCodes.InvalidPayload, null },
        { "oversized frame", null, RoomCodes.MessageTooBig },
        { "second request", null, RoomCodes.ProtocolError },
        { "flood", RoomCodes.MessageRateLimited, RoomCodes.RateLimited },
    };

    [Theory]
    [MemberData(nameof(Seated))]
    public async Task A_bad_frame_from_a_seated_client_is_answered_or_cut_off(string attack, int? error, int? close)
    {
        var (victim, bystander) = await Rooms();
        await using var peer = await RawPeer.ConnectAsync(_host.Endpoint);
        await peer.JoinAsync(victim.Id);
        // The victim must have seen the peer's join before patches are counted, otherwise the
        // join's own patch could be counted and break the total of one below.
        await Eventually(() => victim.State.players.Count == 2);
        var patches = 0;
        // The handler may run on another thread than the test, hence the interlocked increment
        // here and the volatile read later.
        victim.OnStateChange += (_, _) => Interlocked.Increment(ref patches);

        switch (attack)
        {
            case "unknown frame type": await peer.SendAsync(Bytes(0x55, 1)); break;
            case "empty frame": await peer.SendAsync([]); break;
            case "truncated message": await peer.SendAsync(Bytes((int)FrameType.Message, 50, 65)); break;
            // The message header is valid and names a type the room handles; only the two bytes
            // appended as payload are broken.
            case "malformed payload": await peer.SendAsync([.. RawPeer.Message("Echo"), 0x82, 0xA1]); break;
            case "unknown message type": await peer.SendAsync(RawPeer.Message("FormatTheDisk")); break;
            case "wrong payload type": await peer.SendAsync(RawPeer.Message("MobileButtonPressedLevel1Command", new Dictionary<string, object?> { ["button"] = true })); break;
            case "out of range payload": await peer.SendAsync(RawPeer.Message("ToggleTrueFalseLevel2Command", new Dictionary<string, object?> { ["button"] = 300, ["state"] = true })); break;
            case "oversized frame": await peer.SendAsync(RawPeer.Message("Echo", new Dictionary<string, object?> { ["x"] = new string('x', 3000) })); break;
            case "second request": await peer.SendAsync(RawPeer.Request(FrameType.Create, "game")); break;
            case "flood":
                // Stops as soon as the host has closed the connection. With a burst of 10, 5
                // messages per second and 40 violations allowed, 300 attempts are far more than
                // needed.
                for (var i = 0; i < 300 && !peer.Closed.IsCompleted; i++)
                    await peer.SendAsync(RawPeer.Message("NoSuchThing"));
                break;
            default: break;
        }

        // Looks for the code among all notices received, because others may come with it: the
        // flood uses an unknown message type, so its early messages can earn a different error
        // before the rate limit applies.
        if (error is { } code)
            await Eventually(() => peer.ErrorCodes().Contains(code));
        if (close is { } closeCode)
            Assert.Equal(closeCode, await peer.Closed.WaitAsync(TimeSpan.FromSeconds(5)));
        else
            Assert.False(peer.Closed.IsCompleted);

        // Nothing changed in the victim's room: the only patch is the one the victim asks for now.
        await victim.Send("MovedToLevelPlayerCommand", new Dictionary<string, object?> { ["level"] = "Level2" });
        await Eventually(() => victim.State.players[victim.SessionId].level == "Level2");
        // Gives a surplus patch time to arrive, so that the count can also fail by being too high.
        await Task.Delay(50);
        // Exactly one patch, the victim's own level change. This holds for the cases that cut the
        // peer off too, so the closing itself must not have patched the room by now.
        Assert.Equal(1, Volatile.Read(ref patches));
        Assert.Equal(0, victim.State.level1.mobile.errorId);
        await Untouched(victim, bystander);
    }

    [Fact]
    public async Task A_slow_client_is_dropped_and_the_room_goes_on()
    {
        // Swaps the host from InitializeAsync for one with a short frame queue and rates high
        // enough for 1500 quick messages. DisposeAsync stops whichever host the field holds, so
        // the first has to be stopped here.
        await _host.StopAsync();
        _host = new RoomHost(new RoomHostOptions { MaxQueuedFrames = 32, MaxQueuedBytes = 2 << 20, MessagesPerSecond = 10_000, MessageBurst = 10_000 });
        _host.Define<TestGameRoom>("game");
        await _host.StartAsync();
        var (victim, bystander) = await Rooms();

        // Joins, then stops reading: its queue fills with patches while the victim keeps up.
        await using var peer = await RawPeer.ConnectAsync(_host.Endpoint, read: false);
        await peer.SendAsync(RawPeer.Request(FrameType.JoinById, victim.Id));
        await Eventually(() => victim.State.players.Count == 2);
        var leftCode = 0;
        victim.OnLeave += c => leftCode = c;
        using var patched = new SemaphoreSlim(0);
        victim.OnStateChange += (_, _) => patched.Release();
        // Waits for a patch after each message, which keeps the victim's own queue short. Only the
        // peer that does not read falls behind, by far more than the 32 frames its queue may hold.
        for (var i = 0; i < 1500; i++)
        {
            await victim.Send("Grow");
            Assert.True(await patched.WaitAsync(TimeSpan.FromSeconds(5)));
        }

        Assert.Equal(0, leftCode);
        // The counter wraps like a byte: 1500 - 5 * 256 = 220. Reaching that value shows that the
        // room handled every message although one client was stuck.
        Assert.Equal(1500 % 256, victim.State.level1.mobile.currentPress);
        // Reading starts only now, so that the peer can notice that its connection has ended. The
        // abnormal code means that it was dropped without a close handshake.
        peer.StartReading();
        Assert.Equal(RoomCodes.AbnormalClosure, await peer.Closed.WaitAsync(TimeSpan.FromSeconds(10)));
        await Untouched(victim, bystander);
    }

    /// <summary>
    /// Creates two rooms: the victim sits alone in one, A and B share the other. It returns once A
    /// sees both players, so later checks do not race with B's join.
    /// </summary>
    private async Task<(Room<NetworkGameState> Victim, (Room<NetworkGameState> A, Room<NetworkGameState> B) Bystander)> Rooms()
    {
        var victim = await new RoomClient(_host.Endpoint, null).CreateAsync<NetworkGameState>("game");
        var a = await new RoomClient(_host.Endpoint, null).CreateAsync<NetworkGameState>("game");
        var b = await new RoomClient(_host.Endpoint, null).JoinByIdAsync<NetworkGameState>(a.Id);
        await Eventually(() => a.State.players.Count == 2);
        return (victim, (a, b));
    }

    /// <summary>The host still serves, the other room works and its state is as it was.</summary>
    private async Task Untouched(Room<NetworkGameState> victim, (Room<NetworkGameState> A, Room<NetworkGameState> B) bystander)
    {
        // Checks the bystander's state before using it. A's button press then has to reach B
        // through the host and sets errorId to 1, so this can run only once per set of rooms: a
        // second run would fail on the expected 0.
        Assert.True(victim.Connection.IsOpen);
        var fresh = await new RoomClient(_host.Endpoint, null).CreateAsync<NetworkGameState>("game");
        Assert.Single(fresh.State.players);
        Assert.Equal(0, bystander.B.State.level1.mobile.errorId);
        await bystander.A.Send("MobileButtonPressedLevel1Command", new Dictionary<string, object?> { ["button"] = "1" });
        await Eventually(() => bystander.B.State.level1.mobile.errorId == 1);
        Assert.Equal(2, bystander.B.State.players.Count);
    }

    /// <summary>
    /// Polls every 10 ms, by default up to 500 times, then evaluates the condition once more for
    /// the assertion. Conditions must therefore be free of side effects.
    /// </summary>
    private static async Task Eventually(Func<bool> condition, int timeoutMs = 5000)
    {
        for (var i = 0; i < timeoutMs / 10 && !condition(); i++)
            await Task.Delay(10);
        Assert.True(condition());
    }
}
