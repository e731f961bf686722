/*
 * Proves by brute force that the disc layout has one solution, and that neither detective can pin
 * it down from their own pictures alone. Solutions tries each combination of turns and compares
 * what meets at the contacts, using whichever picture table it is given. The identity table 0 to 5
 * compares real symbols, while a detective's table compares only what that player sees. The
 * remaining tests check the position arithmetic on which the search relies.
 */
using Brellin.Level3.Discs;

namespace Brellin.Game.Tests.Level3;

/// <summary>Every one of the 6^7 sets of turns, checked against the board's twelve contacts.</summary>
public sealed class DiscLayoutSolverTests
{
    /// <summary>
    /// Counts through 6^7 = 279,936 combinations and reads n as a base-6 number with disc 1 as the
    /// lowest digit. For n = 8, disc 1 gets 2 turns, disc 2 gets 1 and the others 0.
    /// </summary>
    internal static List<int[]> Solutions(IReadOnlyList<int> picture)
    {
        var found = new List<int[]>();
        var rotations = new int[DiscLayout.DiscCount];
        for (var n = 0; n < (int)Math.Pow(DiscLayout.Positions, DiscLayout.DiscCount); n++)
        {
            var rest = n;
            for (var d = 0; d < DiscLayout.DiscCount; d++, rest /= DiscLayout.Positions)
                rotations[d] = rest % DiscLayout.Positions;
            // The array is reused for the next combination, so a match has to be stored as a copy.
            if (DiscLayout.Pairs.All(p => picture[(int)Symbol(p.discId, p.position, rotations)] == picture[(int)Symbol(p.otherDiscId, DiscLayout.Opposite(p.position), rotations)]))
                found.Add((int[])rotations.Clone());
        }
        return found;
    }

    private static DiscSymbol Symbol(int disc, int position, int[] rotations) =>
        DiscLayout.SymbolOrders[disc - 1][DiscLayout.SlotAt(position, rotations[disc - 1])];

    [Fact]
    public void Exactly_one_set_of_turns_solves_the_board_and_no_disc_starts_in_it()
    {
        var solution = Assert.Single(Solutions([0, 1, 2, 3, 4, 5]));

        Assert.True(DiscLayout.Solved(solution));
        Assert.All(solution, r => Assert.NotEqual(0, r));
        Assert.False(DiscLayout.Solved(new int[DiscLayout.DiscCount]));
    }

    [Theory]
    [InlineData("VavAzu")]
    [InlineData("Riru")]
    public void The_pictures_one_detective_sees_fit_more_than_one_set_of_turns(string detective)
    {
        var picture = detective == "VavAzu" ? DiscLayout.VavAzuPicture : DiscLayout.RiruPicture;

        // Equal symbols have equal pictures, so the true solution is among the fits. The extra
        // fits are what makes the two players compare notes.
        var fits = Solutions(picture);

        Assert.True(fits.Count > 1, $"{detective}'s pictures fit {fits.Count} sets of turns");
        Assert.Contains(fits, DiscLayout.Solved);
    }

    [Fact]
    public void Both_pictures_together_tell_every_symbol_apart()
    {
        // One detective's table may repeat a picture, but the six pairs must all differ for the
        // two players to identify every symbol together.
        var seen = Enumerable.Range(0, 6).Select(s => (DiscLayout.VavAzuPicture[s], DiscLayout.RiruPicture[s])).Distinct();

        Assert.Equal(6, seen.Count());
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    public void Each_rim_faces_the_one_half_a_turn_round(int position, int opposite) =>
        Assert.Equal(opposite, DiscLayout.Opposite(position));

    [Fact]
    public void A_turn_moves_every_symbol_one_position_on_and_a_missing_symbol_never_matches()
    {
        // Slot 0 shows at position 1 unturned and at position 2 after one turn; six turns come round.
        Assert.Equal((0, 0, 5, 0), (DiscLayout.SlotAt(1, 0), DiscLayout.SlotAt(2, 1), DiscLayout.SlotAt(1, 1), DiscLayout.SlotAt(1, 6)));
        // Two missing symbols must not count as equal, or empty contacts would pass as matched.
        Assert.False(DiscLayout.Match(null, null));
        Assert.False(DiscLayout.Match(DiscSymbol.Symbol1, null));
        Assert.True(DiscLayout.Match(DiscSymbol.Symbol3, DiscSymbol.Symbol3));
    }
}
