/*
 * Drives StartGameManager through its outcomes: a normal start, a refused allocation, failed
 * connections, a time-out, a move to another server and a lobby reconnection. Each test builds a
 * device with a NetHarness, brings a bot into the same lobby, and then triggers the start directly
 * as host or through an allocation as guest. ScriptedLobbyRoom records the device's messages and
 * its OnAllocate hook scripts the answer, while the harness records alerts, loading panels, delays
 * and level loads. Those recorders and the managers' current rooms are static, so the tests share
 * one xUnit collection and do not run in parallel within it. Server-side effects arrive
 * asynchronously, so a test waits for them before it asserts, and settles before it asserts that
 * something did not happen.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Feedback;
using Brellin.Engine.Platform;
using Brellin.Game.Tests.Net;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Game.Tests.Start;

/// <summary>
/// One device under test (host or guest, with the real game-room and lobby clients) and a bot for the
/// other player, against loopback rooms that record what they receive.
/// </summary>
[Collection("Net")]
public sealed class StartGameManagerTests : IAsyncLifetime
{
    private TestServers _servers = null!;

    public async Task InitializeAsync() => _servers = await TestServers.StartAsync();

    public async Task DisposeAsync() => await _servers.DisposeAsync();

    /// <summary>
    /// A null version is sent as a null value and stands for a host with an old version, which
    /// changes how the guest connects. The first player's key is left out altogether when none is
    /// given.
    /// </summary>
    private static Dictionary<string, object?> LobbyOptions(string? version, string? first = null)
    {
        var options = new Dictionary<string, object?> { [RoomOptions.Name] = "Bot", [RoomOptions.Version] = version, [RoomOptions.Platform] = "Linux" };
        if (first is not null)
            options[RoomOptions.DefaultFirstPlayer] = first;
        return options;
    }

    /// <summary>
    /// The fields are set straight after the component is added, before the test runs another
    /// frame. A null fade leaves the start without a feedback to wait for.
    /// </summary>
    private static StartGameManager AddStartGameManager(bool isHost, FeedbackPlayer? fade = null)
    {
        var go = new GameObject(isHost ? "HostLobby" : "GuestLobby");
        var manager = go.AddComponent<StartGameManager>();
        manager.isHost = isHost;
        manager.fadeFeedback = fade;
        return manager;
    }

    /// <summary>
    /// The caller owns the harness and must dispose it; a deconstructed tuple cannot be declared
    /// with using, hence the extra discard-like variable in the tests. With engineDelays the waits
    /// follow the engine clock, so a test can move through them with TickSeconds.
    /// </summary>
    private (NetHarness Net, MatchmakerManager Matchmaker) Device(bool engineDelays = false)
    {
        var net = new NetHarness(engineDelays);
        net.AddNetworkManager();
        var matchmaker = net.AddMatchmakerManager(_servers.Lobby.Endpoint);
        return (net, matchmaker);
    }

    private static void BotStatus(Room<MatchmakerLobbyState> bot, string status) =>
        Wait.On(bot.Send(Messages.SetConnectionStatusPlayerCommand, new Dictionary<string, object?> { [PayloadFields.Status] = status }));

    /// <summary>
    /// The bot creates the room under the lobby's code when it plays the host, and joins that code
    /// when it plays the guest. It goes to the first game server in both cases, so a room on
    /// another server needs its own client.
    /// </summary>
    private Room<NetworkGameState> BotGameRoom(string code, bool create) => Wait.On(create
        ? _servers.Bot(_servers.Game.Endpoint).CreateAsync<NetworkGameState>(RoomNames.Game, new Dictionary<string, object?> { [RoomOptions.RoomId] = code, [RoomOptions.Character] = "VavAzu" })
        : _servers.Bot(_servers.Game.Endpoint).JoinByIdAsync<NetworkGameState>(code, new Dictionary<string, object?> { [RoomOptions.Character] = "Riru" }));

    [Fact]
    public void Starting_alone_asks_for_a_second_player_and_sends_nothing()
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        net.Await(matchmaker.CreateLobby(Detective.VavAzu), "the lobby");
        var start = AddStartGameManager(isHost: true);

        net.Await(start.StartGameAsync(), "the start");

        Assert.Equal(["UI_MSG_TWO_PLAYER_NOTIFICATION"], net.Alerts.Select(a => a.Key));
        // Gives a stray request time to reach the lobby room, as an immediate check for an empty
        // inbox would pass too early.
        net.Settle();
        Assert.Empty(ScriptedLobbyRoom.Inbox.Of(Messages.GetAllocationCommand));
    }

    /// <summary>
    /// With no starting level in the lobby state the game opens with the intro, while "Cutscene4"
    /// opens that scene instead.
    /// </summary>
    [Theory]
    [InlineData(null, LoadableLevel.Cutscene1Intro)]
    [InlineData("Cutscene4", LoadableLevel.Cutscene4)]
    public void The_host_creates_the_game_room_and_starts_once_the_guest_is_in_it(string? startingLevel, LoadableLevel expected)
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        net.Await(matchmaker.CreateLobby(Detective.Riru), "the lobby");
        var code = MatchmakerManager.Lobby!.Id;
        var lobbyRoom = _servers.LobbyRoom(code);
        // Posted to the room so that its state is changed on the room's own turn and not from the
        // test thread.
        lobbyRoom.Post(() => lobbyRoom.State.startingLevel = startingLevel);
        var start = AddStartGameManager(isHost: true);
        var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).JoinByIdAsync<MatchmakerLobbyState>(code, LobbyOptions("1.0.0")));
        net.RunUntil(() => MatchmakerManager.Lobby!.State.players.Count == 2, "the guest in the lobby");

        // Drops what was shown while the lobby was made, so the loading panels compared at the end
        // belong to the start alone.
        net.Shown.Clear();
        net.Await(start.StartGameAsync(), "the start");
        net.RunUntil(() => NetworkManager.IsInRoom, "the game room");
        // The device can be in the game room before its last status has reached the lobby, so both
        // statuses are awaited before their order is checked.
        Wait.For(() => ScriptedLobbyRoom.Inbox.Of(Messages.SetConnectionStatusPlayerCommand).Count() == 2, "the statuses");

        var allocation = Assert.Single(ScriptedLobbyRoom.Inbox.Of(Messages.GetAllocationCommand));
        Assert.Equal(0, allocation.GetInt(PayloadFields.Retry));
        Assert.True(allocation.IsNull(PayloadFields.ServerId));
        Assert.Equal(["connecting", "connected"], ScriptedLobbyRoom.Inbox.Of(Messages.SetConnectionStatusPlayerCommand).Select(p => p.GetString(PayloadFields.Status)));
        Assert.Equal(code, NetworkManager.Room!.Id);
        Assert.Equal("Riru", RecordingGameRoom.JoinOptions.Single().GetString(RoomOptions.Character));
        // The host is connected but alone in the game room, and that must not be enough to load a
        // level.
        Assert.Empty(net.Levels);

        var guestRoom = BotGameRoom(code, create: false);

        net.RunUntil(() => !net.Levels.IsEmpty, "the start of the game");
        Assert.Equal([expected], net.Levels);
        Assert.False(MatchmakerManager.IsInLobby);
        Assert.Equal(["UI_MSG_CREATING_GAME", "UI_MSG_CONNECTING"], net.Loadings.Select(l => l.Key));
        Assert.Empty(net.Alerts);
        Assert.False(start.IsTryingToConnect);
        Wait.On(guestRoom.LeaveAsync());
        Wait.On(bot.LeaveAsync());
    }

    [Fact]
    public void The_selected_server_goes_with_the_allocation_request()
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        net.Await(matchmaker.CreateLobby(Detective.VavAzu), "the lobby");
        // Leaves the request unanswered, which ends the sequence there: the device gets no address
        // to connect to.
        ScriptedLobbyRoom.OnAllocate = (_, _) => { };
        var start = AddStartGameManager(isHost: true);
        var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).JoinByIdAsync<MatchmakerLobbyState>(MatchmakerManager.Lobby!.Id, LobbyOptions("1.0.0")));
        net.RunUntil(() => MatchmakerManager.Lobby!.State.players.Count == 2, "the guest");
        matchmaker.SelectServer(new AvailableServer(7, "Seven", "127.0.0.1", 1));

        net.Await(start.StartGameAsync(), "the start");

        // The awaited start does not show that the lobby room has recorded the message yet, so the
        // inbox is polled first.
        Wait.For(() => ScriptedLobbyRoom.Inbox.Of(Messages.GetAllocationCommand).Any(), "the request");
        Assert.Equal(7, ScriptedLobbyRoom.Inbox.Of(Messages.GetAllocationCommand).Single().GetInt(PayloadFields.ServerId));
        Wait.On(bot.LeaveAsync());
    }

    [Fact]
    public void No_free_game_server_shows_the_connection_error_with_session_and_version()
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        net.Await(matchmaker.CreateLobby(Detective.VavAzu), "the lobby");
        // The answer carries a status without a usable address. The device must go by the status
        // and show an alert instead of trying to connect.
        ScriptedLobbyRoom.OnAllocate = (room, _) => room.Allocate(WireTexts.CapacityFull, "", 0);
        var start = AddStartGameManager(isHost: true);
        var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).JoinByIdAsync<MatchmakerLobbyState>(MatchmakerManager.Lobby!.Id, LobbyOptions("1.0.0")));
        net.RunUntil(() => MatchmakerManager.Lobby!.State.players.Count == 2, "the guest");

        net.Await(start.StartGameAsync(), "the start");
        net.RunUntil(() => net.Alerts.Any(), "the alert");

        var (key, args) = Assert.Single(net.Alerts);
        Assert.Equal("UI_MSG_CONNECTION_ERROR", key);
        Assert.Equal([MatchmakerManager.Lobby!.SessionId, Application.Version], args);
        Assert.False(NetworkManager.IsInRoom);
        // Both flags must be down again after the error, so no attempt is left pending.
        Assert.False(start.IsConnectingToServer);
        Assert.False(start.IsTryingToConnect);
        Wait.On(bot.LeaveAsync());
    }

    [Fact]
    public void A_guest_whose_host_sends_a_version_waits_for_the_host_to_be_connected()
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        // The lobby's first player is Riru, so the joining device must enter the game room as
        // VavAzu.
        var host = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby, LobbyOptions("1.0.0", "Riru")));
        net.Await(matchmaker.JoinLobby(host.Id), "the join");
        var start = AddStartGameManager(isHost: false);

        Wait.On(host.Send(Messages.GetAllocationCommand, new Dictionary<string, object?> { [PayloadFields.Retry] = 0, [PayloadFields.ServerId] = null }));
        net.RunUntil(() => net.Loadings.Any(l => l.Key == "UI_MSG_CONNECTING"), "the guest's connecting panel");
        // The connecting panel shows that the allocation has arrived. The extra time would reveal
        // a guest that joins on the allocation alone.
        net.Settle(300);
        Assert.False(NetworkManager.IsInRoom);
        Assert.True(start.IsTryingToConnect);
        Assert.True(net.Engine.Log.Contains(LogLevel.Info, "Other player is using new connection strategy, wait for the host to connect"));

        // Created before the connected status goes out, because the guest reacts to that status by
        // joining this id.
        var hostRoom = BotGameRoom(host.Id, create: true);
        BotStatus(host, WireTexts.Connected);

        net.RunUntil(() => !net.Levels.IsEmpty, "the start of the game");
        Assert.True(NetworkManager.IsInRoom);
        Assert.Equal(host.Id, NetworkManager.Room!.Id);
        // The host bot's options were recorded when it created the room, so the device's are the
        // last entry.
        Assert.Equal("VavAzu", RecordingGameRoom.JoinOptions.Last().GetString(RoomOptions.Character));
        Assert.Equal([LoadableLevel.Cutscene1Intro], net.Levels);
        Wait.On(hostRoom.LeaveAsync());
        Wait.On(host.LeaveAsync());
    }

    [Fact]
    public void A_guest_whose_host_runs_an_old_version_connects_as_soon_as_the_allocation_arrives()
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        var host = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby, LobbyOptions(null)));
        net.Await(matchmaker.JoinLobby(host.Id), "the join");
        var start = AddStartGameManager(isHost: false);
        // This guest does not wait for a status, so the room must be there before the allocation
        // is requested or its join would find nothing.
        var hostRoom = BotGameRoom(host.Id, create: true);

        Wait.On(host.Send(Messages.GetAllocationCommand, new Dictionary<string, object?> { [PayloadFields.Retry] = 0, [PayloadFields.ServerId] = null }));

        net.RunUntil(() => !net.Levels.IsEmpty, "the start of the game");
        Assert.True(net.Engine.Log.Contains(LogLevel.Info, "Other player is using old connection strategy, connect to the game server"));
        // Filtering by sender leaves out the device's own statuses and proves that the guest
        // connected without any word from the host.
        Assert.DoesNotContain(ScriptedLobbyRoom.Inbox.Messages, m => m.Type == Messages.SetConnectionStatusPlayerCommand && m.Sender == host.SessionId);
        Assert.Equal(host.Id, NetworkManager.Room!.Id);
        Wait.On(hostRoom.LeaveAsync());
        Wait.On(host.LeaveAsync());
    }

    [Fact]
    public void Thirty_seconds_without_a_start_time_out_on_the_engine_clock()
    {
        var (net, matchmaker) = Device(engineDelays: true);
        using var _ = net;
        var host = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby, LobbyOptions("1.0.0")));
        net.Await(matchmaker.JoinLobby(host.Id), "the join");
        var start = AddStartGameManager(isHost: false);
        Wait.On(host.Send(Messages.GetAllocationCommand, new Dictionary<string, object?> { [PayloadFields.Retry] = 0, [PayloadFields.ServerId] = null }));
        // The time-out begins with the attempt, so the clock must not be moved before the flag is
        // up; earlier ticks would not count towards the thirty seconds.
        net.RunUntil(() => start.IsTryingToConnect, "the time-out to start");

        // Takes the clock to 29 seconds, just short of the limit, where no alert may have
        // appeared. The host bot never reports connected, so the guest keeps waiting.
        for (var second = 0; second < 29; second++)
            net.Engine.TickSeconds(1);
        net.Settle();
        Assert.Empty(net.Alerts);

        // Two ticks bring the total to 31 seconds, one more than the limit, so the result does not
        // hang on the exact frame in which the wait began.
        net.Engine.TickSeconds(1);
        net.Engine.TickSeconds(1);
        net.RunUntil(() => net.Alerts.Any(), "the time-out");

        var (key, args) = Assert.Single(net.Alerts);
        Assert.Equal("UI_MSG_CONNECTION_TIMED_OUT", key);
        Assert.Equal([MatchmakerManager.Lobby!.SessionId, Application.Version], args);
        Assert.False(start.IsTryingToConnect);
        Assert.False(start.IsConnectingToServer);
        // The time-out ends the attempt but not the lobby membership.
        Assert.True(MatchmakerManager.IsInLobby);
        Wait.On(host.LeaveAsync());
    }

    [Fact]
    public void Failed_attempts_report_failure_and_make_the_host_ask_for_another_allocation()
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        net.Await(matchmaker.CreateLobby(Detective.VavAzu), "the lobby");
        var allocations = 0;
        ScriptedLobbyRoom.OnAllocate = (room, _) =>
        {
            // The first allocation names a server that is not there; later requests change nothing.
            if (Interlocked.Increment(ref allocations) == 1)
                room.Allocate(WireTexts.Allocated, "127.0.0.1", 1);
        };
        var start = AddStartGameManager(isHost: true);
        var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).JoinByIdAsync<MatchmakerLobbyState>(MatchmakerManager.Lobby!.Id, LobbyOptions("1.0.0")));
        net.RunUntil(() => MatchmakerManager.Lobby!.State.players.Count == 2, "the guest");
        // Selecting server 5 makes the inbox show which requests still name the chosen server and
        // which have dropped it.
        matchmaker.SelectServer(new AvailableServer(5, "Five", "127.0.0.1", 1));

        net.Await(start.StartGameAsync(), "the start");
        net.RunUntil(() => ScriptedLobbyRoom.Inbox.Of(Messages.GetAllocationCommand).Count() == 3, "the new allocation requests");
        // Three requests have arrived; settling lets a fourth one, or a further status, show up
        // before the exact lists are compared.
        net.Settle();

        // Each request is written as its retry number and its server, so "1 5" is a retry that
        // still names server 5 and "1 null" is one that names none.
        Assert.Equal(["0 5", "1 5", "1 null"], ScriptedLobbyRoom.Inbox.Of(Messages.GetAllocationCommand)
            .Select(p => p.GetInt(PayloadFields.Retry) + " " + (p.IsNull(PayloadFields.ServerId) ? "null" : p.GetInt(PayloadFields.ServerId).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(["connecting", "failed-to-connect"], ScriptedLobbyRoom.Inbox.Of(Messages.SetConnectionStatusPlayerCommand).Select(p => p.GetString(PayloadFields.Status)));
        // Two waits of 1000 go with the two failures logged below. They are recorded by the
        // harness, and the test does not tick through them.
        Assert.Equal([1000, 1000], net.Delays);
        Assert.Equal(2, net.Engine.Log.Entries.Count(e => e.Message.Contains("Failed connecting to a game server {", StringComparison.Ordinal)));
        Assert.Equal(1, start.AllocationRetryCount);
        Assert.False(start.IsConnectingToServer);
        Wait.On(bot.LeaveAsync());
    }

    [Fact]
    public void The_start_runs_once_even_when_the_check_runs_again_during_the_fade()
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        net.Await(matchmaker.CreateLobby(Detective.VavAzu), "the lobby");
        var fadeObject = new GameObject("Fade");
        var fade = fadeObject.AddComponent<FeedbackPlayer>();
        // The fade lasts two seconds on the engine clock, which holds the start routine open while
        // the checks are repeated.
        fade.AddEffect(new WaitEffect(2f));
        var start = AddStartGameManager(isHost: true, fade);
        var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).JoinByIdAsync<MatchmakerLobbyState>(MatchmakerManager.Lobby!.Id, LobbyOptions("1.0.0")));
        net.RunUntil(() => MatchmakerManager.Lobby!.State.players.Count == 2, "the guest");
        var code = MatchmakerManager.Lobby!.Id;
        net.Await(start.StartGameAsync(), "the start");
        net.RunUntil(() => NetworkManager.IsInRoom, "the game room");
        var guestRoom = BotGameRoom(code, create: false);
        net.RunUntil(() => start.IsStartingGame, "the start routine");

        // Both players are still connected, so each repeated check meets the conditions for a
        // start again. IsStartingGame is already up, and no second routine may begin.
        net.Await(start.CheckPlayersConnectionStatus(), "a second check");
        net.Await(start.CheckPlayersConnectionStatus(), "a third check");
        Assert.Empty(net.Levels);
        // Six ticks of half a second make three seconds, enough to pass the two-second fade.
        for (var i = 0; i < 6; i++)
            net.Engine.TickSeconds(0.5);

        net.RunUntil(() => !net.Levels.IsEmpty, "the level load");
        // A second level load could come later than the first, so the test settles before it
        // expects exactly one.
        net.Settle();
        Assert.Equal([LoadableLevel.Cutscene1Intro], net.Levels);
        Assert.Equal(1, net.Engine.Log.Entries.Count(e => e.Message.Contains("Starting game", StringComparison.Ordinal)));
        Wait.On(guestRoom.LeaveAsync());
        Wait.On(bot.LeaveAsync());
    }

    [Fact]
    public void When_the_guest_cannot_reach_the_server_the_host_leaves_it_and_follows_the_new_allocation()
    {
        var (net, matchmaker) = Device();
        using var _ = net;
        // A second game server with the same room type gives the new allocation somewhere real to
        // lead. It belongs to this test, which stops it in the finally block even when an
        // assertion fails.
        var second = new Brellin.Rooms.Server.RoomHost();
        second.Define<RecordingGameRoom>(RoomNames.Game);
        Wait.On(Task.Run(() => second.StartAsync()));
        try
        {
            net.Await(matchmaker.CreateLobby(Detective.VavAzu), "the lobby");
            var code = MatchmakerManager.Lobby!.Id;
            var allocations = 0;
            ScriptedLobbyRoom.OnAllocate = (room, payload) =>
            {
                // Counts requests over the whole test: the first is sent to the first server, the
                // second to the second server, and the third leaves the allocation as it is.
                var n = Interlocked.Increment(ref allocations);
                if (n == 1)
                    room.Allocate(WireTexts.Allocated, "127.0.0.1", _servers.Game.Port);
                else if (n == 2)
                    room.Allocate(WireTexts.Allocated, "127.0.0.1", second.Port);
            };
            var start = AddStartGameManager(isHost: true);
            var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).JoinByIdAsync<MatchmakerLobbyState>(code, LobbyOptions("1.0.0")));
            net.RunUntil(() => MatchmakerManager.Lobby!.State.players.Count == 2, "the guest");
            net.Await(start.StartGameAsync(), "the start");
            net.RunUntil(() => NetworkManager.IsInRoom && NetworkManager.Room!.Id == code, "the host on the first server");

            // The host is connected and has no failure of its own; the guest's status alone must
            // make it ask for another allocation.
            BotStatus(bot, WireTexts.FailedToConnect);

            // IsInRoom was already true on the first server, so the room is also looked up on the
            // second one to prove that the host has moved.
            net.RunUntil(() => second.FindRoom(code) is not null && NetworkManager.IsInRoom, "the host on the second server");
            // Either the room is gone or it has no clients left; both mean that the host no longer
            // holds a seat there.
            Wait.For(() => _servers.Game.FindRoom(code) is null or { Clients.Count: 0 }, "the first server's seat given up");
            Assert.Equal(["0", "1", "1"], ScriptedLobbyRoom.Inbox.Of(Messages.GetAllocationCommand).Select(p => p.GetInt(PayloadFields.Retry).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(1, start.AllocationRetryCount);

            // Connects to the second server's port directly, since BotGameRoom would look for the
            // code on the first server.
            var guestRoom = Wait.On(new RoomClient($"ws://127.0.0.1:{second.Port}", null).JoinByIdAsync<NetworkGameState>(code, new Dictionary<string, object?> { [RoomOptions.Character] = "Riru" }));
            net.RunUntil(() => !net.Levels.IsEmpty, "the start of the game");
            Assert.Equal([LoadableLevel.Cutscene1Intro], net.Levels);
            Wait.On(guestRoom.LeaveAsync());
            Wait.On(bot.LeaveAsync());
        }
        finally
        {
            Wait.On(Task.Run(() => second.StopAsync()));
        }
    }

    [Fact]
    public void After_a_lobby_reconnection_the_allocation_is_handled_once()
    {
        using var net = new NetHarness();
        net.AddNetworkManager();
        // The device reaches the lobby through the proxy and the bot connects directly, so
        // dropping the proxy's connections cuts off only the device.
        var matchmaker = net.AddMatchmakerManager(_servers.LobbyProxy.Endpoint);
        net.Await(matchmaker.CreateLobby(Detective.VavAzu), "the lobby");
        var start = AddStartGameManager(isHost: true);
        var bot = Wait.On(_servers.Bot(_servers.Lobby.Endpoint).JoinByIdAsync<MatchmakerLobbyState>(MatchmakerManager.Lobby!.Id, LobbyOptions("1.0.0")));
        net.RunUntil(() => MatchmakerManager.Lobby!.State.players.Count == 2, "the guest");
        var reconnected = false;
        MatchmakerManager.OnReconnect += () => reconnected = true;

        _servers.LobbyProxy.DropAll();
        net.RunUntil(() => reconnected, "the lobby reconnection");
        net.Await(start.StartGameAsync(), "the start");
        net.RunUntil(() => NetworkManager.IsInRoom, "the game room");
        net.Settle();

        // Handlers left over from before the reconnection would process the same allocation again,
        // giving a second log entry and repeated statuses.
        Assert.Equal(1, net.Engine.Log.Entries.Count(e => e.Message.Contains("As host, connect to the game server", StringComparison.Ordinal)));
        Assert.Equal(["connecting", "connected"], ScriptedLobbyRoom.Inbox.Of(Messages.SetConnectionStatusPlayerCommand).Select(p => p.GetString(PayloadFields.Status)));
        Wait.On(bot.LeaveAsync());
    }

    /// <summary>
    /// The name must match exactly, including case: "Cutscene2" is accepted but "cutscene2" gives
    /// the intro. Null, empty and unlisted names fall back to the intro too, as does
    /// "Cutscene6Outro", so a lobby cannot open the game on the outro.
    /// </summary>
    [Theory]
    [InlineData(null, LoadableLevel.Cutscene1Intro)]
    [InlineData("", LoadableLevel.Cutscene1Intro)]
    [InlineData("Cutscene1Intro", LoadableLevel.Cutscene1Intro)]
    [InlineData("Level3", LoadableLevel.Cutscene1Intro)]
    [InlineData("cutscene2", LoadableLevel.Cutscene1Intro)]
    [InlineData("Cutscene2", LoadableLevel.Cutscene2)]
    [InlineData("Cutscene3", LoadableLevel.Cutscene3)]
    [InlineData("Cutscene4", LoadableLevel.Cutscene4)]
    [InlineData("Cutscene5", LoadableLevel.Cutscene5)]
    [InlineData("Cutscene6Outro", LoadableLevel.Cutscene1Intro)]
    public void Only_the_later_story_entries_change_the_first_scene(string? startingLevel, LoadableLevel expected)
    {
        Assert.Equal(expected, StartGameManager.StartingLevelFor(startingLevel));
    }
}
