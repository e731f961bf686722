/*
 * Tests the puck board in two ways: PuckBoardSlice.Step as a plain function on pairs of cells, and
 * commands sent through a Level5Table. The move tests first open the lock with PlayUpTo(2),
 * because moves are refused while it is closed. Expected routes come from PuckBoardSolver, which
 * searches with the same Step, so the hand-written Steps rows are what pins the step itself.
 */
using Brellin.State;

namespace Brellin.Server.Tests.Level5;

public sealed class PuckBoardRulesTests
{
    private readonly Level5Table _table = new();

    private NetworkPuckBoard Board => _table.Level.puckBoard;

    /// <summary>
    /// Copies a puck's position into a value, so positions compare by coordinates and not by
    /// object.
    /// </summary>
    private static PuckCell Cell(NetworkPuck puck) => new(puck.x, puck.y);

    /// <summary>
    /// Going right raises x, which ends at 5, and going up lowers y. In the third row puck 2 must
    /// leave (2,0) before puck 1 can enter it; the fourth row swaps the numbers, so the order has
    /// to follow the direction and not the puck's number.
    /// </summary>
    public static TheoryData<string, PuckCell, PuckCell, string, PuckCell, PuckCell> Steps => new()
    {
        // what, puck 1, puck 2, direction, puck 1 after, puck 2 after
        { "both free", new(0, 0), new(5, 5), "right", new(1, 0), new(5, 5) },
        { "both free, other way", new(2, 3), new(3, 5), "up", new(2, 2), new(3, 4) },
        { "the front puck moves first, the back one follows", new(1, 0), new(2, 0), "right", new(2, 0), new(3, 0) },
        { "the same, numbered the other way", new(3, 0), new(2, 0), "right", new(4, 0), new(3, 0) },
        { "a puck against the frame stops the one behind", new(4, 0), new(5, 0), "right", new(4, 0), new(5, 0) },
        { "a block stops one, the other still moves", new(0, 1), new(0, 4), "right", new(0, 1), new(1, 4) },
        { "the frame at y 0 holds (no wrap to 255)", new(0, 0), new(3, 0), "up", new(0, 0), new(3, 0) },
        { "the frame at the left holds", new(0, 5), new(0, 2), "left", new(0, 5), new(0, 2) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void One_press_moves_both_pucks_one_cell_each_stopped_by_the_frame_a_block_or_the_other(
        string what, PuckCell one, PuckCell two, string direction, PuckCell oneAfter, PuckCell twoAfter)
    {
        Assert.True((oneAfter, twoAfter) == PuckBoardSlice.Step(one, two, direction), what);
    }

    [Fact]
    public void Riru_moves_the_pucks_home_and_the_board_then_takes_no_more_moves()
    {
        _table.PlayUpTo(2);
        Assert.Equal((PuckBoardSlice.Start1, PuckBoardSlice.Start2, false), (Cell(Board.puck1), Cell(Board.puck2), Board.solved));
        // Kept to check below that moves change this same puck object in place.
        var puck1 = Board.puck1;

        foreach (var direction in PuckBoardSolver.ShortestWay(PuckBoardSlice.Start1, PuckBoardSlice.Start2)!)
        {
            // Checked before each press, so the board may turn solved only on the route's last
            // move.
            Assert.False(Board.solved);
            _table.MovePucks(direction);
        }

        Assert.Equal((PuckBoardSlice.Target1, PuckBoardSlice.Target2, true), (Cell(Board.puck1), Cell(Board.puck2), Board.solved));
        Assert.Same(puck1, Board.puck1);
        Assert.Empty(_table.Refusals);
        Assert.True(_table.Refused(PuckBoardSlice.Move.Type, Detective.Riru, ("direction", "left")));
        Assert.Equal(PuckBoardSlice.Target1, Cell(Board.puck1));
    }

    /// <summary>
    /// Each row breaks one rule: the first sends a good direction from the wrong detective, the
    /// others a bad direction from the right one.
    /// </summary>
    [Theory]
    [InlineData("VavAzu's arrow", "VavAzu", "right")]
    [InlineData("a direction in capitals", "Riru", "RIGHT")]
    [InlineData("no direction", "Riru", "")]
    public void A_move_that_is_not_Riru_s_or_not_a_direction_is_answered_and_moves_nothing(string what, string sender, string direction)
    {
        _table.PlayUpTo(2);
        Assert.True(_table.Refused(PuckBoardSlice.Move.Type, Enum.Parse<Detective>(sender), ("direction", direction)), what);
        Assert.Equal((PuckBoardSlice.Start1, PuckBoardSlice.Start2), (Cell(Board.puck1), Cell(Board.puck2)));
    }

    [Fact]
    public void The_board_is_solvable_from_its_start_but_the_pucks_alone_do_not_show_where_home_is()
    {
        Assert.All([PuckBoardSlice.Start1, PuckBoardSlice.Start2, PuckBoardSlice.Target1, PuckBoardSlice.Target2], c => Assert.True(PuckBoardSlice.IsOpen(c)));
        var reachable = PuckBoardSolver.Reachable(PuckBoardSlice.Start1, PuckBoardSlice.Start2);
        var way = PuckBoardSolver.ShortestWay(PuckBoardSlice.Start1, PuckBoardSlice.Start2);
        Assert.NotNull(way);
        Assert.InRange(way!.Count, 8, 30);

        // Riru, who has the arrows, sees no rings: hundreds of places the pucks could be meant to go,
        // most of them as far from the start as home is.
        Assert.True(reachable.Count > 500, $"{reachable.Count} reachable pairs");
        // The count takes in home itself, whose way is exactly this long.
        Assert.True(reachable.Values.Count(w => w.Count >= way.Count) > 100);
    }

    [Fact]
    public void The_debug_solve_puts_both_pucks_home()
    {
        // Sent by VavAzu on a fresh table with the lock still closed, so this command is bound
        // neither by the stage order nor by the Riru-only rule for moves.
        _table.Send(PuckBoardSlice.ForceSolved.Type, Detective.VavAzu);
        Assert.Equal((PuckBoardSlice.Target1, PuckBoardSlice.Target2, true), (Cell(Board.puck1), Cell(Board.puck2), Board.solved));
    }
}
