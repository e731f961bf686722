/*
 * Checks that Level 5's stages open in order, with Level5Table doing the play. Each early command
 * runs on a table played to a given stage, and text snapshots of the level from before and after
 * must match. A further test plays the whole bomb to show that the commands are accepted when they
 * come in order.
 */
using Brellin.State;

namespace Brellin.Server.Tests.Level5;

/// <summary>Every stage's commands before the stage before it is solved: answered to the sender, nothing changes.</summary>
public sealed class StageOrderTests
{
    /// <summary>
    /// The number goes straight to PlayUpTo, so it names the first stage left unsolved: 1 plays
    /// nothing, and 4 leaves only the gates between the player and the disarm.
    /// </summary>
    public static TheoryData<string, int, Action<Level5Table>> Early => new()
    {
        // what, stages played (1 lock, 2 pucks, 3 valves, 4 gates), the early command
        { "a puck move with the lock closed", 1, t => t.MovePucks("right") },
        { "a valve with the lock closed", 1, t => t.TurnValve(Detective.VavAzu, 0) },
        { "a valve with the pucks away from home", 2, t => t.TurnValve(Detective.Riru, 2) },
        { "a gate hold before the valves are set", 3, t => t.HoldGate(Detective.VavAzu, 0, true) },
        { "a pattern press before the valves are set", 3, t => t.PressPattern(Detective.Riru, 1) },
        { "a disarm press before the gates are solved", 4, t => t.HoldDisarm(Detective.Riru, true) },
        { "a disarm press at the very start", 1, t => t.HoldDisarm(Detective.VavAzu, true) },
    };

    [Theory]
    [MemberData(nameof(Early))]
    public void A_command_for_a_stage_not_open_yet_is_answered_and_changes_nothing(string what, int played, Action<Level5Table> command)
    {
        var table = new Level5Table();
        table.PlayUpTo(played);
        var before = Snapshot(table.Level);

        command(table);

        // PlayUpTo has already asserted that nothing was refused, so this one refusal belongs to
        // the early command.
        Assert.True(table.Refusals.Count == 1, what);
        Assert.Equal(before, Snapshot(table.Level));
    }

    [Fact]
    public void The_whole_bomb_played_in_order_through_ordinary_commands_ends_disarmed()
    {
        var table = new Level5Table();
        table.PlayUpTo(5);
        table.HoldDisarm(Detective.Riru, true);
        table.HoldDisarm(Detective.VavAzu, true);
        // Both buttons are still held while the hold time runs out; nobody releases in between.
        table.Advance(DisarmSlice.HoldTime);
        Assert.True(table.Level.disarm.solved);
        Assert.Empty(table.Refusals);
    }

    /// <summary>
    /// Text is compared because the level is changed in place, so a kept reference would only be
    /// compared with itself. A field that is left out of these lines can change without failing the
    /// test.
    /// </summary>
    private static string Snapshot(NetworkLevel5 level) => string.Join(" | ",
        $"{level.digits.solved} {level.digits.currentCombination} {level.digits.validating} {level.digits.error}",
        $"{level.puckBoard.solved} {level.puckBoard.puck1.x},{level.puckBoard.puck1.y} {level.puckBoard.puck2.x},{level.puckBoard.puck2.y}",
        $"{level.bombCorners.solved} {string.Join(",", level.bombCorners.corners.ToArray())} {string.Join(",", level.bombCorners.valves.ToArray())}",
        $"{level.gates.solved} {string.Join(",", level.gates.buttons.ToArray())} {string.Join(",", level.gates.indexSquare.ToArray())} {string.Join(",", level.gates.indexSlant.ToArray())}",
        $"{level.disarm.solved} {level.disarm.buttonPressed1} {level.disarm.buttonPressed2}");
}
