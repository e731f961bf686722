using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level5.Level5Parts;

namespace Brellin.Level5.Slider;

/// <summary>
/// The case's slider lock in its close-up: a steel frame round a 6 x 6 grid, the brass latch bar
/// and eight steel blocks, and the latch on the frame's right. The same on both devices.
/// </summary>
public static class SliderBuilder
{
    public static readonly Vector2 GridCentre = new(-260, 40);

    public static (ZoomHandler Zoom, SliderSolvedController Solved, SliderPuzzle Puzzle) Build(GameObject canvas)
    {
        var zoom = CloseUp(canvas, "SliderCloseUp", out var panel);
        var gridSize = SliderBoard.Width * SliderPuzzle.GridStep;
        Picture(panel, "Frame", "slider-frame", GridCentre, new Vector2(gridSize + 240, gridSize + 240));

        // The latch the brass bar must reach: on the frame's right, beside the goal cell.
        var goal = SliderPuzzle.Centre(new SliderBlock(SliderBoard.Goal.X, SliderBoard.Goal.Y, 1, 1, SliderMovementDirection.Right));
        Picture(panel, "Latch", "slider-latch", GridCentre + new Vector2((gridSize / 2) + 70, goal.Y), new Vector2(160, 240), hit: false);

        var grid = SceneKit.Box(panel, "Blocks", GridCentre, new Vector2(gridSize, gridSize));
        var solved = grid.AddComponent<SliderSolvedController>(s => s.zoomHandler = zoom);
        var puzzle = grid.AddComponent<SliderPuzzle>(p =>
        {
            p.solvedController = solved;
            p.slideFeedback = SoundOnly(grid, "SlideFx", "slide");
            p.bumpFeedback = SoundOnly(grid, "BumpFx", "bump");
        });
        var board = new SliderBoard();
        for (var i = 0; i < board.Blocks.Count; i++)
        {
            var block = board.Blocks[i];
            var art = i == 0 ? "slider-latch-bar" : $"slider-block-{(block.Plane == SliderMovementPlane.Horizontal ? "h" : "v")}{Math.Max(block.Width, block.Height).ToString(CultureInfo.InvariantCulture)}";
            var go = Picture(grid, "Block" + i.ToString(CultureInfo.InvariantCulture), art, SliderPuzzle.Centre(block), SliderPuzzle.Size(block) - new Vector2(12, 12));
            var index = i;
            go.AddComponent<Slider>(s =>
            {
                s.index = index;
                s.puzzle = puzzle;
            });
            go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
            puzzle.blocks.Add(go.RectTransform!);
        }

        Caption(panel, "Caption", "L5_SLIDER_CAPTION", new Vector2(1200, 200), new Vector2(1100, 700), 62f);
        return (zoom, solved, puzzle);
    }
}
