/*
 * Tests the valve stage, mostly by sending turns through a Level5Table played to stage 3, where
 * the lock and pucks are done. Counts grow past 4 without wrapping, and a corner is on target when
 * its count modulo 4 equals its entry in BombCornersSlice.Targets. ValveSolver tries all 256
 * settings and supplies both the solving turns and the proof that the clues fix one answer.
 */
using Brellin.State;

namespace Brellin.Server.Tests.Level5;

public sealed class ValvesRulesTests
{
    private readonly Level5Table _table = new();

    private NetworkBombCorners Corners => _table.Level.bombCorners;

    [Fact]
    public void A_valve_turns_itself_and_three_corners_forward_and_the_turn_that_sets_all_four_solves_it()
    {
        _table.PlayUpTo(3);
        Assert.Equal(new ushort[4], Corners.corners.ToArray());
        var array = Corners.corners;

        _table.TurnValve(Detective.Riru, 3);
        Assert.Equal(new ushort[] { 0, 0, 0, 1 }, Corners.valves.ToArray());
        Assert.Equal(new ushort[] { 1, 1, 0, 1 }, Corners.corners.ToArray());
        Assert.Same(array, Corners.corners);

        // Twelve more turns: every count keeps growing, so the art never turns backwards.
        for (var k = 0; k < 12; k++)
            _table.TurnValve(Detective.VavAzu, k % 4);
        Assert.Equal(new ushort[] { 3, 3, 3, 4 }, Corners.valves.ToArray());
        // Valve 3 left 1, 1, 0, 1. The twelve turns use each valve three times, and three valves
        // move each corner, which adds 9 to every count.
        Assert.Equal(new ushort[] { 10, 10, 9, 10 }, Corners.corners.ToArray());
        Assert.False(Corners.solved);

        var turns = ValveSolver.Settings(Corners.corners.ToArray(), Enumerable.Range(0, 4)).Single();
        for (var valve = 0; valve < 4; valve++)
        {
            for (var k = 0; k < turns[valve]; k++)
            {
                // The setting is unique, so stopping anywhere short of it leaves some corner off
                // target.
                Assert.False(Corners.solved);
                _table.TurnValve(Detective.Riru, valve);
            }
        }
        Assert.True(Corners.solved);
        Assert.True(BombCornersSlice.Matches(Corners.corners.ToArray()));
        Assert.True(_table.Refused(BombCornersSlice.ToggleValve.Type, Detective.VavAzu, ("valve", 0L)));
    }

    [Fact]
    public void The_eyes_of_both_bombs_give_one_setting_and_either_bomb_alone_leaves_sixteen()
    {
        var start = new ushort[4];
        Assert.Single(ValveSolver.Settings(start, [0, 1, 2, 3]));
        int[] vavAzu = [.. Enumerable.Range(0, 4).Where(i => BombCornersSlice.EyesShownTo(i) == WireTexts.VavAzu)];
        int[] riru = [.. Enumerable.Range(0, 4).Where(i => BombCornersSlice.EyesShownTo(i) == WireTexts.Riru)];
        Assert.Equal([0, 1], vavAzu);
        Assert.Equal([2, 3], riru);
        // Each known corner keeps a quarter of the 256 settings, so two corners leave 256 / 4 / 4
        // = 16 and all four leave 1.
        Assert.Equal(16, ValveSolver.Settings(start, vavAzu).Count);
        Assert.Equal(16, ValveSolver.Settings(start, riru).Count);
        // No target is "no eyes", so every corner's clue is lit on one of the bombs.
        Assert.DoesNotContain(0, BombCornersSlice.Targets);
        Assert.False(BombCornersSlice.Matches(start));
    }

    [Theory]
    [InlineData(4L)]
    [InlineData(-1L)]
    public void A_valve_out_of_range_is_answered_and_turns_nothing(long valve)
    {
        // The stage has to be open so that the refusal comes from the valve number; 4 and -1 lie
        // just outside 0-3.
        _table.PlayUpTo(3);
        Assert.True(_table.Refused(BombCornersSlice.ToggleValve.Type, Detective.VavAzu, ("valve", valve)));
        Assert.Equal(new ushort[4], Corners.corners.ToArray());
    }

    [Fact]
    public void The_debug_solve_turns_each_corner_forward_to_its_target()
    {
        _table.PlayUpTo(3);
        _table.TurnValve(Detective.VavAzu, 1);
        _table.TurnValve(Detective.VavAzu, 1);
        _table.Send(BombCornersSlice.ForceSolved.Type, Detective.VavAzu);
        Assert.True(Corners.solved);
        // Corner 1 stood at 2 after the two turns and its target is 1 modulo 4, so it goes on to 5
        // and not back to 1.
        Assert.Equal(new ushort[] { 2, 5, 3, 2 }, Corners.corners.ToArray());
    }
}
