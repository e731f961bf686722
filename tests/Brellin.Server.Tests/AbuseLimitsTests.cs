/*
 * Starts the servers with lowered matchmaker limits and checks them from the client side, through
 * the refusal codes and texts a player would get. Each server set is disposed before the next one
 * starts, so the counts of one case do not carry over into another. All clients here share the
 * loopback address, which is why one player's guesses also count against the others.
 */
using Brellin.Rooms;
using Brellin.State;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests;

/// <summary>The servers' own settings for the limits that keep one address from locking others out.</summary>
public sealed class AbuseLimitsTests
{
    [Fact]
    public async Task One_address_cannot_flood_the_matchmaker_with_lobbies_and_the_lobby_cap_refuses_clearly()
    {
        await using (var servers = await StartAsync(o => o.Matchmaker.CreatesPerMinutePerAddress = 5))
        {
            for (var i = 0; i < 5; i++)
                await servers.CreateLobbyAsync();
            // Five creates use up the limit, so the sixth is refused for its rate.
            var flood = await FailsAsync(() => servers.CreateLobbyAsync());
            Assert.Equal(RoomCodes.TooManyAttempts, flood.Code);
        }

        await using (var servers = await StartAsync(o => o.Matchmaker.MaxLobbies = 2))
        {
            await servers.CreateLobbyAsync();
            await servers.CreateLobbyAsync();
            // Two lobbies fill the cap, so the third create gets the code for a full server, not
            // the one for too many attempts.
            var full = await FailsAsync(() => servers.CreateLobbyAsync());
            Assert.Equal(RoomCodes.JoinRefused, full.Code);
            Assert.Contains("the server is full", full.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_player_behind_a_guessing_address_still_takes_back_a_dropped_lobby_seat()
    {
        // Ten misses per minute match the ten unknown codes tried below, NONE00 to NONE09.
        await using var servers = await StartAsync(o => o.Matchmaker.UnknownCodeMissesPerMinute = 10);
        var host = await servers.CreateLobbyAsync();
        var guest = await servers.JoinLobbyAsync(host.Id);
        await guest.Send(Messages.SwitchRoomsPlayerCommand);
        // The guest must be in the lobby state before the drop, so that there is a seat to take
        // back.
        await Eventually(() => host.State.players.Count == 2, "the guest seated");
        await guest.LeaveAsync(consented: false);

        // Someone else on the same address guesses until the address is blocked.
        for (var i = 0; i < 10; i++)
            await FailsAsync(() => servers.JoinLobbyAsync($"NONE{i:00}"));
        // The lobby id is real this time, so the refusal comes from the block on the address and
        // not from an unknown code.
        Assert.Equal(RoomCodes.TooManyAttempts, (await FailsAsync(() => servers.JoinLobbyAsync(host.Id))).Code);

        var back = await servers.Matchmaker().ReconnectAsync(guest);
        Assert.Equal(guest.SessionId, back.SessionId);
        // The lobby and session are right and only the token is wrong: the blocked address gets
        // the same code as for any guess.
        var forged = await FailsAsync(() => servers.Matchmaker().ReconnectAsync<MatchmakerLobbyState>(host.Id, guest.SessionId, "forged"));
        Assert.Equal(RoomCodes.TooManyAttempts, forged.Code);
    }
}
