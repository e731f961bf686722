/*
 * Checks how jigsaw pieces snap, lock and complete the picture. Build lays out a small board of
 * two real pieces and a spare, and a tick then scatters them. Drop places a piece and releases it
 * without a real pointer, while one test drags through the harness to cover the whole pointer
 * path. The board raises its completion event when the real pieces are home, and the tests count
 * those events.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Game.Tests.Toolkit;
using Brellin.Level5.Jigsaw;
using Brellin.Scenes;

namespace Brellin.Game.Tests.Level5;

public sealed class JigsawTests
{
    /// <summary>
    /// Completions is a function because the count changes after Build returns; a plain number
    /// would stay at 0.
    /// </summary>
    private sealed record Board(JigsawBoard Component, List<JigsawPiece> Pieces, Func<int> Completions);

    /// <summary>Two real pieces at (0, 0) and (600, 0) and one spare, scattered over an area far from both.</summary>
    private static Board Build()
    {
        // Dice is static, so it gets a fixed seed before the pieces are made; the scatter then
        // does not depend on tests that ran earlier.
        JigsawPiece.Dice = new Random(3);
        var canvas = Kit.Canvas();
        var area = SceneKit.Box(canvas, "RandomJigsawPositionArea", new Vector2(-1400, -600), new Vector2(200, 200));
        var pieces = SceneKit.Panel(canvas, "Pieces");
        var board = pieces.AddComponent<JigsawBoard>();
        var completions = 0;
        board.onAllPiecesInStartPosition.AddListener(() => completions++);
        var list = new List<JigsawPiece>();
        foreach (var (name, at, spare) in new[] { ("Piece1", Vector2.Zero, false), ("Piece2", new Vector2(600, 0), false), ("Spare1", new Vector2(-600, 400), true) })
        {
            var go = SceneKit.Box(pieces, name, at, new Vector2(300, 300));
            go.AddComponent<Image>();
            list.Add(go.AddComponent<JigsawPiece>(p =>
            {
                p.isSpare = spare;
                p.randomPositionArea = area.RectTransform;
            }));
        }

        return new Board(board, list, () => completions);
    }

    /// <summary>
    /// Sets the position and sends the pointer-up alone, so no pointer-down or drag handler runs.
    /// The handler is given no event data and has to work without it.
    /// </summary>
    private static void Drop(JigsawPiece piece, Vector2 at)
    {
        piece.RectTransform!.AnchoredPosition = at;
        piece.OnPointerUp(null!);
    }

    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]
    public void A_real_piece_snaps_only_nearer_its_place_than_the_threshold(float distance, bool snaps)
    {
        using var h = Kit.Harness();
        var board = Build();
        h.Tick();
        var piece = board.Pieces[1];
        // Shows that the scatter has moved the piece away, so a later match with StartPosition
        // comes from the snap.
        Assert.NotEqual(piece.StartPosition, piece.RectTransform!.AnchoredPosition);

        // The offset is along one axis, so its length is the distance itself: 99.9 snaps and
        // exactly 100 does not.
        Drop(piece, piece.StartPosition + new Vector2(0, distance));

        Assert.Equal(snaps, piece.isInStartPosition);
        // A snap moves the piece exactly onto its place, since the comparison has no tolerance; a
        // refused one leaves it off its place.
        Assert.Equal(snaps, piece.RectTransform.AnchoredPosition == piece.StartPosition);
    }

    [Fact]
    public void A_spare_piece_never_snaps_and_the_picture_is_whole_once_without_it()
    {
        using var h = Kit.Harness();
        var board = Build();
        h.Tick();
        var (one, two, spare) = (board.Pieces[0], board.Pieces[1], board.Pieces[2]);

        // The spare is tried on a real piece's place and then on its own starting place, and
        // neither may count.
        Drop(spare, one.StartPosition);
        Drop(spare, spare.StartPosition);
        Assert.False(spare.isInStartPosition);

        Drop(one, one.StartPosition);
        Assert.Equal(0, board.Completions());
        // An offset of (10, 10) is about 14.1 units, well within the threshold, so this is the
        // second real piece to snap and completes the picture.
        Drop(two, two.StartPosition + new Vector2(10, 10));
        Assert.Equal(1, board.Completions());
        Assert.True(board.Component.IsComplete);

        // The real pieces stay put; the spare still moves; no second completion.
        two.OnPointerDown(null!);
        Assert.True(two.isInStartPosition && two.isLocked);
        Drop(spare, new Vector2(-900, 0));
        Assert.Equal(new Vector2(-900, 0), spare.RectTransform!.AnchoredPosition);
        // Checking again while the picture is whole must not raise the event a second time.
        board.Component.CheckIfAllPiecesSnapped();
        Assert.Equal(1, board.Completions());
    }

    [Fact]
    public void A_snapped_piece_dragged_out_again_no_longer_counts_and_lies_under_the_loose_ones()
    {
        using var h = Kit.Harness();
        var board = Build();
        h.Tick();
        var (one, two) = (board.Pieces[0], board.Pieces[1]);

        Drop(one, one.StartPosition);
        // A snapped piece becomes the first sibling, so it is drawn beneath the loose pieces and
        // does not cover them.
        Assert.Equal(0, one.Transform.GetSiblingIndex());
        // The target is about 950 units from the piece's place, far past the threshold, so the
        // release at the end cannot snap it back.
        h.DragFromTo(one.StartPosition, new Vector2(-900, -300));
        h.Tick(2);
        Assert.False(one.isInStartPosition);
        // Two is home now, so the picture would complete here if one still counted from its
        // earlier snap.
        Drop(two, two.StartPosition);

        Assert.Equal(0, board.Completions());
    }
}
