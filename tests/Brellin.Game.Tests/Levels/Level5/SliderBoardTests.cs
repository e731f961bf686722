/*
 * Checks the sliding block puzzle as plain data, without a scene. The first two tests fix the
 * rules of one click and the layouts that the constructor refuses. The last one has SliderSolver
 * search the authored layout for a shortest way, then replays it click by click on a new board.
 * Because the solver makes its moves through SliderBoard.Click, search and game share the same
 * rules.
 */
using Brellin.Level5.Slider;
using static Brellin.Level5.Slider.SliderMovementDirection;

namespace Brellin.Game.Tests.Level5;

public sealed class SliderBoardTests
{
    /// <summary>
    /// A block has x, y, width, height and facing. A block two cells wide moves from x 0 to x 4, so
    /// its right edge meets the frame at 6. Down raises y: the one blocked above from y 1 turns and
    /// moves 3 cells to y 4. When the other way is taken too, the click returns 0, but the new
    /// facing stays.
    /// </summary>
    public static TheoryData<string, SliderBlock[], int, int, SliderBlock> Clicks => new()
    {
        // what, blocks, clicked, cells moved, the clicked block after
        { "alone, it slides to the frame and no further", [new(0, 0, 2, 1, Right)], 0, 4, new(4, 0, 2, 1, Right) },
        { "against the frame it turns and slides back", [new(4, 0, 2, 1, Right)], 0, 4, new(0, 0, 2, 1, Left) },
        { "it stops at the next block", [new(0, 3, 1, 2, Down), new(0, 0, 3, 1, Right)], 0, 1, new(0, 4, 1, 2, Down) },
        { "against a block it turns round", [new(0, 1, 1, 2, Up), new(0, 0, 3, 1, Right)], 0, 3, new(0, 4, 1, 2, Down) },
        { "boxed in both ways it turns once and stays", [new(1, 0, 1, 1, Right), new(0, 0, 1, 1, Right), new(2, 0, 1, 1, Right)], 0, 0, new(1, 0, 1, 1, Left) },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_slides_a_block_as_far_as_it_goes_turning_round_first_when_the_next_cell_is_taken(
        string what, SliderBlock[] blocks, int clicked, int moved, SliderBlock after)
    {
        var board = new SliderBoard(blocks);
        Assert.True(moved == board.Click(clicked), what);
        Assert.Equal(after, board.Blocks[clicked]);
        // The clicked block is number 0 in these rows, so this compares the remaining blocks and
        // shows that a click pushes none of them.
        Assert.Equal(blocks.Skip(clicked + 1), board.Blocks.Skip(clicked + 1));
    }

    /// <summary>
    /// Block 0 is the bad one each time. At x 5 and two wide it would need column 6, outside 0 to
    /// 5; the second is wide but faces up; the third covers (0, 1), where block 1 starts.
    /// </summary>
    [Theory]
    [InlineData("off the grid", 5, 0, 2, 1, Right)]
    [InlineData("facing across its axis", 0, 0, 2, 1, Up)]
    [InlineData("on top of another", 0, 0, 1, 2, Down)]
    public void A_layout_that_cannot_be_played_is_refused_when_it_is_built(string what, int x, int y, int width, int height, SliderMovementDirection direction)
    {
        SliderBlock[] blocks = [new(x, y, width, height, direction), new(0, 1, 2, 1, Right)];
        var refused = Assert.Throws<ArgumentException>(() => new SliderBoard(blocks));
        Assert.True(refused.Message.StartsWith("block 0 ", StringComparison.Ordinal), what);
    }

    [Fact]
    public void The_authored_lock_opens_and_is_not_open_from_the_start()
    {
        Assert.False(new SliderBoard().Solved);
        var (way, reachable) = SliderSolver.ShortestWay(SliderBoard.Authored);
        Assert.NotNull(way);
        Assert.InRange(way!.Count, 4, 40);
        // Guards against a puzzle with hardly any choices. The search stops at the first solved
        // layout, so this counts the layouts found up to then.
        Assert.True(reachable > 100, $"{reachable} reachable layouts");

        var board = new SliderBoard();
        foreach (var block in way)
        {
            Assert.False(board.Solved);
            // A click can turn a block without moving it, but this way must contain no such click,
            // and the board must stay unsolved until the last one.
            Assert.NotEqual(0, board.Click(block));
        }
        Assert.True(board.Solved);
    }
}

/// <summary>The slider searched breadth first over the blocks' cells and facing directions, one click a step.</summary>
internal static class SliderSolver
{
    public static (List<int>? Way, int Reachable) ShortestWay(IReadOnlyList<SliderBlock> start)
    {
        // Layouts are compared as text, because two arrays with equal blocks are different
        // dictionary keys.
        var key = (IReadOnlyList<SliderBlock> blocks) => string.Join(";", blocks);
        // Holds the clicks that lead to each layout and doubles as the record of layouts already
        // seen.
        var ways = new Dictionary<string, List<int>> { [key(start)] = [] };
        var queue = new Queue<IReadOnlyList<SliderBlock>>([start]);
        while (queue.TryDequeue(out var at))
        {
            var way = ways[key(at)];
            // The queue gives out layouts in order of clicks, so the first solved one taken from
            // it has a shortest way.
            if (new SliderBoard(at).Solved)
                return (way, ways.Count);
            for (var block = 0; block < at.Count; block++)
            {
                // Click changes the board, so each block is tried on a new board built from the
                // same layout.
                var board = new SliderBoard(at);
                board.Click(block);
                var next = board.Blocks.ToArray();
                // TryAdd fails for a layout already reached, by a way no longer than this one.
                // That keeps the shortest way and lets the search end.
                if (ways.TryAdd(key(next), [.. way, block]))
                    queue.Enqueue(next);
            }
        }
        return (null, ways.Count);
    }
}
