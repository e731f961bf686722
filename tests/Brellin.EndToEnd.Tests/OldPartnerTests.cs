/*
 * Plays the host's part with bare room clients, so that the guest, a real game client, meets a
 * partner that gives no game version and sends no connection status. The bare host creates the
 * lobby, waits for the guest, requests an allocation and opens the game room on the allocated
 * server. The guest must then enter that room by itself and move on to the first cutscene.
 */
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.EndToEnd.Tests;

/// <summary>A guest whose host runs an older game (no version in the lobby): both connect at once.</summary>
public sealed class OldPartnerTests
{
    /// <summary>
    /// Polls every 20 ms and tests the condition before the deadline, so a condition that comes
    /// true late still counts. The ControlException is one of the types Scenario.Run catches, which
    /// adds the guest's screen and log to the message.
    /// </summary>
    private static async Task Until(Func<bool> condition, string what, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new ControlException("waited in vain for " + what);
            }

            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task The_guest_connects_as_soon_as_the_allocation_arrives_without_waiting_for_the_host_s_status()
    {
        await using var servers = await TestServers.StartAsync();
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment);
        await Scenario.Run([guest], async () =>
        {
            // The old host: a lobby created without a game version, and no connection statuses ever sent.
            var lobby = await new RoomClient(servers.MatchmakerEndpoint, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby, new Dictionary<string, object?>
            {
                [RoomOptions.DefaultFirstPlayer] = "VavAzu",
                [RoomOptions.Name] = "Old host",
            });
            var code = lobby.Id;

            await Lobby.TypeCodeAndJoin(guest, Lobby.Messy(code));
            await guest.WaitActive(Lobby.GuestPanel, 20000);
            // The guest's panel shows what the guest knows; this waits until the bare host's own
            // copy of the state has the second player too, before it asks for a server.
            await Until(() => lobby.State.players.Count == 2, "the guest in the lobby");

            await lobby.Send(Messages.GetAllocationCommand, new Dictionary<string, object?> { [PayloadFields.Retry] = 0, [PayloadFields.ServerId] = null });
            await Until(() => lobby.State.allocation.status == "allocated", "the allocation");
            var allocation = lobby.State.allocation;
            // The game room gets the lobby's code as its id, which is how the guest's roomId can
            // be compared with the code below.
            var gameRoom = await new RoomClient($"ws://{allocation.ip}:{allocation.port}", null).CreateAsync<NetworkGameState>(RoomNames.Game, new Dictionary<string, object?>
            {
                [RoomOptions.RoomId] = code,
                [RoomOptions.Character] = "VavAzu",
            });

            await guest.WaitState("isInRoom", "true", 20000);
            Assert.Equal(code, (await guest.State())["roomId"]?.GetValue<string>());
            // Rules out the other way in: the host's lobby entry has not reported "connected", so
            // the guest cannot have been waiting for that.
            Assert.DoesNotContain(lobby.State.players.Values, p => p.host && p.connectionStatus == "connected");
            Assert.Contains(await guest.Logs(), l => l.Contains("Other player is using old connection strategy, connect to the game server", StringComparison.Ordinal));

            // With both in the room the guest starts on its own.
            await guest.WaitScene("Cutscene1Intro", 20000);
            await gameRoom.LeaveAsync();
            await lobby.LeaveAsync();
        });
    }
}
