/*
 * Checks dragging of puzzle pieces: the grabbed point, the limits of the view, rounding, draw
 * order and feedback, along with the pointer delta helper. Some tests send input through the
 * harness, so hit testing and drag detection take part. Tests of exact limits and rounding use
 * ExactPiece and call the handlers directly, since converted screen positions carry small errors.
 * The view is 3840 by 2160 units around the origin, so its edges lie at 1920 and 1080 on either
 * side.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;

namespace Brellin.Game.Tests.Toolkit;

public sealed class DraggableSpriteTests
{
    // One window pixel per world unit, so half units are exact.
    private static EngineHarness Harness()
    {
        var h = Kit.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        return h;
    }

    private static (DraggableSprite Piece, RectTransform Rect) Piece(GameObject parent, string name, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Kit.Box(parent, name, position, size);
        if (pivot is { } p)
        {
            go.RectTransform!.Pivot = p;
            // Set again after the pivot, so the requested position holds for the new pivot.
            go.RectTransform.AnchoredPosition = position;
        }

        var renderer = go.AddComponent<SpriteRenderer>();
        var piece = go.AddComponent<DraggableSprite>();
        piece.sortingOrderSpriteRenderers = [renderer];
        return (piece, go.RectTransform!);
    }

    /// <summary>Presses at <paramref name="from"/>, then moves through each point with one frame per point.</summary>
    private static void Drag(EngineHarness h, Vector2 from, params Vector2[] path)
    {
        // The pointer arrives one frame before the press, so the piece is already under it when
        // the button goes down.
        h.MovePointerTo(from);
        h.Tick();
        h.Input.Press();
        h.Tick();
        foreach (var point in path)
        {
            h.MovePointerTo(point);
            h.Tick();
        }
    }

    [Fact]
    public void The_grabbed_point_stays_under_the_pointer_until_the_edge_and_follows_again_on_return()
    {
        using var h = Harness();
        var canvas = Kit.Canvas();
        var (_, rect) = Piece(canvas, "Photo", Vector2.Zero, new Vector2(200, 100));
        h.Tick();

        // The grab is (50, 20) from the centre, so the piece goes to (350 - 50, 220 - 20) = (300,
        // 200).
        Drag(h, new Vector2(50, 20), new Vector2(350, 220));
        Assert.Equal(new Vector2(300, 200), rect.AnchoredPosition);

        // Right edge of the view is at 1920: the centre stops 100 short of it.
        h.MovePointerTo(new Vector2(3000, 220));
        h.Tick();
        Assert.Equal(new Vector2(1820, 200), rect.AnchoredPosition);

        h.MovePointerTo(new Vector2(550, -1500));
        h.Tick();
        // The grab offset still holds after the stop at the edge: x is 550 - 50 = 500. The y of
        // -1500 - 20 = -1520 is too low and stops at -1080 + 50 = -1030.
        Assert.Equal(new Vector2(500, -1030), rect.AnchoredPosition);
    }

    [Fact]
    public void A_pivot_off_centre_keeps_the_whole_rectangle_in_view()
    {
        using var h = Harness();
        var canvas = Kit.Canvas();
        var (_, rect) = Piece(canvas, "Badge", new Vector2(0, 0), new Vector2(200, 100), new Vector2(0, 0));
        h.Tick();

        // The pointer asks for (-2510, -2510), beyond both the left and the bottom limit.
        Drag(h, new Vector2(10, 10), new Vector2(-2500, -2500));

        // With the pivot at the bottom-left corner, that corner rests on the view's corner.
        Assert.Equal(new Vector2(-1920, -1080), rect.AnchoredPosition);
    }

    // Screen-to-world conversion is not exact to the last bit; this piece is handed exact points.
    private sealed class ExactPiece : DraggableSprite
    {
        public Vector2 Pointer { get; set; }

        /// <summary>
        /// Replaces the conversion from screen to parent with the point set by the test; the rest
        /// of the drag logic stays that of DraggableSprite.
        /// </summary>
        protected override Vector2 PointerInParent(PointerEventData eventData) => Pointer;
    }

    /// <summary>
    /// Presses at one point, drags once to another and returns where the piece ended up. The tick
    /// must come before the press so the piece has started.
    /// </summary>
    private static Vector2 DragExact(EngineHarness h, Vector2 size, Vector2 press, Vector2 target)
    {
        var canvas = Kit.Canvas();
        var go = Kit.Box(canvas, "Piece", Vector2.Zero, size);
        var piece = go.AddComponent<ExactPiece>();
        h.Tick();
        var data = h.Engine.Pointer.GetEventData(PointerButton.Left);
        piece.Pointer = press;
        piece.OnPointerDown(data);
        piece.Pointer = target;
        piece.OnDrag(data);
        return go.RectTransform!.AnchoredPosition;
    }

    /// <summary>
    /// Half of 4000 is 2000, so the lower bound is -1920 + 2000 = 80 and the upper is 1920 - 2000 =
    /// -80. The lower bound is tested first: 79.9 is below 80 and gives 80, while 80 passes that
    /// test, exceeds -80 and gives -80. Math.Clamp would throw on such crossed bounds.
    /// </summary>
    [Theory]
    [InlineData(-500f, 80f)]
    [InlineData(79.9f, 80f)]
    [InlineData(80f, -80f)]
    [InlineData(600f, -80f)]
    public void A_piece_wider_than_the_view_sits_on_the_lower_bound_below_it_and_on_the_upper_bound_otherwise(float targetX, float expectedX)
    {
        using var h = Harness();

        var position = DragExact(h, new Vector2(4000, 100), Vector2.Zero, new Vector2(targetX, 0));

        Assert.Equal(expectedX, position.X);
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.5 becomes 0 but 1.5 becomes 2. Rounding away from zero
    /// would give 1 for the first.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, 0f, 2f)]
    [InlineData(-2.5f, 3.5f, -2f, 4f)]
    [InlineData(2.5f, -0.5f, 2f, 0f)]
    [InlineData(10.4f, 10.6f, 10f, 11f)]
    public void Positions_round_to_whole_units_with_halves_to_even(float x, float y, float expectedX, float expectedY)
    {
        using var h = Harness();

        var position = DragExact(h, new Vector2(200, 200), Vector2.Zero, new Vector2(x, y));

        Assert.Equal(new Vector2(expectedX, expectedY), position);
    }

    [Fact]
    public void A_press_without_a_drag_plays_both_effects_reorders_and_leaves_the_position()
    {
        using var h = Harness();
        var canvas = Kit.Canvas();
        var (piece, rect) = Piece(canvas, "Glass", new Vector2(101, 33), new Vector2(200, 200));
        var (pickUp, pickUps) = Kit.CountingFeedback(canvas, "PickUp");
        var (putDown, putDowns) = Kit.CountingFeedback(canvas, "PutDown");
        piece.onPickUpFeedback = pickUp;
        piece.onPutDownFeedback = putDown;
        h.Tick();

        // Off the piece's centre on purpose: a press that moved the centre to the pointer would
        // change the position.
        h.MovePointerTo(new Vector2(120, 40));
        h.Tick();
        h.Input.Press();
        h.Tick(2);
        Assert.Equal(1, pickUps());
        Assert.Equal(0, putDowns());
        // The only piece gets 1, because numbering begins one above the starting order of 0.
        Assert.Equal(1, piece.sortingOrderSpriteRenderers[0]!.SortingOrder);

        h.Input.Release();
        h.Tick(2);
        Assert.Equal(1, putDowns());
        Assert.Equal(new Vector2(101, 33), rect.AnchoredPosition);
    }

    private static DraggableSprite[] ThreePieces(GameObject canvas)
    {
        var pieces = new DraggableSprite[3];
        for (var i = 0; i < 3; i++)
        {
            // The centres are 1000 apart and the pieces 300 wide, so they do not overlap and a
            // click reaches just one.
            pieces[i] = Piece(canvas, "Piece" + i, new Vector2(-1000 + (i * 1000), 0), new Vector2(300, 300)).Piece;
        }

        return pieces;
    }

    private static int Order(DraggableSprite piece) => piece.sortingOrderSpriteRenderers[0]!.SortingOrder;

    [Fact]
    public void Pressing_the_first_of_three_pieces_raises_it_and_renumbers_the_others_from_the_starting_order()
    {
        using var h = Harness();
        var canvas = Kit.Canvas();
        var pieces = ThreePieces(canvas);
        h.Tick();

        h.ClickAt(new Vector2(-1000, 0));

        // Moving piece 0 to the end makes the sibling order 1, 2, 0, and the numbers 1, 2, 3
        // follow that order.
        Assert.Equal(2, pieces[0].Transform.GetSiblingIndex());
        Assert.Equal(3, Order(pieces[0]));
        Assert.Equal(1, Order(pieces[1]));
        Assert.Equal(2, Order(pieces[2]));
    }

    [Fact]
    public void Move_to_back_puts_the_piece_first_with_the_highest_order_and_ignores_the_starting_order()
    {
        using var h = Harness();
        var canvas = Kit.Canvas();
        var pieces = ThreePieces(canvas);
        foreach (var p in pieces)
        {
            // If this counted when moving to the back, the orders below would start above 10
            // instead of at 1.
            p.startingSortingOrder = 10;
        }

        h.Tick();

        pieces[1].MoveToBack();

        Assert.Equal(0, pieces[1].Transform.GetSiblingIndex());
        // The sibling order is now 1, 0, 2 and is numbered downwards as 3, 2, 1, the reverse of
        // moving to the front.
        Assert.Equal(3, Order(pieces[1]));
        Assert.Equal(2, Order(pieces[0]));
        Assert.Equal(1, Order(pieces[2]));
    }

    [Fact]
    public void Inactive_pieces_take_no_order()
    {
        using var h = Harness();
        var canvas = Kit.Canvas();
        var pieces = ThreePieces(canvas);
        h.Tick();
        pieces[0].GameObject.SetActive(false);
        // A value no renumbering would give here, so it shows whether the inactive piece was
        // touched.
        pieces[0].sortingOrderSpriteRenderers[0]!.SortingOrder = 42;

        pieces[1].MoveToFront();

        Assert.Equal(42, Order(pieces[0]));
        Assert.Equal(1, Order(pieces[2]));
        Assert.Equal(2, Order(pieces[1]));
    }

    private sealed class DeltaProbe : Component, IDragHandler
    {
        public List<Vector2> Deltas { get; } = [];

        /// <summary>
        /// The namespace is spelled out because a plain Drag would mean the test class's own
        /// method.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Deltas.Add(Brellin.Drag.NormalizedDelta(eventData));
    }

    [Theory]
    [InlineData(1920, 1080, 10, 20)]
    [InlineData(3840, 2160, 2160, 2160)]
    [InlineData(1920, 1080, 1080, 2160)]
    public void Normalized_deltas_do_not_depend_on_the_screen_height(int width, int height, float pixels, float expected)
    {
        using var h = Kit.Harness();
        h.Input.WindowSize = new Vector2(width, height);
        var canvas = Kit.Canvas();
        var probe = Kit.Box(canvas, "Knob", Vector2.Zero, new Vector2(3840, 2160)).AddComponent<DeltaProbe>();
        h.Tick();
        h.Input.MovePointer(width / 2f, height / 2f);
        h.Tick();
        h.Input.Press();
        h.Tick();
        // A sideways move first gets the drag going; its deltas are cleared so that only the
        // vertical move is measured.
        h.Input.MovePointer((width / 2f) + 20, height / 2f);
        h.Tick();
        probe.Deltas.Clear();

        // Window y grows downwards, so subtracting moves the pointer up and the delta is positive.
        // The larger rows take it outside the window, and the drag must still be reported.
        h.Input.MovePointer((width / 2f) + 20, (height / 2f) - pixels);
        h.Tick();

        var delta = Assert.Single(probe.Deltas);
        Assert.Equal(0f, delta.X, 3);
        Assert.Equal(expected, delta.Y, 3);
    }
}
