/*
 * Tests the panel of eight switches and eight lamps, split into a half of four for each detective.
 * Most tests send toggles through a Level2Table, and since the panel has power only after the last
 * asylum board, Powered plays all of them first. The test of the sixteen settings calls
 * TrueFalseRules.Light directly and needs no power.
 */
using Brellin.Server.Game.Levels.Level2;
using Brellin.State;

namespace Brellin.Server.Tests.Level2;

public sealed class TrueFalseRulesTests
{
    /// <summary>
    /// The solver's moves leave Refusals empty, so a test can compare the whole list with what its
    /// own toggles caused.
    /// </summary>
    private static Level2Table Powered()
    {
        var table = new Level2Table();
        table.ClearAllBoards();
        return table;
    }

    /// <summary>What each detective sets: the answer for the switches on their own device.</summary>
    private static void SetOwnHalf(Level2Table table, Detective who, bool[] switches)
    {
        // VavAzu's half starts at switch 0 and Riru's at 4. The array is indexed by the panel's
        // own numbers, so callers pass all eight values and only four are used.
        var first = TrueFalseSlice.FirstSwitchOf((int)who);
        for (var i = first; i < first + TrueFalseSlice.SwitchesPerDetective; i++)
            table.Toggle(who, i, switches[i]);
    }

    [Fact]
    public void The_panel_starts_with_eight_dark_lamps_and_no_power()
    {
        var table = new Level2Table();

        Assert.Equal(Enumerable.Repeat(false, TrueFalseSlice.Lamps), table.Panel.indicators);
        Assert.False(table.Rules.TrueFalse.Powered);
    }

    [Fact]
    public void Without_power_the_switches_are_remembered_and_the_lamps_stay_dark_until_the_game_is_cleared()
    {
        var table = new Level2Table();

        SetOwnHalf(table, Detective.VavAzu, TrueFalseRules.Answer);

        Assert.All(table.Panel.indicators, Assert.False);
        // Each of the four toggles is answered with a refusal, yet its position is stored.
        Assert.Equal(4, table.Refusals.Count(r => r.Message.EndsWith("the panel has no power yet", StringComparison.Ordinal)));

        table.ClearAllBoards();

        Assert.True(table.Rules.TrueFalse.Powered);
        // Nothing is toggled after the power comes on, so these four lamps can only come from the
        // stored positions.
        Assert.Equal([true, true, true, true, false, false, false, false], table.Panel.indicators);
    }

    [Fact]
    public void A_switch_on_the_partners_device_is_refused_and_changes_nothing()
    {
        var table = Powered();

        table.Toggle(Detective.VavAzu, 4, !TrueFalseRules.Answer[4]);
        table.Toggle(Detective.Riru, 0, !TrueFalseRules.Answer[0]);

        Assert.Equal(
            [("VavAzu", "ToggleTrueFalseLevel2Command: switch 4 is on your partner's panel"),
             ("Riru", "ToggleTrueFalseLevel2Command: switch 0 is on your partner's panel")],
            table.Refusals);
        // Switches start in the false position, and a refused toggle must leave them there.
        Assert.False(table.Rules.TrueFalse.SwitchPosition(4));
        Assert.False(table.Rules.TrueFalse.SwitchPosition(0));
    }

    /// <summary>
    /// The values lie just below the panel, just above it and at the far end of long. Narrowed to
    /// int, the last would become -1, and the message would then show the wrong number.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(long.MaxValue)]
    public void A_switch_number_off_the_panel_is_refused(long button)
    {
        var table = Powered();

        table.Toggle(Detective.VavAzu, button, true);

        // Assert.Single also returns the element, so this line checks both that there was one
        // refusal and what it said.
        Assert.Equal($"ToggleTrueFalseLevel2Command: there is no switch {button}", Assert.Single(table.Refusals).Message);
        Assert.Equal(TrueFalseSlice.Lamps, table.Panel.indicators.Count);
    }

    [Fact]
    public void Each_half_lights_for_exactly_one_of_its_sixteen_settings_and_never_by_statement()
    {
        // No single flip lights a lamp of its own: a half is right as a whole or dark.
        Span<bool> lamps = stackalloc bool[TrueFalseSlice.Lamps];
        for (var half = 0; half < 2; half++)
        {
            var first = TrueFalseSlice.FirstSwitchOf(half);
            var lit = 0;
            // The four bits of setting are the four switch positions: 5, binary 0101, turns on the
            // first and third switch of the half. Counting to 15 covers every combination.
            for (var setting = 0; setting < 16; setting++)
            {
                // Cloning leaves the shared answer intact and starts each round with the other
                // half right.
                var switches = (bool[])TrueFalseRules.Answer.Clone();
                for (var i = 0; i < 4; i++)
                    switches[first + i] = (setting & (1 << i)) != 0;
                TrueFalseRules.Light(switches, lamps);
                var halfLamps = lamps.Slice(first, 4).ToArray();
                Assert.True(halfLamps.All(l => l) || halfLamps.All(l => !l));
                // The four lamps were just shown to be equal, so the first one speaks for the
                // half.
                lit += halfLamps[0] ? 1 : 0;
                // The other half, left right, stays lit whatever this half shows.
                Assert.All(lamps.Slice(TrueFalseSlice.FirstSwitchOf(1 - half), 4).ToArray(), Assert.True);
            }
            Assert.Equal(1, lit);
        }
    }

    [Fact]
    public void Neither_detective_alone_lights_the_whole_panel_and_both_together_do()
    {
        foreach (var alone in new[] { Detective.VavAzu, Detective.Riru })
        {
            // Each detective gets a new table; otherwise the second would add a half to the one
            // the first had already lit.
            var table = Powered();
            // One player tries every switch on the panel with the answer in hand.
            for (var i = 0; i < TrueFalseSlice.Switches; i++)
                table.Toggle(alone, i, TrueFalseRules.Answer[i]);
            // The four toggles on the partner's switches are refused, so that half keeps its
            // starting positions and stays dark.
            Assert.False(TrueFalseRules.IsSolved(table.Panel));
        }

        var together = Powered();
        SetOwnHalf(together, Detective.VavAzu, TrueFalseRules.Answer);
        SetOwnHalf(together, Detective.Riru, TrueFalseRules.Answer);

        Assert.True(TrueFalseRules.IsSolved(together.Panel));
        Assert.Empty(together.Refusals);
    }

    [Fact]
    public void The_lamp_array_keeps_its_length_and_instance_through_flips()
    {
        var table = Powered();
        // Held before the flips, so the checks below read the lamps through the old reference and
        // would notice a replaced array.
        var lamps = table.Panel.indicators;

        SetOwnHalf(table, Detective.Riru, TrueFalseRules.Answer);
        // Setting a switch to the position it already has must not darken the half.
        table.Toggle(Detective.Riru, 4, TrueFalseRules.Answer[4]);

        Assert.Same(lamps, table.Panel.indicators);
        Assert.Equal([false, false, false, false, true, true, true, true], lamps);
    }

    [Fact]
    public void A_solved_panel_takes_no_more_flips()
    {
        var table = Powered();
        SetOwnHalf(table, Detective.VavAzu, TrueFalseRules.Answer);
        SetOwnHalf(table, Detective.Riru, TrueFalseRules.Answer);

        // VavAzu owns switch 0, so only the solved state can be the reason for the refusal.
        table.Toggle(Detective.VavAzu, 0, !TrueFalseRules.Answer[0]);

        Assert.True(TrueFalseRules.IsSolved(table.Panel));
        Assert.Equal("ToggleTrueFalseLevel2Command: the panel is solved", Assert.Single(table.Refusals).Message);
    }
}
