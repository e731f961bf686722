/*
 * Checks the level 5 gates: hands on a gate open it, and a detective can change their half of its
 * glyph only while the partner holds it. Tests start from a table played up to the gates, then
 * compare the hand counts, the two glyph indexes and the refusals. Setting the last glyph to its
 * target solves the puzzle and freezes it with the doors open. Repeated presses, leaving players
 * and bad gate numbers are the edge cases.
 */
using Brellin.State;

namespace Brellin.Server.Tests.Level5;

public sealed class GatesRulesTests
{
    private static readonly Detective V = Detective.VavAzu;
    private static readonly Detective R = Detective.Riru;

    private readonly Level5Table _table = new();

    public GatesRulesTests() => _table.PlayUpTo(4);

    private NetworkGate Gates => _table.Level.gates;

    /// <summary>
    /// A copy of the current counts, one per gate, from 0 for no hands to 2 for both.
    /// </summary>
    private byte[] Buttons => Gates.buttons.ToArray();

    [Fact]
    public void A_gate_opens_as_far_as_the_number_of_hands_on_it_and_a_second_press_by_the_same_hand_counts_once()
    {
        // The list itself, kept to show that the counts are updated in place.
        var buttons = Gates.buttons;
        _table.HoldGate(V, 1, true);
        // Pressing again with the same hand must not count as a second one, and the doubled
        // release below must not take away Riru's.
        _table.HoldGate(V, 1, true);
        Assert.Equal(new byte[] { 0, 1, 0 }, Buttons);
        _table.HoldGate(R, 1, true);
        _table.HoldGate(R, 2, true);
        Assert.Equal(new byte[] { 0, 2, 1 }, Buttons);
        _table.HoldGate(V, 1, false);
        _table.HoldGate(V, 1, false);
        Assert.Equal(new byte[] { 0, 1, 1 }, Buttons);
        Assert.Same(buttons, Gates.buttons);
        Assert.Empty(_table.Refusals);
    }

    [Fact]
    public void Each_detective_steps_their_own_half_of_a_glyph_round_its_table()
    {
        _table.HoldGate(R, 0, true);
        // One press more than the table has rows wraps round to index 1, and two more on the slant
        // side give 2. The holder changes in between because each presser needs the partner's hand
        // on the gate.
        for (var k = 0; k < GateSlice.SquareRows + 1; k++)
            _table.PressPattern(V, 0);
        _table.HoldGate(R, 0, false);
        _table.HoldGate(V, 0, true);
        for (var k = 0; k < GateSlice.SlantRows + 2; k++)
            _table.PressPattern(R, 0);

        Assert.Equal((1, 2), (Gates.indexSquare[0], Gates.indexSlant[0]));
        Assert.Equal((0, 0), (Gates.indexSquare[1] + Gates.indexSquare[2], Gates.indexSlant[1] + Gates.indexSlant[2]));
        Assert.Empty(_table.Refusals);
    }

    /// <summary>
    /// Each row lacks the one thing that counts, the partner's hand on the very gate being pressed;
    /// one's own hand, or a hand on another gate, is no substitute.
    /// </summary>
    public static TheoryData<string, Detective?, Detective, long> ClosedGates => new()
    {
        // what, who holds gate 0 (if anyone), who presses, which gate's pattern
        { "nobody holds the gate", null, V, 0 },
        { "the presser holds it themself", R, R, 0 },
        { "the partner holds another gate", V, R, 1 },
    };

    [Theory]
    [MemberData(nameof(ClosedGates))]
    public void A_pattern_press_counts_only_while_the_partner_holds_that_gate_open(string what, Detective? holder, Detective presser, long gate)
    {
        if (holder is { } h)
            _table.HoldGate(h, 0, true);
        Assert.True(_table.Refused(GateSlice.TogglePattern.Type, presser, ("button", gate)), what);
        Assert.Equal((0, 0), (Gates.indexSquare[(int)gate], Gates.indexSlant[(int)gate]));
    }

    [Fact]
    public void The_last_glyph_solves_the_gates_and_leaves_every_door_open()
    {
        for (var gate = 0; gate < GateSlice.Count; gate++)
        {
            // Checked before each glyph, so gates that solved early, with one or two glyphs set,
            // would fail here.
            Assert.False(Gates.solved);
            _table.SetGlyph(gate, GateSlice.Targets[gate]);
        }
        Assert.True(Gates.solved);
        Assert.Equal(new byte[] { 2, 2, 2 }, Buttons);
        Assert.Empty(_table.Refusals);

        Assert.True(_table.Refused(GateSlice.TogglePattern.Type, V, ("button", 0L)));
        Assert.True(_table.Refused(GateSlice.ToggleGate.Type, V, ("button", 0L), ("pressed", true)));
        _table.HoldGate(R, 2, false);
        Assert.Equal(new byte[] { 2, 2, 2 }, Buttons);
        // The two come from the pattern press and the gate press. The release in between is
        // ignored without an answer and leaves all doors at 2.
        Assert.Equal(2, _table.Refusals.Count);
    }

    [Fact]
    public void Neither_detective_alone_can_change_both_halves_of_any_glyph()
    {
        foreach (var alone in new[] { V, R })
        {
            var table = new Level5Table();
            table.PlayUpTo(4);
            table.Leave(alone.Other());
            for (var gate = 0L; gate < GateSlice.Count; gate++)
            {
                // The lone player opens each gate with their own hand, which still does not let
                // them step its pattern.
                table.HoldGate(alone, gate, true);
                Assert.True(table.Refused(GateSlice.TogglePattern.Type, alone, ("button", gate)));
            }
            // Three square and three slant indexes, all still zero.
            Assert.Equal(new byte[6], table.Level.gates.indexSquare.ToArray().Concat(table.Level.gates.indexSlant.ToArray()).ToArray());
        }
        // With both: 30 glyphs a gate, and the targets are none of the starts.
        Assert.All(GateSlice.Targets, t => Assert.NotEqual(new GateGlyph(0, 0), t));
        // Indexes start at 0, so a target must lie below the row count to be reachable by
        // stepping.
        Assert.All(GateSlice.Targets, t => Assert.True(t.Square < GateSlice.SquareRows && t.Slant < GateSlice.SlantRows));
    }

    [Fact]
    public void A_player_who_leaves_lets_go_of_every_gate_and_the_partner_s_presses_stop_counting()
    {
        _table.HoldGate(R, 0, true);
        _table.HoldGate(R, 2, true);
        _table.HoldGate(V, 2, true);
        _table.Leave(R);
        // Gate 0 loses its only hand, and gate 2 drops from 2 to 1 because VavAzu still holds it.
        Assert.Equal(new byte[] { 0, 0, 1 }, Buttons);
        Assert.True(_table.Refused(GateSlice.TogglePattern.Type, V, ("button", 0L)));
    }

    /// <summary>
    /// Gates run from 0 to 2. An impossible gate is refused on press and release alike, unlike an
    /// ordinary surplus release, which passes quietly.
    /// </summary>
    [Theory]
    [InlineData(3L, true)]
    [InlineData(-1L, false)]
    public void A_gate_out_of_range_is_answered(long gate, bool pressed)
    {
        Assert.True(_table.Refused(GateSlice.ToggleGate.Type, V, ("button", gate), ("pressed", pressed)));
        Assert.True(_table.Refused(GateSlice.TogglePattern.Type, V, ("button", gate)));
        Assert.Equal(new byte[3], Buttons);
    }

    [Fact]
    public void The_debug_solve_sets_every_glyph_to_its_target()
    {
        _table.Send(GateSlice.ForcePatternSolved.Type, V);
        Assert.True(Gates.solved);
        Assert.Equal(GateSlice.Targets, Enumerable.Range(0, 3).Select(g => new GateGlyph(Gates.indexSquare[g], Gates.indexSlant[g])));
    }
}
