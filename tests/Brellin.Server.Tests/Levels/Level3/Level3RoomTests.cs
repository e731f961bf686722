/*
 * Plays one level 3 scenario over real connections: a host and a guest join the same game room,
 * send button messages, and the test watches both clients' copies of the state. Refused payloads
 * come back by a separate path, the guest's error event, which fills a queue. Since state and
 * errors arrive asynchronously, expectations about them are polled with Eventually, and the plain
 * assertion comes last, once the state has settled.
 */
using System.Collections.Concurrent;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Game;
using Brellin.Server.Hosting;
using Brellin.State;
using Microsoft.Extensions.Logging.Abstractions;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests.Level3;

/// <summary>The console behind a real game room: the seat decides whose keys count, both players see each step, bad payloads never reach the rules.</summary>
public sealed class Level3RoomTests : GameRoomTest
{

    [Fact]
    public async Task Each_seat_steers_its_own_axis_and_a_wrong_step_reaches_both_players()
    {
        var host = await new RoomClient(_server.Endpoint, null).CreateAsync<NetworkGameState>(RoomNames.Game,
            Options((RoomOptions.RoomId, "LVL3AA"), (RoomOptions.Character, "Riru")));
        var guest = await new RoomClient(_server.Endpoint, null).JoinByIdAsync<NetworkGameState>("LVL3AA",
            Options((RoomOptions.Character, "VavAzu")));
        var errors = new ConcurrentQueue<int>();
        guest.OnError += (code, _) => errors.Enqueue(code);
        await Eventually(() => host.State.players.Count == 2 && guest.State.players.Count == 2, "both seats taken");

        // Three ways to be malformed: a number instead of a name, a wrong field name, and a name
        // that is no direction. Each should cost one InvalidPayload, which makes the three counted
        // below.
        await guest.Send(GameBoySlice.Button.Type, Options(("button", 3L)));
        await guest.Send(GameBoySlice.Button.Type, Options(("key", "right")));
        await guest.Send(GameBoySlice.Button.Type, Options(("button", "diagonal")));
        // Well formed, but right is not on Riru's axis, so the sequence ends at 2 and not 3.
        await host.Send(GameBoySlice.Button.Type, Options(("button", "right")));
        await guest.Send(GameBoySlice.Button.Type, Options(("button", "right")));
        await guest.Send(GameBoySlice.Button.Type, Options(("button", "right")));
        await Eventually(() => host.State.level3.gb.sequence.Count == 2 && guest.State.level3.gb.sequence.Count == 2, "two steps by VavAzu, none by Riru's right");

        await host.Send(GameBoySlice.Button.Type, Options(("button", "down")));
        // One patch carries the error and the cleared steps; this thread may look while it is half applied.
        await Eventually(() => host.State.level3.gb.errorId == 1 && guest.State.level3.gb.errorId == 1 && guest.State.level3.gb.sequence.Count == 0,
            "Riru's step into the floor judged wrong on both sides, and the steps cleared");
        await Eventually(() => errors.Count(c => c == RoomCodes.InvalidPayload) == 3, "three refused payloads");
        Assert.False(guest.State.level3.gb.solved);
    }
}
