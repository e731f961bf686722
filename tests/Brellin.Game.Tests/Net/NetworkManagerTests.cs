/*
 * Follows NetworkManager through the life of a game room session: creating or joining, losing the
 * transport, reconnecting, giving up and leaving. Tests connect straight to the game server, or
 * through GameProxy when the connection must be cut or refused. The harness ticks the engine while
 * the manager works, and the checks combine the static IsInRoom flag, the connect and disconnect
 * events, the recorded hooks and what the server's room received. The recurring distinction is
 * between a lost transport, which starts retries, and a final close or requested leave, which ends
 * the session silently.
 */
using Brellin.Engine.Testing;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Game.Tests.Net;

[Collection("Net")]
public sealed class NetworkManagerTests : IAsyncLifetime
{
    private TestServers _servers = null!;

    public async Task InitializeAsync() => _servers = await TestServers.StartAsync();

    public async Task DisposeAsync() => await _servers.DisposeAsync();

    [Fact]
    public void The_host_creates_the_room_under_the_access_code_with_its_options_and_hears_one_connect()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        var connects = 0;
        NetworkManager.OnConnect += () => connects++;

        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "HOST01", Detective.Riru), "the room");

        Assert.True(NetworkManager.IsInRoom);
        Assert.Equal("HOST01", NetworkManager.Room!.Id);
        // OnConnect comes with the first state, which may arrive after the create task has
        // completed, so it needs a wait of its own.
        net.RunUntil(() => connects == 1, "the first state");
        var options = Assert.Single(RecordingGameRoom.JoinOptions);
        Assert.Equal("Riru", options.GetString(RoomOptions.Character));
        Assert.False(string.IsNullOrEmpty(options.GetString(RoomOptions.Version)));
        Assert.False(string.IsNullOrEmpty(options.GetString(RoomOptions.Platform)));
        Assert.True(net.Engine.Log.Contains(Brellin.Engine.Diagnostics.LogLevel.Info, "Creating new room"));
        // Further frames would expose a second OnConnect raised by later state updates.
        net.Settle();
        Assert.Equal(1, connects);
    }

    [Fact]
    public void The_guest_joins_by_id_without_a_room_id_option()
    {
        using var net = new NetHarness();
        var bot = _servers.Bot(_servers.Game.Endpoint);
        // The bot takes the host's seat and fixes the room id, so the manager under test is the
        // second player.
        var hostRoom = Wait.On(bot.CreateAsync<NetworkGameState>(RoomNames.Game, new Dictionary<string, object?> { [RoomOptions.RoomId] = "JOIN01", [RoomOptions.Character] = "VavAzu" }));
        var manager = net.AddNetworkManager();

        net.Await(manager.JoinRoom(_servers.Game.Endpoint, "JOIN01", Detective.Riru), "the join");

        Assert.True(NetworkManager.IsInRoom);
        // The state is already filled in when the join completes, with both players in it.
        Assert.Equal(2, NetworkManager.Room!.State.players.Count);
        // The bot's options were queued first, so the last entry belongs to the guest.
        var guestOptions = RecordingGameRoom.JoinOptions.Last();
        Assert.False(guestOptions.ContainsKey(RoomOptions.RoomId));
        Assert.Equal("Riru", guestOptions.GetString(RoomOptions.Character));
        Wait.On(hostRoom.LeaveAsync());
    }

    [Fact]
    public void Joining_an_unknown_room_fails_with_4212_and_leaves_the_flag_down()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();

        var e = net.AwaitFailure(manager.JoinRoom(_servers.Game.Endpoint, "NOPE99", Detective.Riru), "the refusal");

        // The server's refusal reaches the caller as the original RoomException with its code, not
        // as a general connection error.
        Assert.Equal(RoomCodes.NoSuchRoom, Assert.IsType<RoomException>(e).Code);
        Assert.False(NetworkManager.IsInRoom);
    }

    [Fact]
    public void A_lost_transport_shows_connection_lost_then_reconnects_into_the_same_seat()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        var connects = 0;
        var disconnects = 0;
        NetworkManager.OnConnect += () => connects++;
        NetworkManager.OnDisconnect += () => disconnects++;
        // Connected through the proxy, so that DropAll can cut the transport while the room lives
        // on and holds the seat.
        net.Await(manager.CreateRoom(_servers.GameProxy.Endpoint, "DROP01", Detective.VavAzu), "the room");
        net.RunUntil(() => connects == 1, "the first state");
        var before = NetworkManager.Room!;

        _servers.GameProxy.DropAll();

        net.RunUntil(() => connects == 2, "the reconnection");
        Assert.Equal(1, disconnects);
        Assert.True(NetworkManager.IsInRoom);
        // Reconnecting makes a new room object but keeps the session id and the very same State
        // instance. Code that holds on to the state stays valid, while a stored room reference
        // goes stale.
        Assert.NotSame(before, NetworkManager.Room);
        Assert.Equal(before.SessionId, NetworkManager.Room!.SessionId);
        Assert.Same(before.State, NetworkManager.Room.State);
        // Single also fails if a second panel was shown, so one outage means one message, without
        // arguments.
        Assert.Equal(("UI_MSG_CONNECTION_LOST", 0), net.Loadings.Select(l => (l.Key, l.Args.Length)).Single());
        Assert.Equal(1, net.Closes);
        Assert.Empty(net.Levels);

        // The reconnected room still works, and its first state raised no second connect.
        net.Await(NetworkCommands.MovedToLevelPlayerCommand("Level1"), "a send");
        // The send completes on the client before the server has handled it, hence the polling. A
        // count of one also shows that the manager sent no other recorded message.
        Wait.For(() => RecordingGameRoom.Inbox.Messages.Count == 1, "the message");
        net.Settle();
        Assert.Equal(2, connects);
    }

    [Fact]
    public void A_lost_transport_that_never_comes_back_is_tried_past_the_seat_hold_then_goes_to_the_main_menu_and_says_so()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        var disconnects = 0;
        NetworkManager.OnDisconnect += () => disconnects++;
        net.Await(manager.CreateRoom(_servers.GameProxy.Endpoint, "DROP02", Detective.VavAzu), "the room");

        // Set before the cut, so that not even the first attempt can reach the server.
        _servers.GameProxy.Refusing = true;
        _servers.GameProxy.DropAll();

        net.RunUntil(() => !NetworkManager.IsInRoom, "the give-up");
        Assert.Equal(1, disconnects);
        // The waits are recorded and not spent. Each lasts 5,000 ms and their sum must exceed
        // 60,000, so at least 13 attempts are needed: 12 would give exactly 60,000 and fail the
        // next check.
        Assert.Equal(Enumerable.Repeat(5000, NetworkManager.MaxReconnectionAttempts), net.Delays);
        Assert.True(net.Delays.Sum() > 60_000, "the attempts end before the server gives up the seat");
        Assert.Equal([LoadableLevel.MainMenu], net.Levels);
        Assert.Equal(1, net.Closes);
        Assert.Equal(["UI_MSG_RECONNECTION_FAILED"], net.Alerts.Select(a => a.Key));
        // Each attempt logs this line once, so the number of attempts is checked apart from the
        // number of waits.
        Assert.Equal(NetworkManager.MaxReconnectionAttempts, net.Engine.Log.Entries.Count(e => e.Message.Contains("Game disconnected, attempting to reconnect", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_retry_waits_run_on_the_engine_clock()
    {
        // Keeps the real delay hook, so that the five-second wait depends on engine time, which
        // only TickSeconds advances here.
        using var net = new NetHarness(engineDelays: true);
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.GameProxy.Endpoint, "DROP03", Detective.VavAzu), "the room");
        _servers.GameProxy.Refusing = true;
        _servers.GameProxy.DropAll();
        int Attempts() => net.Engine.Log.Entries.Count(e => e.Message.Contains("Failed to reconnect", StringComparison.Ordinal));
        net.RunUntil(() => Attempts() == 1, "the first attempt");

        // 300 ms of real time pass in frames of zero length. A second attempt now would mean the
        // wait runs on the wall clock.
        net.Settle(300);
        Assert.Equal(1, Attempts());

        // Four of the five seconds pass without a new attempt, and the single second added further
        // down completes the wait.
        for (var second = 0; second < 4; second++)
            net.Engine.TickSeconds(1);
        net.Settle();
        Assert.Equal(1, Attempts());
        net.Engine.TickSeconds(1);
        net.RunUntil(() => Attempts() == 2, "the second attempt after five seconds");
        // The session still counts as being in a room while attempts go on; the flag falls only
        // when the manager gives up.
        Assert.True(NetworkManager.IsInRoom);
    }

    [Theory]
    [InlineData(RoomCodes.ConsentedLeave)]
    [InlineData(RoomCodes.RoomDisposed)]
    public void A_final_close_ends_the_session_without_reconnecting(int code)
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        var disconnects = 0;
        NetworkManager.OnDisconnect += () => disconnects++;
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "KICK01", Detective.VavAzu), "the room");
        var room = _servers.GameRoom("KICK01");

        // Closing the room ends it for everyone in it, while the other case removes just the one
        // client, posted so that it runs in the room's turn.
        if (code == RoomCodes.RoomDisposed)
            room.Close(code);
        else
            room.Post(() => room.Clients[0].Leave(code));

        net.RunUntil(() => !NetworkManager.IsInRoom, "the end of the session");
        net.Settle();
        // A final close raises no OnDisconnect, shows no panel and loads no level. Only the flag
        // and the log tell of it.
        Assert.Equal(0, disconnects);
        Assert.Empty(net.Shown);
        Assert.Empty(net.Levels);
        Assert.True(net.Engine.Log.Contains(Brellin.Engine.Diagnostics.LogLevel.Info, "OnRoomLeave"));
    }

    [Fact]
    public void A_room_that_vanished_while_away_ends_the_attempts_at_once()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.GameProxy.Endpoint, "GONE01", Detective.VavAzu), "the room");
        // Looked up while the room surely exists, because it is needed after the connection has
        // been cut.
        var room = _servers.GameRoom("GONE01");

        // The cut comes first, so the client notices a lost transport and starts to reconnect
        // instead of receiving the final close code.
        _servers.GameProxy.DropAll();
        room.Close(RoomCodes.RoomDisposed);

        net.RunUntil(() => !NetworkManager.IsInRoom, "the give-up");
        // No wait was recorded: the server's answer that the room is gone ends the attempts before
        // the first delay, and the main menu follows directly.
        Assert.Empty(net.Delays);
        Assert.Equal([LoadableLevel.MainMenu], net.Levels);
    }

    [Fact]
    public void A_requested_leave_is_not_taken_for_a_lost_connection()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        var disconnects = 0;
        NetworkManager.OnDisconnect += () => disconnects++;

        // Leaving without being in a room must complete without an error.
        net.Await(NetworkManager.Leave(), "a leave outside a room");
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "LEAVE1", Detective.VavAzu), "the room");
        net.Await(NetworkManager.Leave(), "the leave");
        net.Settle();

        Assert.False(NetworkManager.IsInRoom);
        Assert.Equal(0, disconnects);
        Assert.Empty(net.Shown);
        // Either outcome proves that the seat was freed: the room is gone after its last client
        // left, or it still exists but is empty.
        Wait.For(() => _servers.Game.FindRoom("LEAVE1") is null or { Clients.Count: 0 }, "the seat given up");
    }

    [Fact]
    public void A_second_create_leaves_the_first_room_and_its_late_notices_change_nothing()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        var disconnects = 0;
        NetworkManager.OnDisconnect += () => disconnects++;
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "FIRST1", Detective.VavAzu), "the first room");
        net.Await(manager.CreateRoom(_servers.GameProxy.Endpoint, "SECOND", Detective.VavAzu), "the second room");
        // Gives the first room's close notice time to arrive, since it must not lower the flag or
        // raise OnDisconnect for the second room.
        net.Settle();

        Assert.True(NetworkManager.IsInRoom);
        Assert.Equal("SECOND", NetworkManager.Room!.Id);
        Assert.Equal(0, disconnects);
        Wait.For(() => _servers.Game.FindRoom("FIRST1") is null or { Clients.Count: 0 }, "the first seat given up");
    }

    [Fact]
    public void A_duplicate_manager_destroys_itself_and_leaves_the_live_one_alone()
    {
        using var net = new NetHarness();
        var first = net.AddNetworkManager();
        var second = net.AddNetworkManager();
        net.Engine.Tick();

        Assert.Same(first, NetworkManager.Instance);
        // Both states are accepted, as the frame may have carried out the destruction or only have
        // it pending. The first manager must show neither request nor loss of Instance.
        Assert.True(second.IsDestroyRequested || second.IsDestroyed);
        Assert.False(first.IsDestroyRequested);
    }

    [Fact]
    public void Autostart_joins_as_the_other_detective_or_creates_the_room()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        manager.autostartEndpoint = _servers.Game.Endpoint;
        manager.autostartRoomId = "AUTO01";
        manager.autostartDetective = Detective.VavAzu;

        // Nobody hosts AUTO01 on the fresh server, so this run ends in creating the room, with the
        // configured detective sent unchanged.
        net.Await(manager.AutoCreateOrJoinAsync(), "the autostart");

        Assert.True(NetworkManager.IsInRoom);
        Assert.Equal("AUTO01", NetworkManager.Room!.Id);
        Assert.Equal("VavAzu", RecordingGameRoom.JoinOptions.Last().GetString(RoomOptions.Character));
    }
}
