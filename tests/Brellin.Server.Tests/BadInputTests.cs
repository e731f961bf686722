/*
 * Runs malformed, unknown, forbidden and excessive messages against one pair of live servers that
 * all cases of the class share. A typical case seats two clients in a room, sends a bad message
 * from one and watches the other, often with a second room as bystander. Proof that nothing
 * changed comes from counting patches: a valid command sent after the bad one acts as a barrier,
 * and exactly one patch must have arrived by the time it shows. Counters and error queues must
 * therefore be attached before the messages they are meant to observe. Since the servers are
 * shared, each game room needs a code of its own.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using Brellin.Rooms;
using Brellin.State;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests;

/// <summary>One pair of servers for every hostile-input case of this class.</summary>
public sealed class ServersFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished. xUnit awaits that before it constructs the test
    /// class, so the field initializer there can read it.
    /// </summary>
    public RunningServers Servers { get; private set; } = null!;

    public async Task InitializeAsync() => Servers = await StartAsync();

    public async Task DisposeAsync() => await Servers.DisposeAsync();
}

/// <summary>
/// Bad input against the running servers: each gets an error notice or is dropped, changes no
/// state, leaves other rooms alone and never takes a server down.
/// </summary>
public sealed class BadInputTests(ServersFixture fixture) : IClassFixture<ServersFixture>
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each case, while the servers and
    /// the rooms on them outlive the instance.
    /// </summary>
    private static int s_rooms;
    private readonly RunningServers _servers = fixture.Servers;

    private static Dictionary<string, object?> P(params (string Key, object? Value)[] entries) => Options(entries);

    /// <summary>
    /// Each row is a message type, its payload and the expected error code. A wrong shape (missing
    /// key, extra key, wrong type, out-of-range button) gives InvalidPayload, while a well-formed
    /// but unknown level such as "Level9" gives ValueIgnored. The lower-case row pins that type
    /// names are matched by case.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>?, int> GameCases => new()
    {
        { "NoSuchCommand", null, RoomCodes.UnknownMessageType },
        { "movedtolevelplayercommand", P(("level", "Level1")), RoomCodes.UnknownMessageType },
        { "MovedToLevelPlayerCommand", null, RoomCodes.InvalidPayload },
        { "MovedToLevelPlayerCommand", P(("level", 5)), RoomCodes.InvalidPayload },
        { "MovedToLevelPlayerCommand", P(("level", "Level9")), ServerCodes.ValueIgnored },
        { "MovedToLevelPlayerCommand", P(("level", "Level1"), ("extra", true)), RoomCodes.InvalidPayload },
        { "ToggleTrueFalseLevel2Command", P(("button", "1"), ("state", true)), RoomCodes.InvalidPayload },
        { "ToggleTrueFalseLevel2Command", P(("button", 8), ("state", true)), RoomCodes.InvalidPayload },
        { "ToggleTrueFalseLevel2Command", P(("button", -1), ("state", true)), RoomCodes.InvalidPayload },
        { "ToggleTrueFalseLevel2Command", P(("button", 1)), RoomCodes.InvalidPayload },
        { "ToggleTrueFalseLevel2Command", P(("button", 1), ("state", "yes")), RoomCodes.InvalidPayload },
        { "DigitButtonPressedLevel5Command", P(("button", 1.5)), RoomCodes.InvalidPayload },
        { "TVButtonPressLevel4Command", P(("button", 99_999_999_999L)), RoomCodes.InvalidPayload },
        { "PuckMoveLevel5Command", P(("direction", "north")), RoomCodes.InvalidPayload },
        { "MoveAsylumDetectiveLevel2Command", P(("direction", "up")), RoomCodes.InvalidPayload },
        { "MobileButtonPressedLevel1Command", P(("button", new Dictionary<string, object?> { ["x"] = 1 })), RoomCodes.InvalidPayload },
        { "AudioToyButtonLevel4Command", P(("button", new string('a', 4000))), RoomCodes.InvalidPayload },
        { "ForceDisarmLevel5Command", null, ServerCodes.ForceCommandsOff },
        { "WelcomeSolvedLevel1Command", null, ServerCodes.ForceCommandsOff },
    };

    /// <summary>
    /// The first column picks which seat sends, because the expected code can depend on it: a guest
    /// asking for an allocation with retry 0 gets NotAllowed, while the host is answered for the
    /// payload itself, as with retry "0" or -1.
    /// </summary>
    public static TheoryData<bool, string, Dictionary<string, object?>?, int> LobbyCases => new()
    {
        // fromHost, type, payload, error
        { true, "NoSuchCommand", null, RoomCodes.UnknownMessageType },
        { false, Messages.GetAllocationCommand, P(("retry", 0)), ServerCodes.NotAllowed },
        { true, Messages.GetAllocationCommand, P(("retry", "0")), RoomCodes.InvalidPayload },
        { true, Messages.GetAllocationCommand, P(("retry", -1)), RoomCodes.InvalidPayload },
        { true, Messages.GetAllocationCommand, P(("serverId", 1)), RoomCodes.InvalidPayload },
        { true, Messages.GetAllocationCommand, P(("retry", 0), ("serverId", "1")), RoomCodes.InvalidPayload },
        { false, Messages.SetStartingLevelCommand, P(("level", "Cutscene2")), ServerCodes.NotAllowed },
        { true, Messages.SetStartingLevelCommand, P(("level", "Level9")), ServerCodes.ValueIgnored },
        { true, Messages.SetStartingLevelCommand, P(("level", 3)), RoomCodes.InvalidPayload },
        { false, Messages.SetConnectionStatusPlayerCommand, P(("status", "done")), ServerCodes.ValueIgnored },
        { false, Messages.SetConnectionStatusPlayerCommand, P(), RoomCodes.InvalidPayload },
        { false, Messages.SwitchRoomsPlayerCommand, P(("now", true)), RoomCodes.InvalidPayload },
    };

    /// <summary>
    /// The first call gives BAD001. Padding to three digits keeps codes at six characters up to
    /// 999, and the atomic increment keeps them distinct even if callers overlap.
    /// </summary>
    private static string NextCode() => $"BAD{Interlocked.Increment(ref s_rooms):000}";

    [Theory]
    [MemberData(nameof(GameCases))]
    public async Task Bad_game_messages_get_an_error_and_change_nothing(string type, Dictionary<string, object?>? payload, int code)
    {
        // Sender and observer sit in the same room; the bystander pair sits in another room on the
        // same servers, to show that the error stays local.
        var (sender, observer) = await _servers.GamePairAsync(NextCode());
        var bystander = await _servers.GamePairAsync(NextCode());
        // Counted at the other client, since what matters is what the server sent out to the room,
        // not what the sender holds locally.
        var patches = CountPatches(observer);
        var bystanderPatches = CountPatches(bystander.Guest);
        var errors = Errors(sender);
        // These first moves flush the patches left over from joining. Each probe empties its
        // queue, so the counts below start from zero.
        await MoveAsync(sender, "Level1", patches);
        await MoveAsync(bystander.Host, "Level1", bystanderPatches);

        await sender.Send(type, payload);
        // Waiting for the notice first shows the server has dealt with the bad message before the
        // valid one is sent.
        var error = await NextAsync(errors);
        Assert.Equal(code, error.Code);

        // A valid command afterwards is the only change anyone sees.
        await sender.Send("MovedToLevelPlayerCommand", P(("level", "Level2")));
        // A patch caused by the bad message would arrive ahead of the Level2 one and make this 2.
        // The level differs from the Level1 set above, so an older state cannot satisfy the
        // barrier.
        Assert.Equal(1, await patches(s => s.players[sender.SessionId].level == "Level2"));
        await bystander.Host.Send("MovedToLevelPlayerCommand", P(("level", "Level4")));
        // The bystander's room has had one command since its own flush, so a second patch here
        // would mean the bad message leaked across rooms.
        Assert.Equal(1, await bystanderPatches(s => s.players[bystander.Host.SessionId].level == "Level4"));
        Assert.Equal("VavAzu", observer.State.players[sender.SessionId].character);
    }

    [Theory]
    [MemberData(nameof(LobbyCases))]
    public async Task Bad_lobby_messages_get_an_error_and_change_nothing(bool fromHost, string type, Dictionary<string, object?>? payload, int code)
    {
        var host = await _servers.CreateLobbyAsync();
        var guest = await _servers.JoinLobbyAsync(host.Id);
        // Both seats must be present before counting starts, because the predicates below index
        // players by session id.
        await Eventually(() => host.State.players.Count == 2);
        var (sender, observer) = fromHost ? (host, guest) : (guest, host);
        var patches = CountPatches(observer);
        var errors = Errors(sender);
        // A valid status change serves as the first barrier: it drains the patches from joining,
        // and its count is thrown away.
        await sender.Send(Messages.SetConnectionStatusPlayerCommand, P(("status", "connected")));
        await patches(s => s.players[sender.SessionId].connectionStatus == "connected");

        await sender.Send(type, payload);
        Assert.Equal(code, (await NextAsync(errors)).Code);

        await sender.Send(Messages.SetConnectionStatusPlayerCommand, P(("status", "connecting")));
        // "connecting" differs from the "connected" set earlier, so this is a real change, and it
        // must be the only patch since the first barrier.
        Assert.Equal(1, await patches(s => s.players[sender.SessionId].connectionStatus == "connecting"));
        // The count alone cannot tell two changes carried by one patch from a single change, so
        // the fields are checked directly as well.
        Assert.False(observer.State.gameStarted);
        Assert.Equal("", observer.State.startingLevel);
        Assert.Equal(("VavAzu", "Riru"), (observer.State.players[host.SessionId].character, observer.State.players[guest.SessionId].character));
    }

    [Fact]
    public async Task A_socket_that_sends_a_message_before_joining_is_turned_away()
    {
        // A raw socket is used because the room client would join first. This one connects to the
        // game endpoint and sends a message frame without ever taking a seat.
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(_servers.Handle.GameEndpoint!), CancellationToken.None);
        using var writer = new WireWriter(256);
        Frames.WriteMessage(writer, FrameType.Message, "ForceDisarmLevel5Command", null);
        await socket.SendAsync(writer.WrittenMemory, WebSocketMessageType.Binary, true, CancellationToken.None);

        var buffer = new byte[1024];
        WebSocketReceiveResult result;
        // Frames that come before the close are read and ignored. The patience applies to each
        // receive, so a server that goes silent fails the test instead of hanging it.
        do
            result = await socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Patience);
        while (result.MessageType != WebSocketMessageType.Close);
        // The close status is a nullable enum; the cast allows comparison with a plain integer
        // code and keeps null, which would fail the assertion.
        Assert.Equal(RoomCodes.ProtocolError, (int?)socket.CloseStatus);

        // The server still serves.
        await _servers.GamePairAsync(NextCode());
    }

    [Fact]
    public async Task A_flooding_client_is_throttled_and_nobody_else_notices()
    {
        var (flooder, partner) = await _servers.GamePairAsync(NextCode());
        var bystander = await _servers.GamePairAsync(NextCode());
        var bystanderPatches = CountPatches(bystander.Guest);
        await MoveAsync(bystander.Host, "Level1", bystanderPatches);
        var errors = Errors(flooder);
        // Completed by the leave event with its close code, so the code is still available if the
        // close lands in the middle of a send.
        var closed = new TaskCompletionSource<int>();
        flooder.OnLeave += c => closed.TrySetResult(c);

        // 600 is only an upper bound: sending stops as soon as the client learns it was closed. If
        // the server never closes it, the wait below times out and the test fails.
        for (var i = 0; i < 600 && !closed.Task.IsCompleted; i++)
        {
            try
            {
                await flooder.Send("TVTogglePowerLevel4Command");
            }
            catch (Exception ex) when (ex is RoomException or WebSocketException or InvalidOperationException)
            {
                // A send can fail because the server closed the socket before the loop saw it.
                // That is the expected end of the flood, and the assertions below judge the close
                // code.
                break;
            }
        }

        // The notice goes out before the close, and the client reads its frames in order.
        Assert.Equal(RoomCodes.RateLimited, await closed.Task.WaitAsync(Patience));
        Assert.Contains(errors, e => e.Code == RoomCodes.MessageRateLimited);
        Assert.Equal(2, partner.State.players.Count);

        await bystander.Host.Send("MovedToLevelPlayerCommand", P(("level", "Level3")));
        Assert.Equal(1, await bystanderPatches(s => s.players[bystander.Host.SessionId].level == "Level3"));
    }

    /// <summary>
    /// Counts the patches a client is told about. The count is read once a notice has shown the
    /// barrier's change: patches arrive in order, so none can follow for what was sent before it.
    /// </summary>
    private static Func<Func<T, bool>, Task<int>> CountPatches<T>(Room<T> room)
        where T : Schema, new()
    {
        // Hands notices from the client's event over to the polling test, which may run on
        // different threads.
        var notices = new ConcurrentQueue<T>();
        room.OnStateChange += (state, first) =>
        {
            // The notice flagged as first is left out, so only later changes are counted.
            if (!first)
                notices.Enqueue(state);
        };
        // Calls share the one queue, so each call counts just the notices not consumed by the call
        // before it. That is what lets an early barrier reset the count.
        return async barrier =>
        {
            // Both variables live outside the polled lambda so that they carry over from one poll
            // to the next until the barrier shows.
            var counted = 0;
            var seen = false;
            await Eventually(() =>
            {
                // The sweep empties the queue even after the barrier has matched, so notices
                // already queued behind it are counted too. Once set, seen stays set.
                while (notices.TryDequeue(out var state))
                {
                    counted++;
                    seen |= barrier(state);
                }
                return seen;
            }, "the barrier's patch");
            return counted;
        };
    }

    /// <summary>A barrier: a change whose patch drains every notice before it.</summary>
    private static async Task MoveAsync(Room<NetworkGameState> sender, string level, Func<Func<NetworkGameState, bool>, Task<int>> probe)
    {
        // The probe must watch the same room as the sender, and the level should be one the player
        // is not already on, or an earlier state could match.
        await sender.Send("MovedToLevelPlayerCommand", P(("level", level)));
        await probe(s => s.players[sender.SessionId].level == level);
    }

    private static ConcurrentQueue<(int Code, string Message)> Errors<T>(Room<T> room)
        where T : Schema, new()
    {
        // Errors are kept from the moment of this call, so it has to come before the message whose
        // error is expected.
        var queue = new ConcurrentQueue<(int, string)>();
        room.OnError += (code, message) => queue.Enqueue((code, message));
        return queue;
    }

    private static async Task<(int Code, string Message)> NextAsync(ConcurrentQueue<(int Code, string Message)> errors)
    {
        (int, string) error = default;
        // The condition itself removes the entry it finds, and polling stops at that first
        // success, so each call consumes exactly one error, oldest first.
        await Eventually(() => errors.TryDequeue(out error), "an error notice");
        return error;
    }
}
