/*
 * Runs the asylum grid component against the real server rules through a Level2Wire and checks
 * what it draws, by sprite name and local position. Each test creates the harness, then the wire,
 * which feeds the client state, then the grid, and ticks once so that the grid draws from a state
 * that is already there. Later changes are made on the server side and reach the grid as patches
 * sent by Sync, which Move and RunTimers call themselves.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Game.Tests.Toolkit;
using Brellin.Level2.Asylum;
using Brellin.Network;
using Brellin.Server.Game.Levels.Level2;
using Brellin.State;
using ServerDetective = Brellin.Server.Detective;

namespace Brellin.Game.Tests.Level2;

public sealed class AsylumTests
{
    /// <summary>
    /// All six sprites share one white texture, so the name is what tells them apart; SpriteOf
    /// reads it back from a tile.
    /// </summary>
    private static readonly Sprite Wall = new(Texture.White, name: "wall");
    private static readonly Sprite Floor = new(Texture.White, name: "floor");
    private static readonly Sprite Exit = new(Texture.White, name: "exit");
    private static readonly Sprite Box = new(Texture.White, name: "box");
    private static readonly Sprite RiruFigure = new(Texture.White, name: "riru");
    private static readonly Sprite VavAzuFigure = new(Texture.White, name: "vavazu");

    /// <summary>
    /// Builds a grid with an inactive tile template and a separate parent for its tiles. Calling
    /// Moves gives the number of times the moved feedback has played so far.
    /// </summary>
    private static (Grid Grid, Func<int> Moves) Board()
    {
        var root = new GameObject("Console");
        var template = new GameObject("Tile", root.Transform);
        template.AddComponent<SpriteRenderer>();
        template.SetActive(false);
        var tiles = new GameObject("Tiles", root.Transform);
        var (moved, moves) = Kit.CountingFeedback(root, "Moved");
        var grid = root.AddComponent<Grid>(g =>
        {
            g.tileTemplate = template;
            g.tileParent = tiles;
            g.wallSprite = Wall;
            g.floorSprite = Floor;
            g.exitSprite = Exit;
            g.boxSprite = Box;
            g.riruSprite = RiruFigure;
            g.vavAzuSprite = VavAzuFigure;
            g.onCharacterMovedFeedback = moved;
        });
        return (grid, moves);
    }

    /// <summary>A shortest plan of board 1, found by the server tests' solver: figure and direction per move.</summary>
    private static readonly (ServerDetective Who, int Dir)[] BoardOnePlan =
    [
        .. "VD VL VL VL VL RL RU VL VR VR VD RU RR RR".Split(' ').Select(m =>
            (m[0] == 'V' ? ServerDetective.VavAzu : ServerDetective.Riru, "URDL".IndexOf(m[1], StringComparison.Ordinal))),
    ];

    /// <summary>
    /// Repeats the placement expected of the grid: cells are 208 units apart and rows run
    /// downwards, so y is negated. Cell (3, 2) lies at (624, -416).
    /// </summary>
    private static Vector2 Cell(int x, int y) => new(x * 208, -(y * 208));

    private static string SpriteOf(GameObject tile) => tile.GetComponent<SpriteRenderer>()!.Sprite!.Name!;

    [Fact]
    public void The_board_is_drawn_from_the_state_and_follows_each_move_and_push()
    {
        using var h = Kit.Harness();
        using var wire = new Level2Wire();
        var (grid, moves) = Board();
        h.Tick();

        var board = AsylumBoards.Number(1);
        Assert.Equal(60, grid.gridTiles.Count);
        Assert.Equal(board.Layout.Select(c => c switch { '#' => "wall", 'X' => "exit", _ => "floor" }), grid.gridTiles.Select(SpriteOf));
        // Tiles are listed row by row, ten to a row, so index 23 is column 3 of row 2.
        Assert.Equal(Cell(3, 2), grid.gridTiles[23].Transform.LocalPosition);
        Assert.Equal(2, grid.boxTiles.Count);
        Assert.Equal(Cell(board.VavAzu.X, board.VavAzu.Y), grid.vavAzuTile!.Transform.LocalPosition);

        // Board 1's plan starts with Riru pushing the box above the exit corridor.
        var plan = BoardOnePlan;
        // These six entries are VavAzu going down once and left four times, then Riru going left
        // once. No tick follows, so the grid has to move its tiles while each patch is applied.
        foreach (var (who, dir) in plan.Take(6))
            wire.Move(who, AsylumSlice.Directions[dir]);

        var asylum = wire.Client.level2.asylum;
        Assert.Equal(Cell(asylum.vavAzu.x, asylum.vavAzu.y), grid.vavAzuTile!.Transform.LocalPosition);
        Assert.Equal(Cell(asylum.riru.x, asylum.riru.y), grid.riruTile!.Transform.LocalPosition);
        Assert.Equal(asylum.boxes.Select(b => Cell(b.x, b.y)), grid.boxTiles.Select(t => t.Transform.LocalPosition));
        Assert.Equal(6, moves());
    }

    [Fact]
    public void A_cleared_board_redraws_everything_and_a_short_or_strange_layout_draws_what_it_has()
    {
        using var h = Kit.Harness();
        using var wire = new Level2Wire();
        var (grid, _) = Board();
        h.Tick();

        foreach (var (who, dir) in BoardOnePlan)
            wire.Move(who, AsylumSlice.Directions[dir]);
        // The rules clear a board in a delayed action, which the wire only queues. Without this
        // call board 2 would not arrive.
        wire.RunTimers();
        h.Tick();

        Assert.Equal(2, grid.currentLevel);
        Assert.Equal(AsylumBoards.Number(2).Layout.Select(c => c switch { '#' => "wall", 'X' => "exit", _ => "floor" }), grid.gridTiles.Select(SpriteOf));

        // A 25-character board with a letter and a space in it: two full rows and five cells.
        wire.Server.level2.asylum.levelLayout = "#a X######" + "# X..q...." + "##..#";
        // Layout and level are both set before Sync, so the grid receives them in one patch.
        wire.Server.level2.asylum.level = 3;
        wire.Sync();

        Assert.Equal(25, grid.gridTiles.Count);
        // Only '#' and 'X' have tiles of their own; the letter and the space fall back to floor.
        Assert.Equal(["wall", "floor", "floor", "exit", "wall"], grid.gridTiles.Take(5).Select(SpriteOf));
        // 24 = 2 * 10 + 4, the last of the five cells in the unfinished third row.
        Assert.Equal(Cell(4, 2), grid.gridTiles[24].Transform.LocalPosition);
    }

    [Fact]
    public void A_box_record_added_mid_board_is_watched_once_and_no_box_object_comes_with_it()
    {
        using var h = Kit.Harness();
        using var wire = new Level2Wire();
        var (grid, _) = Board();
        h.Tick();
        Assert.Equal(2, grid.WatchedBoxes);

        wire.Server.level2.asylum.boxes.Add(new NetworkAsylumPosition { x = 1, y = 1 });
        wire.Sync();
        // The added record sits at index 2 and has no box object, so moving it must not upset the
        // grid, while the change to box 0 in the same patch still has to reach its tile.
        wire.Server.level2.asylum.boxes[2].x = 2;
        wire.Server.level2.asylum.boxes[0].y = 2;
        wire.Sync();

        Assert.Equal(3, grid.WatchedBoxes);
        Assert.Equal(2, grid.boxTiles.Count);
        var first = wire.Client.level2.asylum.boxes[0];
        Assert.Equal(Cell(first.x, first.y), grid.boxTiles[0].Transform.LocalPosition);
    }
}
