/*
 * Drives MatchmakerManager against real room servers on loopback, covering endpoint fallback,
 * redirected joins, the server list, server selection, reconnection and leaving. A test builds a
 * NetHarness first, because its constructor resets the network statics, then adds a manager with
 * the endpoints it needs. The manager's tasks progress while the harness ticks frames, through
 * Await or RunUntil. Outcomes are read from the static lobby state, the recorded hooks and log,
 * and on the server side from ScriptedLobbyRoom and the proxy counters. The harness is disposed as
 * the test method ends, before DisposeAsync stops the servers.
 */
using System.Net;
using System.Net.Sockets;
using Brellin.Engine.Diagnostics;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Game.Tests.Net;

[Collection("Net")]
public sealed class MatchmakerManagerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so every case gets its own
    /// server pair from InitializeAsync.
    /// </summary>
    private TestServers _servers = null!;

    public async Task InitializeAsync() => _servers = await TestServers.StartAsync();

    public async Task DisposeAsync() => await _servers.DisposeAsync();

    /// <summary>An address where nothing listens: the connection is refused at once.</summary>
    private static string DeadEndpoint()
    {
        // Port 0 lets the system pick a free port. Starting and then stopping the listener yields
        // a real port number with nobody behind it, so a connection attempt fails quickly instead
        // of timing out.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"ws://127.0.0.1:{port}";
    }

    [Fact]
    public void Endpoints_are_tried_in_order_and_the_loading_panel_counts_them()
    {
        using var net = new NetHarness();
        // Only the third of the four endpoints is live, so two failures come before the success
        // and the fourth must stay untried.
        var manager = net.AddMatchmakerManager(DeadEndpoint(), DeadEndpoint(), _servers.Lobby.Endpoint, DeadEndpoint());

        net.Await(manager.CreateLobby(Detective.Riru), "the lobby");

        Assert.True(MatchmakerManager.IsInLobby);
        // The first attempt shows the plain message without arguments, hence the trailing space
        // after joining an empty list. Later attempts carry their number counted from one and the
        // total, so "3,4" is the live endpoint, and a "4,4" would mean the search went on after
        // success.
        Assert.Equal(
            ["UI_MSG_CONNECTING ", "UI_MSG_CONNECTING_METHOD 2,4", "UI_MSG_CONNECTING_METHOD 3,4"],
            net.Loadings.Select(l => l.Key + " " + string.Join(",", l.Args)));
        Assert.True(net.Engine.Log.Contains(LogLevel.Warning, "Error connecting to the matchmaker (method 1)"));
        Assert.True(net.Engine.Log.Contains(LogLevel.Warning, "Error connecting to the matchmaker (method 2)"));
        // Creating a lobby does not close the loading panel.
        Assert.Equal(0, net.Closes);
    }

    [Fact]
    public void The_lobby_options_carry_the_detective_name_version_and_platform()
    {
        using var net = new NetHarness { PlayerName = "Ana" };
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint);

        net.Await(manager.CreateLobby(Detective.Riru), "the lobby");

        // Exactly one entry is expected because TestServers.StartAsync empties this static queue
        // before the test.
        var options = Assert.Single(ScriptedLobbyRoom.JoinOptions);
        Assert.Equal("Riru", options.GetString(RoomOptions.DefaultFirstPlayer));
        Assert.Equal("Ana", options.GetString(RoomOptions.Name));
        Assert.False(string.IsNullOrEmpty(options.GetString(RoomOptions.Version)));
        Assert.False(string.IsNullOrEmpty(options.GetString(RoomOptions.Platform)));
    }

    [Fact]
    public void A_joining_player_without_a_name_sends_a_null_name_and_no_detective()
    {
        using var net = new NetHarness { PlayerName = null };
        // The bot creates the lobby first, so its options are queued ahead of the manager's. That
        // is why the check below takes the last entry.
        var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby));
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint);

        net.Await(manager.JoinLobby(bot.Id), "the join");

        Assert.Equal(bot.Id, MatchmakerManager.Lobby!.Id);
        var options = ScriptedLobbyRoom.JoinOptions.Last();
        // The two absences differ: the name key is sent with a null value, while the detective key
        // is not sent at all.
        Assert.True(options.IsNull(RoomOptions.Name));
        Assert.False(options.ContainsKey(RoomOptions.DefaultFirstPlayer));
        Wait.On(bot.LeaveAsync());
    }

    [Fact]
    public void A_wrong_invitation_code_fails_at_once_without_trying_the_other_endpoints()
    {
        using var net = new NetHarness();
        // The second endpoint is the proxy because its Accepted counter reveals whether anybody
        // connected to it.
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint, _servers.LobbyProxy.Endpoint);

        var e = net.AwaitFailure(manager.JoinLobby("WRONG1"), "the refusal");

        Assert.Equal(RoomCodes.NoSuchRoom, Assert.IsType<RoomException>(e).Code);
        // A refusal from a matchmaker that answered is final. Only one panel appears and the
        // RoomException reaches the caller unchanged, unlike a failed connection, which moves on
        // to the next endpoint.
        Assert.Single(net.Loadings);
        Assert.Equal(0, _servers.LobbyProxy.Accepted);
        Assert.False(MatchmakerManager.IsInLobby);
    }

    /// <summary>A matchmaker that holds no lobby and sends every join to <paramref name="target"/>, as one sharing a directory does.</summary>
    private static async Task<Brellin.Rooms.Server.RoomHost> Redirector(Func<string> target)
    {
        // Only joins by id are turned away, with the new address carried as the exception's
        // message; a null result lets the attempt through. The target is a function so that it is
        // read at the time of the join, when the ports of the servers involved are known.
        var host = new Brellin.Rooms.Server.RoomHost(new Brellin.Rooms.Server.RoomHostOptions
        {
            JoinGate = attempt => attempt.Kind == FrameType.JoinById ? new RoomException(LobbyCodes.HeldElsewhere, target()) : null,
        });
        host.Define<ScriptedLobbyRoom>(RoomNames.Lobby);
        await host.StartAsync();
        return host;
    }

    [Fact]
    public void A_join_sent_to_the_lobby_s_matchmaker_is_followed_there_and_reconnects_there()
    {
        using var net = new NetHarness();
        var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby));
        // Task.Run keeps the host's start-up from capturing a synchronization context of this
        // thread, which is blocked in Wait.On. The target is the proxy rather than the lobby
        // itself, so that the connection can be cut later.
        var redirector = Wait.On(Task.Run(() => Redirector(() => _servers.LobbyProxy.Endpoint)));
        try
        {
            var manager = net.AddMatchmakerManager(redirector.Endpoint);
            var reconnects = 0;
            MatchmakerManager.OnReconnect += () => reconnects++;

            net.Await(manager.JoinLobby(bot.Id), "the join");

            Assert.Equal(bot.Id, MatchmakerManager.Lobby!.Id);
            Assert.True(net.Engine.Log.Contains(LogLevel.Info, "The lobby is held by another matchmaker, joining there"));
            // Following the redirect is part of the same attempt and shows no second panel.
            Assert.Single(net.Loadings);

            // The redirecting matchmaker knows no such room: a reconnection must go where the join went.
            _servers.LobbyProxy.DropAll();
            net.RunUntil(() => reconnects == 1, "the reconnection");
            Assert.Equal(bot.Id, MatchmakerManager.Lobby!.Id);
            Wait.On(bot.LeaveAsync());
        }
        finally
        {
            Wait.On(Task.Run(() => redirector.StopAsync()));
        }
    }

    /// <summary>
    /// With "loop" the redirector names itself, so the first redirect is followed and the second
    /// one ends the attempt. The http address and the empty text are no room addresses. In all
    /// three cases the caller gets the general failure, not the redirect's own error.
    /// </summary>
    [Theory]
    [InlineData("loop")]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("")]
    public void A_redirect_is_followed_once_and_only_to_a_room_address(string target)
    {
        using var net = new NetHarness();
        Brellin.Rooms.Server.RoomHost? redirector = null;
        // The lambda reads the variable that this statement assigns. That works because it runs
        // only when a join arrives, after the assignment.
        redirector = Wait.On(Task.Run(() => Redirector(() => target == "loop" ? redirector!.Endpoint : target)));
        try
        {
            var manager = net.AddMatchmakerManager(redirector.Endpoint);

            var e = net.AwaitFailure(manager.JoinLobby("ABCDEF"), "the failure");

            Assert.Equal("Failed to connect to the matchmaker", e.Message);
            Assert.False(MatchmakerManager.IsInLobby);
            Assert.True(net.Engine.Log.Contains(LogLevel.Warning, "Error connecting to the matchmaker (method 1)"));
        }
        finally
        {
            Wait.On(Task.Run(() => redirector.StopAsync()));
        }
    }

    [Fact]
    public void When_every_endpoint_fails_the_caller_hears_it()
    {
        using var net = new NetHarness();
        // A malformed address counts as one more failed method: two panels are shown and the
        // caller gets the same general error as for a refused connection.
        var manager = net.AddMatchmakerManager(DeadEndpoint(), "not an endpoint");

        var e = net.AwaitFailure(manager.CreateLobby(Detective.VavAzu), "the failure");

        Assert.Equal("Failed to connect to the matchmaker", e.Message);
        Assert.Equal(2, net.Loadings.Count());
        Assert.False(MatchmakerManager.IsInLobby);
    }

    /// <summary>
    /// A null list warns and gives an empty result, while "[]" is a valid empty list and logs
    /// nothing. If an entry cannot be read, those before it are kept: Frankfurt survives the entry
    /// whose id is "two". An object in place of an array, or text that is not JSON, gives an empty
    /// list and an error.
    /// </summary>
    [Theory]
    [InlineData(null, "", true)]
    [InlineData("[]", "", false)]
    [InlineData("[{\"id\":1,\"name\":\"Frankfurt\",\"ip\":\"10.0.0.1\",\"port\":2567},{\"id\":2,\"name\":\"Tokyo\",\"ip\":\"tokyo.example.org\",\"port\":0}]", "1 Frankfurt 10.0.0.1 2567|2 Tokyo tokyo.example.org 0", false)]
    [InlineData("[{\"id\":1,\"name\":\"Frankfurt\",\"ip\":\"10.0.0.1\",\"port\":2567},{\"id\":\"two\"}]", "1 Frankfurt 10.0.0.1 2567", false)]
    [InlineData("{\"id\":1}", "", false)]
    [InlineData("not json", "", false)]
    public void The_server_list_is_read_from_the_lobby_state(string? servers, string expected, bool warns)
    {
        using var net = new NetHarness();
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint);
        net.Await(manager.CreateLobby(Detective.VavAzu), "the lobby");
        var room = _servers.LobbyRoom(MatchmakerManager.Lobby!.Id);
        // Post runs the change in the room's own turn. The list is read only after the new value
        // has travelled to the client's copy of the state.
        room.Post(() => room.State.servers = servers);
        net.RunUntil(() => MatchmakerManager.Lobby!.State.servers == servers, "the list");

        var list = manager.GetAvailableServers();

        Assert.Equal(expected, string.Join("|", list.Select(s => $"{s.id} {s.name} {s.ip} {s.port}")));
        Assert.Equal(warns, net.Engine.Log.Contains(LogLevel.Warning, "Lobby or servers not initialized, returning empty array"));
        // Among the rows, only the valid two-server list ends in "0}]", from Tokyo's port 0. A new
        // valid row with another ending would be taken for broken here.
        var broken = servers is not null && servers != "[]" && !servers.EndsWith("0}]", StringComparison.Ordinal);
        Assert.Equal(broken, net.Engine.Log.Contains(LogLevel.Error, "Failed to parse available servers"));
    }

    [Fact]
    public void Selecting_a_server_is_remembered_and_announced()
    {
        using var net = new NetHarness();
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint);
        net.Engine.Tick();
        var changes = 0;
        manager.OnSelectedServerChange += () => changes++;
        // No lobby has been joined at this point: selection works without a connection and starts
        // out as null.
        Assert.Null(manager.GetSelectedServer());

        var server = new AvailableServer(3, "Local", "127.0.0.1", 2567);
        manager.SelectServer(server);

        Assert.Equal(server, manager.GetSelectedServer());
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_lost_lobby_connection_reconnects_and_raises_on_reconnect()
    {
        using var net = new NetHarness();
        var manager = net.AddMatchmakerManager(_servers.LobbyProxy.Endpoint);
        net.Await(manager.CreateLobby(Detective.VavAzu), "the lobby");
        var reconnects = 0;
        MatchmakerManager.OnReconnect += () => reconnects++;
        var before = MatchmakerManager.Lobby!;
        // Drops the panel shown while connecting, so that the checks below see only what the
        // reconnection displayed.
        net.Shown.Clear();

        _servers.LobbyProxy.DropAll();

        net.RunUntil(() => reconnects == 1, "the reconnection");
        Assert.True(MatchmakerManager.IsInLobby);
        // An unchanged session id shows that the old seat was taken back, not that a new player
        // joined.
        Assert.Equal(before.SessionId, MatchmakerManager.Lobby!.SessionId);
        Assert.Equal(["UI_MSG_CONNECTION_LOST"], net.Loadings.Select(l => l.Key));
        Assert.Equal(1, net.Closes);
        Assert.Empty(net.Alerts);
    }

    [Fact]
    public void A_lobby_that_never_comes_back_is_retried_a_hundred_times_ten_seconds_apart()
    {
        using var net = new NetHarness();
        var manager = net.AddMatchmakerManager(_servers.LobbyProxy.Endpoint);
        net.Await(manager.CreateLobby(Detective.VavAzu), "the lobby");
        net.Shown.Clear();

        // Refusing must be set before the cut, otherwise the first reconnection attempt could
        // still get through.
        _servers.LobbyProxy.Refusing = true;
        _servers.LobbyProxy.DropAll();

        net.RunUntil(() => !MatchmakerManager.IsInLobby, "the give-up");
        // The harness records each delay and completes it at once, so 100 waits of 10,000 ms,
        // about 17 minutes, pass without real waiting.
        Assert.Equal(Enumerable.Repeat(10000, 100), net.Delays);
        Assert.Equal(["UI_MSG_RECONNECTION_FAILED"], net.Alerts.Select(a => a.Key));
        Assert.Equal(1, net.Closes);
    }

    [Fact]
    public void A_requested_leave_starts_no_reconnection()
    {
        using var net = new NetHarness();
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint);
        net.Await(manager.CreateLobby(Detective.VavAzu), "the lobby");
        net.Shown.Clear();

        net.Await(MatchmakerManager.Leave(), "the leave");
        // The extra frames give an unwanted reconnection time to show itself before the checks
        // that nothing happened.
        net.Settle();

        Assert.False(MatchmakerManager.IsInLobby);
        Assert.Empty(net.Shown);
        Assert.True(net.Engine.Log.Contains(LogLevel.Info, "Leaving Lobby"));
    }
}
