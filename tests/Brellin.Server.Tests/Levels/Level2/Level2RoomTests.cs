/*
 * Plays Level 2 over a running server with two clients in one room, the host as VavAzu and the
 * guest as Riru. Messages and state travel asynchronously, so the test polls with Eventually
 * before it asserts. Each client collects its own errors, which shows who was answered.
 */
using System.Collections.Concurrent;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Game;
using Brellin.Server.Hosting;
using Brellin.State;
using Microsoft.Extensions.Logging.Abstractions;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests.Level2;

/// <summary>Level 2's rules behind a real game room: moves reach both players, refusals reach only their sender.</summary>
public sealed class Level2RoomTests : GameRoomTest
{

    [Fact]
    public async Task A_move_reaches_both_players_and_a_refused_one_is_answered_to_its_sender_only()
    {
        var host = await new RoomClient(_server.Endpoint, null).CreateAsync<NetworkGameState>(RoomNames.Game,
            Options((RoomOptions.RoomId, "LVL2AA"), (RoomOptions.Character, "VavAzu")));
        var guest = await new RoomClient(_server.Endpoint, null).JoinByIdAsync<NetworkGameState>("LVL2AA",
            Options((RoomOptions.Character, "Riru")));
        // Concurrent queues, because the error handlers may run on another thread while the test
        // reads the counts.
        var hostErrors = new ConcurrentQueue<(int Code, string Message)>();
        var guestErrors = new ConcurrentQueue<(int Code, string Message)>();
        host.OnError += (code, message) => hostErrors.Enqueue((code, message));
        guest.OnError += (code, message) => guestErrors.Enqueue((code, message));
        // Commands are sent only once the guest has seen the starting state, so later differences
        // come from the moves.
        await Eventually(() => guest.State.level2.asylum.level == 1 && guest.State.level2.trueFalse.indicators.Count == 8, "the first board and the dark panel");

        // Board 1: VavAzu's way down is open; Riru has a wall above.
        await host.Send(AsylumSlice.Move.Type, Options(("dir", "down")));
        await guest.Send(AsylumSlice.Move.Type, Options(("dir", "up")));
        await guest.Send(AsylumSlice.Move.Type, Options(("dir", "north")));
        await guest.Send(TrueFalseSlice.Toggle.Type, Options(("button", 8L), ("state", true)));
        await guest.Send(TrueFalseSlice.Toggle.Type, Options(("button", 4L), ("state", "yes")));
        await guest.Send(TrueFalseSlice.Toggle.Type, Options(("button", 0L), ("state", true)));

        await Eventually(() => guest.State.level2.asylum.vavAzu.y == 2 && host.State.level2.asylum.vavAzu.y == 2, "VavAzu's step on both sides");
        // All five of the guest's commands are refused. Waiting for the last answer gives a stray
        // copy to the host time to show before hostErrors is checked.
        await Eventually(() => guestErrors.Count == 5, "five answers to the guest");
        // The three invalid payloads are "north", switch 8, which is one past the last, and "yes"
        // in place of a boolean. The wall and the partner's switch are well-formed requests that
        // the rules turn down, so they carry the other code.
        Assert.Equal(3, guestErrors.Count(e => e.Code == RoomCodes.InvalidPayload));
        Assert.Contains(guestErrors, e => e.Code == ServerCodes.ValueIgnored && e.Message.EndsWith("a wall is in the way", StringComparison.Ordinal));
        Assert.Contains(guestErrors, e => e.Code == ServerCodes.ValueIgnored && e.Message.EndsWith("switch 0 is on your partner's panel", StringComparison.Ordinal));
        Assert.Empty(hostErrors);
        Assert.Equal(4, guest.State.level2.asylum.riru.x);
    }
}
