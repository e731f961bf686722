/*
 * Runs a complete start of a game through a matchmaker and a game server hosted in the test
 * process. xUnit starts a fresh pair for each test and stops it afterwards. In one test the device
 * under test is the host, in the other the guest, and plain RoomClient connections play the second
 * player. Control goes from lobby to allocation to game room, and ends when the harness records a
 * level load. NetworkManager and MatchmakerManager expose their rooms statically, so the shared
 * xUnit collection keeps these tests from running beside others in it.
 */
using Brellin.Engine.Core;
using Brellin.Game.Tests.Net;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;
using Brellin.State;

namespace Brellin.Game.Tests.Start;

/// <summary>The start sequence against the real matchmaker and game server, in-process on free ports.</summary>
[Collection("Net")]
public sealed class RealServersStartTests : IAsyncLifetime
{
    private BrellinServersHandle _servers = null!;

    public async Task InitializeAsync()
    {
        var options = new BrellinServerOptions { Role = ServerRole.Both };
        // Port 0 lets the system pick a free port, so addresses must be read from the handle or
        // from the allocation and cannot be written down in a test.
        options.Matchmaker.Port = 0;
        options.Game.Port = 0;
        options.Matchmaker.FleetPollSeconds = 0.1;
        _servers = await BrellinServers.StartAsync(options);
        // Awaited so that a fleet refresh has completed before a test asks for an allocation,
        // without depending on the periodic poll.
        await _servers.RefreshFleetAsync();
    }

    public async Task DisposeAsync() => await _servers.StopAsync();

    private static Dictionary<string, object?> Options(params (string Key, object? Value)[] entries) => entries.ToDictionary(e => e.Key, e => e.Value);

    [Fact]
    public void A_host_device_and_a_guest_meet_in_the_game_room_and_load_the_intro()
    {
        using var net = new NetHarness();
        net.AddNetworkManager();
        var matchmaker = net.AddMatchmakerManager(_servers.MatchmakerEndpoint!);
        net.Await(matchmaker.CreateLobby(Detective.Riru), "the lobby");
        // The lobby id doubles as the game room id: the host's room is checked against it and the
        // guest joins by it.
        var code = MatchmakerManager.Lobby!.Id;
        var start = new GameObject("HostLobby").AddComponent<StartGameManager>();
        start.isHost = true;

        var guestLobby = Wait.On(new RoomClient(_servers.MatchmakerEndpoint!, null).JoinByIdAsync<MatchmakerLobbyState>(code,
            Options((RoomOptions.Name, "Guest"), (RoomOptions.Version, "1.0.0"), (RoomOptions.Platform, "Linux"))));
        // The host's own copy of the lobby must show both players before the start, because a host
        // that sees itself alone only asks for a second player.
        net.RunUntil(() => MatchmakerManager.Lobby!.State.players.Count == 2, "the guest in the lobby");

        net.Await(start.StartGameAsync(), "the start");
        net.RunUntil(() => NetworkManager.IsInRoom, "the host in the game room");
        Assert.Equal(code, NetworkManager.Room!.Id);
        // Read from the guest's copy of the lobby, which proves that the host's status went
        // through the matchmaker and back out.
        Wait.For(() => guestLobby.State.players.Values.Any(p => p.host && p.connectionStatus == WireTexts.Connected), "the host's connected status");

        // The guest does what its own device would: join the room named by the lobby at the allocated address.
        var endpoint = AllocationEndpoint.GetEndpoint(guestLobby.State.allocation);
        Wait.On(guestLobby.Send(Messages.SetConnectionStatusPlayerCommand, Options((PayloadFields.Status, WireTexts.Connecting))));
        var guestRoom = Wait.On(new RoomClient(endpoint, null).JoinByIdAsync<NetworkGameState>(code,
            Options((RoomOptions.Character, "VavAzu"), (RoomOptions.Version, "1.0.0"), (RoomOptions.Platform, "Linux"))));

        net.RunUntil(() => !net.Levels.IsEmpty, "the start of the game");
        Assert.Equal([LoadableLevel.Cutscene1Intro], net.Levels);
        Assert.Equal("Riru", NetworkManager.Room.State.players[NetworkManager.Room.SessionId].character);
        Assert.False(MatchmakerManager.IsInLobby);
        Assert.Empty(net.Alerts);
        Wait.On(guestRoom.LeaveAsync());
        Wait.On(guestLobby.LeaveAsync());
    }

    [Fact]
    public void A_guest_device_follows_a_host_that_connected_first()
    {
        using var net = new NetHarness();
        net.AddNetworkManager();
        var matchmaker = net.AddMatchmakerManager(_servers.MatchmakerEndpoint!);
        // The lobby gives VavAzu to its first player, so the device that joins second must end up
        // as Riru, as checked in the game room below.
        var hostLobby = Wait.On(new RoomClient(_servers.MatchmakerEndpoint!, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby,
            Options((RoomOptions.DefaultFirstPlayer, "VavAzu"), (RoomOptions.Name, "Host"), (RoomOptions.Version, "1.0.0"), (RoomOptions.Platform, "Linux"))));
        net.Await(matchmaker.JoinLobby(hostLobby.Id), "the join");
        var start = new GameObject("GuestLobby").AddComponent<StartGameManager>();
        start.isHost = false;

        Wait.On(hostLobby.Send(Messages.GetAllocationCommand, Options((PayloadFields.Retry, 0), (PayloadFields.ServerId, null))));
        Wait.For(() => hostLobby.State.allocation.status == WireTexts.Allocated, "the allocation");
        // The room has to exist before the connected status is sent, since that status is what
        // lets the waiting guest join it by id.
        var hostRoom = Wait.On(new RoomClient(AllocationEndpoint.GetEndpoint(hostLobby.State.allocation), null).CreateAsync<NetworkGameState>(RoomNames.Game,
            Options((RoomOptions.RoomId, hostLobby.Id), (RoomOptions.Character, "VavAzu"), (RoomOptions.Version, "1.0.0"), (RoomOptions.Platform, "Linux"))));
        Wait.On(hostLobby.Send(Messages.SetConnectionStatusPlayerCommand, Options((PayloadFields.Status, WireTexts.Connected))));

        net.RunUntil(() => !net.Levels.IsEmpty, "the start of the game");
        Assert.Equal(hostLobby.Id, NetworkManager.Room!.Id);
        Assert.Equal("Riru", NetworkManager.Room.State.players[NetworkManager.Room.SessionId].character);
        Assert.Equal([LoadableLevel.Cutscene1Intro], net.Levels);
        Wait.On(hostRoom.LeaveAsync());
        Wait.On(hostLobby.LeaveAsync());
    }
}
