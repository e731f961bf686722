/*
 * Takes room clients along a player's whole path: create a lobby, join it by code, get a server
 * allocated, then create and join the game room under the same code. Other tests cover the edges
 * of that path, such as full rooms, guessed codes, shutdown and reconnection. Each test starts its
 * own RunningServers and changes only the options it is about. Effects of a command are awaited
 * with Eventually on a client's state, because they arrive as patches, and refusals are caught by
 * FailsAsync and compared by code.
 */
using Brellin.Rooms;
using Brellin.Server.Matchmaker;
using Brellin.State;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests;

/// <summary>Real room clients on loopback through both servers.</summary>
public class ServerFlowTests
{
    [Fact]
    public async Task Two_players_go_from_a_lobby_to_one_game_room()
    {
        await using var servers = await StartAsync();
        var hostLobby = await servers.CreateLobbyAsync(first: "Riru");
        // The lobby's room id is the invitation code, and the same code later names the game room.
        var code = hostLobby.Id;
        Assert.True(InvitationCode.IsValid(code), code);

        var guestLobby = await servers.JoinLobbyAsync(code, version: null);
        await Eventually(() => hostLobby.State.players.Count == 2, "guest in the host's lobby");
        var players = guestLobby.State.players;
        Assert.Equal(("Riru", true, "Ann", "1.0.0"), (players[hostLobby.SessionId].character, players[hostLobby.SessionId].host, players[hostLobby.SessionId].name, players[hostLobby.SessionId].gameVersion));
        // The guest sends no character and gets the one the host did not take; the null version
        // shows up as an empty text.
        Assert.Equal(("VavAzu", false, "Bob", ""), (players[guestLobby.SessionId].character, players[guestLobby.SessionId].host, players[guestLobby.SessionId].name, players[guestLobby.SessionId].gameVersion));
        Assert.Contains("\"port\":" + servers.Handle.GamePort, guestLobby.State.servers, StringComparison.Ordinal);

        // The guest sends the command but the host's character is checked, since a switch must
        // change both players: the host goes from Riru to VavAzu.
        await guestLobby.Send(Messages.SwitchRoomsPlayerCommand);
        await Eventually(() => hostLobby.State.players[hostLobby.SessionId].character == "VavAzu", "switch");
        await hostLobby.Send(Messages.SetStartingLevelCommand, Options((PayloadFields.Level, "Cutscene3")));
        await Eventually(() => guestLobby.State.startingLevel == "Cutscene3", "starting level");

        await hostLobby.Send(Messages.GetAllocationCommand, Options((PayloadFields.Retry, 0), (PayloadFields.ServerId, null)));
        await Eventually(() => guestLobby.State.allocation.status == WireTexts.Allocated, "allocation");
        // Asserted without a wait, so the flag has to reach the client no later than the
        // allocation status.
        Assert.True(guestLobby.State.gameStarted);
        var allocation = guestLobby.State.allocation;
        // The cast gives the port the nullable type of GamePort, so that the two tuples compare.
        Assert.Equal(("127.0.0.1", servers.Handle.GamePort), (allocation.ip, (int?)allocation.port));

        // The host first tries the code as a room name, which must fail, then creates the room under it.
        var byName = await FailsAsync(() => servers.GameServer().JoinAsync<NetworkGameState>(code));
        Assert.Equal(RoomCodes.NoSuchRoom, byName.Code);
        var hostGame = await servers.CreateGameAsync(code, "VavAzu");
        Assert.Equal(code, hostGame.Id);
        await hostLobby.Send(Messages.SetConnectionStatusPlayerCommand, Options((PayloadFields.Status, "connected")));
        await Eventually(() => guestLobby.State.players[hostLobby.SessionId].connectionStatus == "connected", "host connected");

        var guestGame = await servers.JoinGameAsync(code, "Riru");
        await Eventually(() => hostGame.State.players.Count == 2, "both in the game room");
        // Players are looked up by their session ids in the game room, not by those from the
        // lobby.
        var host = hostGame.State.players[hostGame.SessionId];
        var guest = hostGame.State.players[guestGame.SessionId];
        Assert.Equal((true, "VavAzu", "1.0.0", "Linux", hostGame.SessionId), (host.host, host.character, host.gameVersion, host.gamePlatform, host.sessionId));
        Assert.Equal((false, "Riru"), (guest.host, guest.character));

        await guestGame.Send("MovedToLevelPlayerCommand", Options((PayloadFields.Level, "Cutscene1Intro")));
        await Eventually(() => hostGame.State.players[guestGame.SessionId].level == "Cutscene1Intro", "level reported");
        // The load counts rooms, not players, and the lobby is not part of it.
        Assert.Equal(1, servers.Handle.GameLoad!.Rooms);
    }

    [Fact]
    public async Task A_full_fleet_answers_capacity_full()
    {
        await using var servers = await StartAsync(o => o.Game.MaxRooms = 1);
        var first = await servers.CreateLobbyAsync();
        await first.Send(Messages.GetAllocationCommand, Options((PayloadFields.Retry, 0)));
        await Eventually(() => first.State.allocation.status == WireTexts.Allocated);
        // Creating the room for real fills the only place with a running room, not just with the
        // first lobby's allocation.
        await servers.CreateGameAsync(first.Id);

        var second = await servers.CreateLobbyAsync();
        await second.Send(Messages.GetAllocationCommand, Options((PayloadFields.Retry, 0)));
        // Waits for any status, so that a wrong answer fails at the comparison below and not as a
        // timeout.
        await Eventually(() => second.State.allocation.status is not null);
        // The lobby counts as started even though no server had room for it.
        Assert.Equal((WireTexts.CapacityFull, true), (second.State.allocation.status, second.State.gameStarted));

        // The game server itself also refuses a room past its limit.
        var refused = await FailsAsync(() => servers.CreateGameAsync(second.Id));
        Assert.Equal(RoomCodes.JoinRefused, refused.Code);
    }

    [Fact]
    public async Task Unknown_rooms_answer_4212_on_both_servers()
    {
        await using var servers = await StartAsync();
        Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => servers.JoinLobbyAsync("ZZZZZ9"))).Code);
        Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => servers.JoinGameAsync("ZZZZZ9"))).Code);
        // No lobby or game room is reachable by its type name: only the code finds it.
        await servers.CreateLobbyAsync();
        // A lobby exists by now, so the failure cannot come from there being none to join; the
        // game room below is created first for the same reason.
        Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => servers.Matchmaker().JoinAsync<MatchmakerLobbyState>(RoomNames.Lobby))).Code);
        await servers.CreateGameAsync("GAME01");
        Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => servers.GameServer().JoinAsync<NetworkGameState>(RoomNames.Game))).Code);
    }

    [Fact]
    public async Task A_third_player_is_refused_by_the_lobby_and_the_game_room()
    {
        await using var servers = await StartAsync();
        var lobby = await servers.CreateLobbyAsync();
        await servers.JoinLobbyAsync(lobby.Id);
        // The host and the first guest already fill the two seats.
        Assert.Equal(RoomCodes.RoomFull, (await FailsAsync(() => servers.JoinLobbyAsync(lobby.Id))).Code);

        await servers.GamePairAsync("TRIO01");
        Assert.Equal(RoomCodes.RoomFull, (await FailsAsync(() => servers.JoinGameAsync("TRIO01"))).Code);
        // The refused join must leave the lobby with its two players.
        await Eventually(() => lobby.State.players.Count == 2);
    }

    /// <summary>
    /// Lower case, five characters, seven characters and no id at all are refused as malformed,
    /// while a well-formed code that is in use gets its own answer.
    /// </summary>
    [Theory]
    [InlineData("abc123", RoomCodes.JoinRefused)]
    [InlineData("ABC12", RoomCodes.JoinRefused)]
    [InlineData("ABC1234", RoomCodes.JoinRefused)]
    [InlineData(null, RoomCodes.JoinRefused)]
    [InlineData("TAKEN1", RoomCodes.RoomIdTaken)]
    public async Task Game_rooms_need_a_fresh_code_as_their_id(string? roomId, int code)
    {
        await using var servers = await StartAsync();
        // Made for each case, though only the last one collides with it; the final assert then
        // shows that the refused room was not added to the load.
        await servers.CreateGameAsync("TAKEN1");
        var ex = await FailsAsync(() => servers.GameServer().CreateAsync<NetworkGameState>(RoomNames.Game,
            Options((RoomOptions.RoomId, roomId), (RoomOptions.Character, "VavAzu"))));
        Assert.Equal(code, ex.Code);
        Assert.Equal(1, servers.Handle.GameLoad!.Rooms);
    }

    [Fact]
    public async Task Guessing_codes_gets_an_address_refused_for_a_while()
    {
        // The default for this limit is replaced by 10, which the loop below uses up exactly with
        // NONE00 to NONE09. Each of those still gets the plain answer for an unknown room.
        await using var servers = await StartAsync(o => o.Matchmaker.UnknownCodeMissesPerMinute = 10);
        var lobby = await servers.CreateLobbyAsync();
        for (var i = 0; i < 10; i++)
            Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => servers.JoinLobbyAsync($"NONE{i:00}"))).Code);

        // A code that exists is refused too, so the block applies to the address and not to the
        // code.
        var refused = await FailsAsync(() => servers.JoinLobbyAsync(lobby.Id));
        Assert.Equal(RoomCodes.TooManyAttempts, refused.Code);
        Assert.Contains("unknown codes", refused.Message, StringComparison.Ordinal);
        // Creating a lobby is no guess and stays open.
        Assert.True(InvitationCode.IsValid((await servers.CreateLobbyAsync()).Id));
    }

    [Fact]
    public async Task Stopping_closes_every_room_with_the_final_shutdown_code()
    {
        // Held without await using, because disposing the servers is what the test examines.
        var servers = await StartAsync();
        var lobby = await servers.CreateLobbyAsync();
        var (game, _) = await servers.GamePairAsync("BYEBYE");
        var lobbyClose = new TaskCompletionSource<int>();
        var gameClose = new TaskCompletionSource<int>();
        // The handlers must be attached before the servers stop, or the close codes would be
        // missed. TrySetResult keeps the first code and tolerates a second event.
        lobby.OnLeave += c => lobbyClose.TrySetResult(c);
        game.OnLeave += c => gameClose.TrySetResult(c);

        await servers.DisposeAsync();

        Assert.Equal(RoomCodes.ServerShutdown, await lobbyClose.Task.WaitAsync(Patience));
        Assert.Equal(RoomCodes.ServerShutdown, await gameClose.Task.WaitAsync(Patience));
    }

    [Fact]
    public async Task A_matchmaker_alone_hands_out_the_configured_fleet()
    {
        // The game server has to start first, as its port goes into the matchmaker's configured
        // fleet.
        await using var game = await StartAsync(o => o.Role = Settings.ServerRole.Game);
        await using var matchmaker = await StartAsync(o =>
        {
            o.Role = Settings.ServerRole.Matchmaker;
            o.Matchmaker.Fleet = [new Settings.FleetServerOptions { Id = 4, Name = "Remote", Ip = "127.0.0.1", Port = game.Handle.GamePort!.Value }];
        });
        // A handle that runs only the matchmaker has no game port.
        Assert.Null(matchmaker.Handle.GamePort);
        var lobby = await matchmaker.CreateLobbyAsync();
        // Compares the whole text, so the order of the fields and the lack of spaces are part of
        // what clients are promised here.
        Assert.Equal("[{\"id\":4,\"name\":\"Remote\",\"ip\":\"127.0.0.1\",\"port\":" + game.Handle.GamePort + "}]", lobby.State.servers);
        await lobby.Send(Messages.GetAllocationCommand, Options((PayloadFields.Retry, 0), (PayloadFields.ServerId, 4)));
        await Eventually(() => lobby.State.allocation.status == WireTexts.Allocated);
        Assert.Equal(game.Handle.GamePort, lobby.State.allocation.port);
    }

    [Fact]
    public async Task A_dropped_player_keeps_the_seat_within_the_window_and_a_closed_room_answers_4212()
    {
        await using var servers = await StartAsync(o => o.Matchmaker.ReconnectionSeconds = 30);
        var host = await servers.CreateLobbyAsync(first: "Riru");
        var guest = await servers.JoinLobbyAsync(host.Id);
        await Eventually(() => host.State.players.Count == 2);

        // An unconsented leave acts as a dropped connection, which keeps the seat for the 30
        // seconds set above.
        await guest.LeaveAsync(consented: false);
        // The absence of a change cannot be awaited with Eventually, so a fixed pause gives a
        // wrong removal time to reach the host.
        await Task.Delay(200);
        Assert.Equal(2, host.State.players.Count);
        var back = await servers.Matchmaker().ReconnectAsync(guest);
        // The same session id and character show that the guest got the old seat back, not a new
        // one.
        Assert.Equal((guest.SessionId, "VavAzu"), (back.SessionId, back.State.players[guest.SessionId].character));

        // Both leave for good: the lobby and its code are gone.
        await back.LeaveAsync();
        await host.LeaveAsync();
        // The room closes some time after the last player leaves, and asking earlier could still
        // find it.
        await Eventually(() => servers.Handle.MatchmakerHost!.RoomCount == 0, "lobby closed");
        Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => servers.Matchmaker().ReconnectAsync(guest))).Code);
        Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => servers.JoinLobbyAsync(host.Id))).Code);
    }

    [Fact]
    public async Task The_host_leaving_leaves_the_guest_in_a_lobby_without_host()
    {
        await using var servers = await StartAsync();
        var host = await servers.CreateLobbyAsync();
        var guest = await servers.JoinLobbyAsync(host.Id);
        await Eventually(() => guest.State.players.Count == 2);

        await host.LeaveAsync();
        await Eventually(() => guest.State.players.Count == 1, "host removed");
        // The host role is not handed on to the player who stays.
        Assert.DoesNotContain(guest.State.players.Values, p => p.host);
        // Nobody may start the game from a lobby without its host.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<int>();
        // Attached before the command is sent, so that the refusal cannot arrive unseen.
        guest.OnError += (code, _) => errors.Enqueue(code);
        await guest.Send(Messages.GetAllocationCommand, Options((PayloadFields.Retry, 0)));
        await Eventually(() => errors.Contains(ServerCodes.NotAllowed));
        // Checked after the error has come, when the server has already dealt with the command.
        Assert.False(guest.State.gameStarted);
    }
}
