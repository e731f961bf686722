/*
 * Tests the box-pushing rules at three depths: AsylumRules.TryStep on bare cells, AsylumRules.Move
 * on a state laid out by hand, and whole commands sent through Level2Table. Boards are either the
 * cartridge's own or drawn as six text rows. In the table tests a cleared board changes only when
 * Advance runs the waiting timer, so the pause between boards can be tested without real waiting.
 */
using Brellin.Server.Game.Levels.Level2;
using Brellin.State;

namespace Brellin.Server.Tests.Level2;

public sealed class AsylumRulesTests
{
    /// <summary>
    /// Makes a tuple of the record's coordinates, so positions compare by value with a board's
    /// cells.
    /// </summary>
    private static (int X, int Y) At(NetworkAsylumPosition p) => (p.x, p.y);

    [Fact]
    public void The_game_starts_on_board_one_with_its_pieces_at_their_starts()
    {
        var table = new Level2Table();
        var board = AsylumBoards.Number(1);

        Assert.Equal(1, table.Asylum.level);
        Assert.Equal(board.Layout, table.Asylum.levelLayout);
        Assert.Equal((board.VavAzu.X, board.VavAzu.Y), At(table.Asylum.vavAzu));
        Assert.Equal((board.Riru.X, board.Riru.Y), At(table.Asylum.riru));
        Assert.Equal(board.Boxes.Select(b => (b.X, b.Y)), table.Asylum.boxes.Select(At));
    }

    [Fact]
    public void A_move_moves_the_senders_figure_only()
    {
        // Board 1: VavAzu at (8,1) with floor below, Riru at (4,4) with floor to the left.
        var table = new Level2Table();

        table.Move(Detective.VavAzu, "down");
        table.Move(Detective.Riru, "left");

        // Rows are counted downwards: down takes y from 1 to 2, and left takes x from 4 to 3.
        Assert.Equal((8, 2), At(table.Asylum.vavAzu));
        Assert.Equal((3, 4), At(table.Asylum.riru));
        Assert.Empty(table.Refusals);
    }

    /// <summary>
    /// Each row holds a board, the sender, the direction and the expected answer. V and R are the
    /// figures, B a box, X an exit and # a wall; the top left character is cell (0, 0). Four rows
    /// push a box to the right against another box, a wall, an exit and the partner in turn, and
    /// all four get the same answer.
    /// </summary>
    public static TheoryData<string[], Detective, string, string> Refused => new()
    {
        { ["##########", "#V#......#", "#R.......#", "#........#", "#..B..B.X#", "#X########"], Detective.VavAzu, "up", "a wall is in the way" },
        { ["##########", "#V#......#", "#R.......#", "#........#", "#..B..B.X#", "#X########"], Detective.VavAzu, "down", "your partner is in the way" },
        { ["##########", "#VBB.....#", "#R.......#", "#........#", "#.......X#", "#X########"], Detective.VavAzu, "right", "the box will not move that way" },
        { ["##########", "#VB#.....#", "#R.......#", "#....B...#", "#.......X#", "#X########"], Detective.VavAzu, "right", "the box will not move that way" },
        { ["##########", "#VBX.....#", "#R.......#", "#....B...#", "#........#", "#X########"], Detective.VavAzu, "right", "the box will not move that way" },
        { ["##########", "#VBR.....#", "#........#", "#....B...#", "#.......X#", "#X########"], Detective.VavAzu, "right", "the box will not move that way" },
        { ["##########", "#V.......#", "#R.......#", "#..B.B...#", "#.......X#", "#X########"], Detective.VavAzu, "north", "\"north\" is not a direction" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_move_that_cannot_happen_changes_nothing_and_is_answered(string[] rows, Detective sender, string dir, string why)
    {
        var board = AsylumBoard.Parse(rows);
        var figure = sender == Detective.VavAzu ? board.VavAzu : board.Riru;
        var partner = sender == Detective.VavAzu ? board.Riru : board.VavAzu;
        // IndexOf gives -1 for "north". TryStep takes an index, so that case skips the direct
        // check and is tested only through Move below.
        var d = AsylumSlice.Directions.ToList().IndexOf(dir);
        Span<AsylumCell> boxes = [.. board.Boxes];
        if (d >= 0)
        {
            // TryStep writes the new cell through the ref argument, so it gets a copy and figure
            // keeps the starting cell to compare with. The boxes are a copy for the same reason.
            var mover = figure;
            Assert.NotEqual(AsylumStep.Moved, AsylumRules.TryStep(board.Layout, ref mover, partner, boxes, d));
            Assert.Equal(figure, mover);
            Assert.Equal(board.Boxes, boxes.ToArray());
        }

        // The same refusal through the rules, on a state laid out like the board.
        var table = new Level2Table();
        Lay(table.Asylum, board);
        // Calling the rules directly returns the bare reason; through the table it would arrive
        // with the command's type in front.
        var rules = new AsylumRules();
        // NoTimers throws if a delay is asked for, so a refused move that counted as a clear would
        // fail here.
        var answer = rules.Move(table.Asylum, sender, dir, new NoTimers());

        Assert.Equal(why, answer);
        Assert.Equal((figure.X, figure.Y), At(sender == Detective.VavAzu ? table.Asylum.vavAzu : table.Asylum.riru));
        Assert.Equal(board.Boxes.Select(b => (b.X, b.Y)), table.Asylum.boxes.Select(At));
    }

    [Fact]
    public void A_push_moves_the_box_one_cell_and_the_figure_into_its_place()
    {
        var board = AsylumBoard.Parse("##########", "#VB......#", "#R.......#", "#....B...#", "#.......X#", "#X########");
        var mover = board.VavAzu;
        Span<AsylumCell> boxes = [.. board.Boxes];

        // Direction 1 is right: the figure goes from (1, 1) to (2, 1) and the box there goes on to
        // (3, 1). The second box, at (5, 3), must stay.
        var step = AsylumRules.TryStep(board.Layout, ref mover, board.Riru, boxes, 1);

        Assert.Equal(AsylumStep.Pushed, step);
        Assert.Equal(new AsylumCell(2, 1), mover);
        Assert.Equal(new AsylumCell(3, 1), boxes[0]);
        Assert.Equal(board.Boxes[1], boxes[1]);
    }

    [Fact]
    public void A_cleared_board_gives_way_to_the_next_in_the_same_records_after_a_pause()
    {
        var table = new Level2Table();
        // The records are taken before play, so the checks at the end can tell whether the next
        // board was written into them or into new ones.
        var vavAzu = table.Asylum.vavAzu;
        var riru = table.Asylum.riru;
        var boxes = table.Asylum.boxes.ToArray();
        var plan = AsylumSolver.Solve(AsylumBoards.Number(1), AsylumSolver.Both)!;
        foreach (var (who, dir) in plan)
            table.Move(who, AsylumSlice.Directions[dir]);

        // The plan's last move clears the board, but the level stays at 1 until the delay has
        // passed. A move and a reset sent in that gap are both refused.
        Assert.Equal(1, table.Asylum.level);
        table.Move(plan[^1].Who, "up");
        table.Send(AsylumSlice.Reset.Type, Detective.Riru);
        // A refusal reads "type: reason". Splitting into at most two pieces keeps the reason whole
        // even if it holds another colon.
        Assert.Equal(
            ["the board is cleared; the next one is coming", "the board is cleared; the next one is coming"],
            table.Refusals.Select(r => r.Message.Split(": ", 2)[1]));

        // Exactly the delay is enough, because the table runs timers that are due at or before the
        // current time.
        table.Advance(AsylumRules.ClearDelay);

        var next = AsylumBoards.Number(2);
        Assert.Equal(2, table.Asylum.level);
        Assert.Equal(next.Layout, table.Asylum.levelLayout);
        Assert.Same(vavAzu, table.Asylum.vavAzu);
        Assert.Same(riru, table.Asylum.riru);
        Assert.Equal(boxes, table.Asylum.boxes.ToArray());
        Assert.Equal((next.VavAzu.X, next.VavAzu.Y), At(vavAzu));
        Assert.Equal(next.Boxes.Select(b => (b.X, b.Y)), boxes.Select(At));
    }

    [Fact]
    public void Reset_puts_the_current_board_back_as_it_started()
    {
        var table = new Level2Table();
        // Both figures leave their starts first, so the reset has something to undo. One player's
        // reset must bring back both figures.
        table.Move(Detective.VavAzu, "down");
        table.Move(Detective.Riru, "left");

        table.Send(AsylumSlice.Reset.Type, Detective.VavAzu);

        var board = AsylumBoards.Number(1);
        Assert.Equal(1, table.Asylum.level);
        Assert.Equal((board.VavAzu.X, board.VavAzu.Y), At(table.Asylum.vavAzu));
        Assert.Equal((board.Riru.X, board.Riru.Y), At(table.Asylum.riru));
        Assert.Empty(table.Refusals);
    }

    [Fact]
    public void After_the_last_board_the_game_reads_finished_and_takes_no_more_moves()
    {
        var table = new Level2Table();

        table.ClearAllBoards();
        // Read after the last clear, so the comparison below shows that the later move left the
        // figure where it was.
        var vavAzu = At(table.Asylum.vavAzu);
        table.Move(Detective.VavAzu, "left");
        table.Send(AsylumSlice.Reset.Type, Detective.Riru);

        Assert.Equal(AsylumSlice.Finished, table.Asylum.level);
        // Finished is one above the last board's number and has no board of its own, so the layout
        // of board 5 stays in place.
        Assert.Equal(AsylumBoards.Number(5).Layout, table.Asylum.levelLayout);
        Assert.Equal(vavAzu, At(table.Asylum.vavAzu));
        // The whole list is compared, which also proves that no move of the five plans was refused
        // on the way.
        Assert.Equal(
            [("VavAzu", "MoveAsylumDetectiveLevel2Command: the game is over: every board is cleared"),
             ("Riru", "ResetAsylumLevel2Command: the game is over: every board is cleared")],
            table.Refusals);
        Assert.Equal(AsylumSlice.BoxesPerBoard, table.Asylum.boxes.Count);
    }

    /// <summary>
    /// Overwrites the positions in the existing records and leaves the level number alone. The
    /// state must already hold at least as many box records as the board has boxes.
    /// </summary>
    private static void Lay(NetworkAsylum asylum, AsylumBoard board)
    {
        asylum.levelLayout = board.Layout;
        asylum.vavAzu.x = (byte)board.VavAzu.X;
        asylum.vavAzu.y = (byte)board.VavAzu.Y;
        asylum.riru.x = (byte)board.Riru.X;
        asylum.riru.y = (byte)board.Riru.Y;
        for (var k = 0; k < board.Boxes.Count; k++)
        {
            asylum.boxes[k].x = (byte)board.Boxes[k].X;
            asylum.boxes[k].y = (byte)board.Boxes[k].Y;
        }
    }

    /// <summary>
    /// Room actions for moves that must not clear a board: asking for a timer throws, and the other
    /// two calls do nothing.
    /// </summary>
    private sealed class NoTimers : Brellin.Server.Game.IGameRoomActions
    {
        public void Broadcast(string type)
        {
        }

        public void After(TimeSpan delay, Action action) => throw new InvalidOperationException("no clear expected");

        public void Refuse(string sessionId, string message)
        {
        }
    }
}
