/*
 * Runs the level 5 bomb through a real room with two connected clients. It first sends malformed
 * and premature commands and checks which client hears about them, then uses debug commands to
 * reach the gates, where both players put a hand on the same one. Finally Riru leaves and the hand
 * must go too. Each client has its own error queue, and steps that depend on the other client wait
 * until the replicated state shows them.
 */
using System.Collections.Concurrent;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Game;
using Brellin.Server.Hosting;
using Brellin.State;
using Microsoft.Extensions.Logging.Abstractions;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests.Level5;

/// <summary>The bomb behind a real game room: malformed payloads never reach the rules, a refusal reaches its sender only, a leaver's holds are released.</summary>
public sealed class Level5RoomTests : GameRoomTest
{
    /// <summary>
    /// The scenario needs the debug commands further down to skip the puzzles before the gates.
    /// </summary>
    protected override bool AllowForceCommands => true;

    [Fact]
    public async Task Bad_payloads_and_early_commands_are_answered_to_the_sender_and_a_leaver_lets_go_of_the_gates()
    {
        var riru = await new RoomClient(_server.Endpoint, null).CreateAsync<NetworkGameState>(RoomNames.Game,
            Options((RoomOptions.RoomId, "LVL5AA"), (RoomOptions.Character, "Riru")));
        var vavAzu = await new RoomClient(_server.Endpoint, null).JoinByIdAsync<NetworkGameState>("LVL5AA",
            Options((RoomOptions.Character, "VavAzu")));
        var riruErrors = new ConcurrentQueue<int>();
        var vavAzuErrors = new ConcurrentQueue<int>();
        riru.OnError += (code, _) => riruErrors.Enqueue(code);
        vavAzu.OnError += (code, _) => vavAzuErrors.Enqueue(code);
        await Eventually(() => riru.State.players.Count == 2 && vavAzu.State.players.Count == 2, "both seats taken");
        Assert.Equal(BombDigitsSlice.Start, vavAzu.State.level5.digits.currentCombination);
        Assert.Equal([0, 0, 0], vavAzu.State.level5.gates.buttons.ToArray());

        // Seven payloads that break their message's shape: values out of range, a string for a
        // number, a direction in the wrong case, a word for a flag, and a missing field. Each
        // should come back to VavAzu as one InvalidPayload.
        await vavAzu.Send(BombDigitsSlice.Press.Type, Options(("button", 4L)));
        await vavAzu.Send(BombDigitsSlice.Press.Type, Options(("button", "1")));
        await vavAzu.Send(BombCornersSlice.ToggleValve.Type, Options(("valve", -1L)));
        await vavAzu.Send(PuckBoardSlice.Move.Type, Options(("direction", "UP")));
        await vavAzu.Send(GateSlice.ToggleGate.Type, Options(("button", 3L), ("pressed", true)));
        await vavAzu.Send(DisarmSlice.Press.Type, Options(("pressed", "yes")));
        await vavAzu.Send(BombDigitsSlice.Validate.Type, Options());
        await Eventually(() => vavAzuErrors.Count(c => c == RoomCodes.InvalidPayload) == 7, "seven malformed payloads refused");

        // Well formed, but the lock is still closed: the arrows do not count yet.
        await riru.Send(PuckBoardSlice.Move.Type, Options(("direction", "right")));
        // This refusal comes from the rules and carries a different code from a malformed payload.
        await Eventually(() => riruErrors.Contains(ServerCodes.ValueIgnored), "the early move answered to Riru");
        await vavAzu.Send(BombDigitsSlice.Press.Type, Options(("button", 0L)));
        await Eventually(() => riru.State.level5.digits.currentCombination == "1000", "VavAzu's wheel press seen by Riru");
        // VavAzu's later wheel press has already gone through the room, and still Riru's refusal
        // has not shown up in VavAzu's queue. The puck also has not moved.
        Assert.DoesNotContain(ServerCodes.ValueIgnored, vavAzuErrors);
        Assert.Equal((0, 0), (riru.State.level5.puckBoard.puck1.x, riru.State.level5.puckBoard.puck1.y));

        // Solves the digits, the puck board and the valves in that order, which opens the gates.
        foreach (var force in new[] { BombDigitsSlice.ForceSolved, PuckBoardSlice.ForceSolved, BombCornersSlice.ForceSolved })
            await vavAzu.Send(force.Type, Options());

        // Two sockets keep no order between them: Riru's hand counts only once the valves are seen solved.
        await Eventually(() => riru.State.level5.bombCorners.solved, "the valves solved, seen by Riru");
        await riru.Send(GateSlice.ToggleGate.Type, Options(("button", 1L), ("pressed", true)));
        await vavAzu.Send(GateSlice.ToggleGate.Type, Options(("button", 1L), ("pressed", true)));
        await Eventually(() => vavAzu.State.level5.gates.buttons[1] == 2, "both hands on gate 2");

        await riru.LeaveAsync();
        // The count falls from 2 to 1 and not to 0, since VavAzu is still holding the gate.
        await Eventually(() => vavAzu.State.level5.gates.buttons[1] == 1 && vavAzu.State.players.Count == 1, "Riru's hand gone with Riru");
    }
}
