/*
 * Checks the shape of the cartridge's boards and uses AsylumSolver's breadth-first search to prove
 * how they can be cleared. Board numbers run from 1 to the count of AsylumBoards.All and feed both
 * board theories, so a board added there is tested without a change here. The last theory hands
 * the parser rows it must refuse.
 */
using Brellin.Server.Game.Levels.Level2;
using Brellin.State;

namespace Brellin.Server.Tests.Level2;

/// <summary>The cartridge's boards, proved by the solver: clearable together, never by one figure doing its part alone.</summary>
public sealed class AsylumBoardTests
{
    public static TheoryData<int> Boards => [.. Enumerable.Range(1, AsylumBoards.All.Count)];

    [Fact]
    public void The_cartridge_holds_the_boards_the_clients_count_to()
    {
        Assert.Equal(AsylumSlice.Boards, AsylumBoards.All.Count);
        Assert.Equal(AsylumSlice.Boards + 1, AsylumSlice.Finished);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_is_well_formed(int n)
    {
        var board = AsylumBoards.Number(n);

        Assert.Equal(AsylumSlice.Width * AsylumSlice.Height, board.Layout.Length);
        Assert.Equal(2, board.Layout.Count(c => c == AsylumSlice.Exit));
        Assert.All(board.Layout, c => Assert.Contains(c, "#X."));
        Assert.Equal(AsylumSlice.BoxesPerBoard, board.Boxes.Count);
        // Figures and boxes go into one array, so a single distinct count catches two pieces of
        // either kind on the same cell.
        AsylumCell[] pieces = [board.VavAzu, board.Riru, .. board.Boxes];
        Assert.Equal(pieces.Length, pieces.Distinct().Count());
        Assert.All(pieces, p => Assert.Equal(AsylumSlice.Floor, board.At(p)));
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Both_figures_together_clear_a_board_and_each_must_move_boxes_for_the_other(int n)
    {
        var board = AsylumBoards.Number(n);

        var plan = AsylumSolver.Solve(board, AsylumSolver.Both);

        Assert.NotNull(plan);
        Assert.Contains(plan, m => m.Who == Detective.VavAzu);
        Assert.Contains(plan, m => m.Who == Detective.Riru);
        // False means that no plan lets this figure finish all its moves before the partner
        // starts. With both orders false, the figures have to take turns.
        Assert.False(AsylumSolver.OneAfterTheOther(board, Detective.VavAzu), "VavAzu could do its part alone, then Riru");
        Assert.False(AsylumSolver.OneAfterTheOther(board, Detective.Riru), "Riru could do its part alone, then VavAzu");
    }

    [Theory]
    [InlineData("##########")]
    [InlineData("#V.R#")]
    public void A_malformed_board_is_refused_when_read(string row)
    {
        // The row is used for all six lines: the first has the full width but no pieces, the
        // second is only five cells wide.
        Assert.Throws<ArgumentException>(() => AsylumBoard.Parse(row, row, row, row, row, row));
    }
}
