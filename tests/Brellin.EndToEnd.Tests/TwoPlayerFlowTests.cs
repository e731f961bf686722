/*
 * Runs two game clients against a matchmaker and game server and checks the scenes, state values
 * and alerts they show. Each test hands its steps to With, which starts what is missing, runs the
 * steps under Scenario.Run and disposes it all afterwards. The steps first bring the players
 * together through Lobby, then click controls and wait for each client to reach the expected scene
 * or state, because both change asynchronously. Tests about failing game servers build a
 * TestServers with a fleet of their own and pass it in.
 */
namespace Brellin.EndToEnd.Tests;

/// <summary>Two real clients and the real servers, through the screens a player uses.</summary>
public sealed class TwoPlayerFlowTests
{
    /// <summary>
    /// Takes ownership of the servers it is given: the caller must not dispose them or use them
    /// after this returns. Without them, it starts a matchmaker and game server for this test
    /// alone.
    /// </summary>
    private static async Task With(Func<TestServers, GameClient, GameClient, Task> flow, TestServers? servers = null)
    {
        servers ??= await TestServers.StartAsync();
        // Declared before the clients, so it is disposed after them: guest first, then host, then
        // servers. It also means the servers are released when a client fails to start.
        await using var _ = servers;
        await using var host = await GameClient.StartAsync("host", servers.ClientEnvironment);
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment);
        await Scenario.Run([host, guest], () => flow(servers, host, guest));
    }

    [Fact]
    public Task From_lobby_to_the_intro_and_on_each_scene_uncovers_only_when_both_players_are_in_it() => With(async (servers, host, guest) =>
    {
        var code = await Lobby.Meet(host, guest);
        var guestState = await guest.State();
        Assert.Equal(code, guestState["lobbyId"]?.GetValue<string>());

        // Only the host presses start; the guest has to follow through the server, so both are
        // waited for.
        await host.Click(Lobby.HostPanel + "/StartButton");
        await Task.WhenAll(host.WaitScene("Cutscene1Intro", 30000), guest.WaitScene("Cutscene1Intro", 30000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));

        // Both left the lobby and sit in the game room under the lobby's code, one detective each.
        var hostState = await host.State();
        guestState = await guest.State();
        Assert.Equal("true", hostState["isInRoom"]?.ToJsonString());
        Assert.Equal(code, hostState["roomId"]?.GetValue<string>());
        Assert.Equal(code, guestState["roomId"]?.GetValue<string>());
        Assert.Equal("false", hostState["isInLobby"]?.ToJsonString());
        // Compares the two players with each other and not with fixed names, so the test holds
        // whichever detective the host gets.
        Assert.NotEqual(hostState["detective"]?.GetValue<string>(), guestState["detective"]?.GetValue<string>());

        // The host moves on first and waits behind the cover until the guest arrives.
        await host.Click("Canvas/NextButton");
        await host.WaitScene("Level1");
        await host.WaitState("cover", "Covered");
        await Task.Delay(1500);
        // The pause before this gives a wrongly early uncovering time to happen. The 0 leaves no
        // further waiting, so the value must already be right at this moment.
        await host.WaitState("levelVisible", "false", 0);
        // While covered, the scene must not take input either: the click has to be refused with a
        // ControlException.
        await Assert.ThrowsAsync<ControlException>(() => host.Click("Canvas/NextButton"));

        await guest.Click("Canvas/NextButton");
        await guest.WaitScene("Level1");
        await Task.WhenAll(host.WaitState("cover", "Shown"), guest.WaitState("cover", "Shown"));
    });

    /// <summary>
    /// The lobby's level is not always the first scene: with Cutscene3 both players open in
    /// Cutscene3, but with Level3 they open in Cutscene1Intro.
    /// </summary>
    [Theory]
    [InlineData("Cutscene3", "Cutscene3")]
    [InlineData("Cutscene5", "Cutscene5")]
    [InlineData("Level3", "Cutscene1Intro")]
    public Task The_lobby_s_starting_level_decides_the_first_scene_of_both(string startingLevel, string firstScene) => With(async (servers, host, guest) =>
    {
        var code = await Lobby.Meet(host, guest);
        await servers.SetStartingLevel(code, startingLevel);
        // The task above ends when the lobby has set the value on its own thread, which says
        // nothing about the clients; the pause gives the change time to reach them before the host
        // starts.
        await Task.Delay(300);

        await host.Click(Lobby.HostPanel + "/StartButton");
        await Task.WhenAll(host.WaitScene(firstScene, 30000), guest.WaitScene(firstScene, 30000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
    });

    [Fact]
    public Task When_one_player_leaves_a_level_the_other_is_told_and_sent_back_to_the_menu() => With(async (servers, host, guest) =>
    {
        await Lobby.StartTogether(host, guest);
        await host.Click("Canvas/NextButton");
        await guest.Click("Canvas/NextButton");
        await Task.WhenAll(host.WaitScene("Level1"), guest.WaitScene("Level1"));
        await Task.WhenAll(host.WaitState("cover", "Shown"), guest.WaitState("cover", "Shown"));

        await guest.Click("GameMenu/MenuButton");
        await guest.Click("GameMenu/Menu/MainMenuButton");
        await guest.WaitScene("Main");
        await guest.WaitState("isInRoom", "false");

        // The host did nothing itself, so this alert shows that the guest's leaving was passed on.
        // It is confirmed before the menu is expected.
        await host.WaitModal("UI_MSG_OTHER_PLAYER_LEFT");
        await host.Click("Alert/Panel/ConfirmButton");
        await host.WaitScene("Main");
        await host.WaitActive("Canvas/MainMenu");
        await host.WaitState("isInRoom", "false");
    });

    [Fact]
    public Task A_dropped_game_socket_shows_the_loss_reconnects_and_play_goes_on() => With(async (servers, host, guest) =>
    {
        var code = await Lobby.StartTogether(host, guest);
        // Read before the cut, since it both picks the seat to drop on the server and proves
        // afterwards that the host got the same seat back.
        var hostSession = (await host.State())["sessionId"]!.GetValue<string>();

        servers.DropGameSocket(code, hostSession);

        // With ever set, an alert that has already closed counts too; a quick reconnection could
        // otherwise remove it before the client is asked.
        await host.WaitModal("UI_MSG_CONNECTION_LOST", ever: true);
        await host.WaitInactive("Loading", 20000);
        await host.WaitState("isInRoom", "true");
        Assert.Equal(hostSession, (await host.State())["sessionId"]?.GetValue<string>());

        // Play on: the next scene is reported through the new connection and uncovers for both.
        await host.Click("Canvas/NextButton");
        await guest.Click("Canvas/NextButton");
        await Task.WhenAll(host.WaitScene("Level1"), guest.WaitScene("Level1"));
        await Task.WhenAll(host.WaitState("cover", "Shown"), guest.WaitState("cover", "Shown"));
        // A loss that is repaired in time must not look like a departure to the other player.
        Assert.DoesNotContain("UI_MSG_OTHER_PLAYER_LEFT", await guest.ModalHistory());
    });

    [Fact]
    public Task A_dropped_socket_whose_room_has_vanished_returns_to_the_main_menu() => With(async (servers, host, guest) =>
    {
        var code = await Lobby.StartTogether(host, guest);
        var guestSession = (await guest.State())["sessionId"]!.GetValue<string>();

        // Abort and room close run in one action posted to the room, so the guest cannot rejoin
        // between them and its reconnection finds no room.
        servers.DropGameSocket(code, guestSession, thenDisposeRoom: true);

        await guest.WaitModal("UI_MSG_CONNECTION_LOST", ever: true);
        await guest.WaitScene("Main", 20000);
        await guest.WaitActive("Canvas/MainMenu");
        await guest.WaitState("isInRoom", "false");
    });

    [Fact]
    public Task A_host_who_leaves_the_lobby_sends_the_guest_back_to_the_co_operative_panel() => With(async (servers, host, guest) =>
    {
        await Lobby.Meet(host, guest);

        await host.Click(Lobby.HostPanel + "/BackButton");
        await host.WaitActive("Canvas/PlayCoop");
        await host.WaitState("isInLobby", "false");

        // Both players end on the same panel but in different states: the host's isInLobby has
        // turned false, while the guest's is expected to read true still.
        await guest.WaitModal("UI_MSG_HOST_LEFT");
        await guest.WaitActive("Canvas/PlayCoop");
        await guest.WaitState("isInLobby", "true");
    });

    [Fact]
    public Task A_wrong_code_tells_the_guest_that_no_game_has_it() => With(async (servers, host, guest) =>
    {
        // A lobby does exist, so the failure comes from the code typed and not from an empty
        // matchmaker.
        await Lobby.Create(host);
        await Lobby.TypeCodeAndJoin(guest, "zz zz-zz");
        await guest.WaitModal("UI_MSG_GAME_NOT_FOUND", 20000);
        await guest.WaitActive("Canvas/JoinGamePrompt");
        await guest.WaitState("isInLobby", "false");
    });

    [Fact]
    public async Task A_full_fleet_gives_the_connection_error_with_the_session_and_the_version()
    {
        // The only game server of the fleet does not answer its status: the matchmaker has none free.
        var unreachable = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 makes the system pick a free port, which is known only once the listener has
        // started. Stopping it then leaves an address where nothing listens.
        unreachable.Start();
        var port = ((System.Net.IPEndPoint)unreachable.LocalEndpoint).Port;
        unreachable.Stop();
        var servers = await TestServers.StartAsync([new() { Id = 1, Name = "Gone", Ip = "127.0.0.1", Port = port }]);
        await With(async (_, host, guest) =>
        {
            await Lobby.Meet(host, guest);
            // Taken from the lobby session, because no game room is reached here. Each alert must
            // quote its own player's session, not the other's.
            var hostSession = (await host.State())["lobbySessionId"]!.GetValue<string>();
            var guestSession = (await guest.State())["lobbySessionId"]!.GetValue<string>();

            await host.Click(Lobby.HostPanel + "/StartButton");
            await Task.WhenAll(host.WaitModal("UI_MSG_CONNECTION_ERROR", 20000), guest.WaitModal("UI_MSG_CONNECTION_ERROR", 20000));

            var hostText = ModalText(await host.Dump(), "UI_MSG_CONNECTION_ERROR");
            var guestText = ModalText(await guest.Dump(), "UI_MSG_CONNECTION_ERROR");
            Assert.Contains("Session: " + hostSession, hostText, StringComparison.Ordinal);
            Assert.Contains("Session: " + guestSession, guestText, StringComparison.Ordinal);
            Assert.Matches(@"Version: \S+", hostText);
            // A failed start leaves the host in the lobby.
            Assert.Equal("true", (await host.State())["isInLobby"]?.ToJsonString());
        }, servers);
    }

    /// <summary>
    /// BlackHoleGameServer reports 0 rooms of 100 on its status, so the matchmaker sees a free
    /// server, but it never answers a room connection. The waits of 50 s leave a margin over the
    /// thirty seconds under test.
    /// </summary>
    [Fact]
    public async Task No_start_within_thirty_seconds_gives_the_time_out_alert_on_both()
    {
        using var blackHole = new BlackHoleGameServer();
        var servers = await TestServers.StartAsync([new() { Id = 1, Name = "Silent", Ip = "127.0.0.1", Port = blackHole.Port }]);
        await With(async (_, host, guest) =>
        {
            await Lobby.Meet(host, guest);
            await host.Click(Lobby.HostPanel + "/StartButton");

            await Task.WhenAll(host.WaitModal("UI_MSG_CONNECTION_TIMED_OUT", 50000), guest.WaitModal("UI_MSG_CONNECTION_TIMED_OUT", 50000));
            Assert.Contains("Session: ", ModalText(await host.Dump(), "UI_MSG_CONNECTION_TIMED_OUT"), StringComparison.Ordinal);
            await host.WaitActive(Lobby.HostPanel);
            await guest.WaitActive(Lobby.GuestPanel);
        }, servers);
    }

    /// <summary>
    /// Throws when no alert has this key, so call it only after WaitModal has seen the alert. With
    /// several of the same key, the first in the dump is used.
    /// </summary>
    private static string ModalText(System.Text.Json.Nodes.JsonObject dump, string key) =>
        dump["modals"]!.AsArray().First(m => m!["key"]!.GetValue<string>() == key)!["text"]!.GetValue<string>();

    [Fact]
    public async Task A_game_server_that_dies_is_tried_until_the_seat_is_gone_then_both_are_told_on_the_main_menu()
    {
        // The game server in a process of its own, so it can die as a crashed one does: without a close.
        await using var game = await ServerProcess.StartAsync(new Dictionary<string, string>(), "--role", "game", "--game-port", "0");
        // The fleet entry needs the port the child process really got, as it was started with port
        // 0. Given a fleet, TestServers runs only the matchmaker in this process.
        var servers = await TestServers.StartAsync([new Brellin.Server.Settings.FleetServerOptions { Id = 1, Name = "Local", Ip = "127.0.0.1", Port = game.Port }]);
        await With(async (_, host, guest) =>
        {
            await Lobby.StartTogether(host, guest);
            game.Kill();
            await Task.WhenAll(host.WaitModal("UI_MSG_CONNECTION_LOST", 10000, ever: true), guest.WaitModal("UI_MSG_CONNECTION_LOST", 10000, ever: true));
            // The long wait covers the clients' repeated attempts, which end only when the seat is
            // given up. The failure alert is checked after the scene change, so it must be showing
            // on the menu.
            await Task.WhenAll(host.WaitScene("Main", 150000), guest.WaitScene("Main", 150000));
            await Task.WhenAll(host.WaitModal("UI_MSG_RECONNECTION_FAILED", 15000), guest.WaitModal("UI_MSG_RECONNECTION_FAILED", 15000));
            Assert.Equal("false", (await host.State())["isInRoom"]?.ToJsonString());
        }, servers);
    }
}
