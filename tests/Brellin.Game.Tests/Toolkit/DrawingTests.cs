/*
 * Exercises freehand drawing through simulated pointer and key input: the points of a stroke, undo
 * and clear, leaving and re-entering the surface, and the buttons and overlay that drive a
 * DrawManager. Each test makes a Harness first, then builds a Surface or an overlay and ticks once
 * before it sends input. Press and MoveTo turn positions into engine frames, and a test ends a
 * stroke itself with a release and a tick. Positions count from the centre of the view, so
 * negative x lies on the drawing surface and positive x beside it, where the buttons sit.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;
using Brellin.UI;

namespace Brellin.Game.Tests.Toolkit;

public sealed class DrawingTests
{
    /// <summary>
    /// Sizes the window to match the 3840 by 2160 canvas, so a pointer position such as (-500, 100)
    /// turns up with the same numbers in a stroke's points. The caller disposes the harness.
    /// </summary>
    private static EngineHarness Harness()
    {
        var h = Kit.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        return h;
    }

    // The surface covers the left half of the view; the right half is outside it.
    private static DrawManager Surface()
    {
        var canvas = Kit.Canvas();
        var surface = Kit.Box(canvas, "Surface", new Vector2(-960, 0), new Vector2(1920, 2160));
        var template = new GameObject("Stroke");
        template.SetActive(false);
        // The width of 50 differs on purpose from the 20 that a drawn stroke is checked for, so a
        // stroke that merely kept the template's width would fail the dot test.
        template.AddComponent<LineRenderer>(l => l.Width = 50f);
        return surface.AddComponent<DrawManager>(d => d.DrawTemplates = template);
    }

    /// <summary>
    /// Ticks between moving and pressing, so the engine has handled the new position before the
    /// button goes down. The button is still held on return: MoveTo then drags, and the caller must
    /// release it before the next Press.
    /// </summary>
    private static void Press(EngineHarness h, Vector2 at)
    {
        h.MovePointerTo(at);
        h.Tick();
        h.Input.Press();
        h.Tick();
    }

    /// <summary>
    /// One call is one frame at the new position, so a long move is a single jump with no positions
    /// in between. The button state stays as it was.
    /// </summary>
    private static void MoveTo(EngineHarness h, Vector2 at)
    {
        h.MovePointerTo(at);
        h.Tick();
    }

    /// <summary>
    /// The press alone stores its position twice, which gives even an unmoved click a line with two
    /// ends. Releasing adds no further point and leaves currentLine null.
    /// </summary>
    [Fact]
    public void A_click_without_movement_leaves_a_dot_of_two_equal_points_in_the_stroke_colour_and_width()
    {
        using var h = Harness();
        var draw = Surface();
        draw.LineColor = Color.FromHex("#b5473a");
        h.Tick();

        Press(h, new Vector2(-500, 100));
        h.Input.Release();
        h.Tick();

        var stroke = Assert.Single(draw.Strokes);
        Assert.Equal(2, stroke.PositionCount);
        Assert.Equal(stroke.GetPosition(0), stroke.GetPosition(1));
        Assert.Equal(-500f, stroke.GetPosition(0).X, 2);
        Assert.Equal(20f, stroke.Width, 3);
        Assert.Equal(Color.FromHex("#b5473a"), stroke.Color);
        Assert.Null(draw.currentLine);
    }

    /// <summary>
    /// The press gives two points and the single move may add a third. A step of 0.05 is under the
    /// 0.1 limit and leaves 2; 0.15 passes it and gives 3. A step of 40 also gives 3, so long gaps
    /// are not filled with extra points.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 2)]
    [InlineData(0.15f, 3)]
    [InlineData(40f, 3)]
    public void Points_closer_than_a_tenth_of_a_unit_are_dropped(float step, int expectedPoints)
    {
        using var h = Harness();
        var draw = Surface();
        h.Tick();

        Press(h, new Vector2(-500, 0));
        MoveTo(h, new Vector2(-500 + step, 0));

        Assert.Equal(expectedPoints, Assert.Single(draw.Strokes).PositionCount);
    }

    [Fact]
    public void Undo_removes_the_newest_stroke_and_does_nothing_without_strokes_clear_removes_all()
    {
        using var h = Harness();
        var draw = Surface();
        h.Tick();
        // Undo on an empty surface must be harmless; the strokes drawn below then start from a
        // clean count.
        draw.Undo();
        h.Tick();

        // Draws three separate strokes at x = -800, -600 and -400. The release and tick at the end
        // of each round keep the next press from extending the previous stroke.
        for (var i = 0; i < 3; i++)
        {
            Press(h, new Vector2(-800 + (i * 200), 0));
            MoveTo(h, new Vector2(-800 + (i * 200), 300));
            h.Input.Release();
            h.Tick();
        }

        var strokes = draw.Strokes;
        Assert.Equal(3, strokes.Count);
        draw.Undo();
        Assert.Equal([strokes[0], strokes[1]], draw.Strokes);
        // Two strokes are left here, so the first two calls remove them and the third meets an
        // empty list.
        draw.Undo();
        draw.Undo();
        draw.Undo();
        h.Tick();
        Assert.Empty(draw.Strokes);
        // Strokes are children of the surface, so this checks that undo also removed their objects
        // from the scene and not just from the list.
        Assert.Equal(0, draw.Transform.ChildCount);

        Press(h, new Vector2(-800, 0));
        h.Input.Release();
        h.Tick();
        Press(h, new Vector2(-600, 0));
        h.Input.Release();
        h.Tick();
        draw.Clear();
        h.Tick();
        Assert.Empty(draw.Strokes);
    }

    /// <summary>
    /// The button stays down throughout, so no new press announces the second stroke; drawing has
    /// to resume from movement alone.
    /// </summary>
    [Fact]
    public void Undo_in_the_middle_of_a_stroke_lets_the_next_movement_start_a_fresh_one()
    {
        using var h = Harness();
        var draw = Surface();
        h.Tick();
        Press(h, new Vector2(-500, 0));
        MoveTo(h, new Vector2(-400, 0));

        draw.Undo();
        h.Tick();
        MoveTo(h, new Vector2(-300, 0));
        MoveTo(h, new Vector2(-200, 0));

        var stroke = Assert.Single(draw.Strokes);
        // The fresh stroke starts where the pointer was when the old one went: a dot, then the moves.
        Assert.Equal(-400f, stroke.GetPosition(0).X, 2);
        // The dot at -400 counts as two equal points, and the moves to -300 and -200 add one each.
        Assert.Equal(4, stroke.PositionCount);
    }

    /// <summary>
    /// The press and the move to -300 make three points. The moves to 500 and 800 lie outside and
    /// add none, not even one at the edge, and the return to -100 adds the fourth to the same
    /// stroke.
    /// </summary>
    [Fact]
    public void Leaving_the_surface_pauses_the_stroke_and_coming_back_with_the_button_held_continues_it()
    {
        using var h = Harness();
        var draw = Surface();
        h.Tick();
        Press(h, new Vector2(-500, 0));
        MoveTo(h, new Vector2(-300, 0));
        MoveTo(h, new Vector2(500, 0));
        MoveTo(h, new Vector2(800, 0));
        Assert.Equal(3, Assert.Single(draw.Strokes).PositionCount);

        MoveTo(h, new Vector2(-100, 0));

        var stroke = Assert.Single(draw.Strokes);
        Assert.Equal(4, stroke.PositionCount);
        Assert.Equal(-100f, stroke.GetPosition(3).X, 2);
    }

    /// <summary>
    /// Differs from a pause in that the button was released in between. Entering with a button
    /// pressed elsewhere must not reconnect to the finished dot, which keeps its two points.
    /// </summary>
    [Fact]
    public void A_press_that_starts_outside_begins_a_new_stroke_on_entering_instead_of_extending_the_old_one()
    {
        using var h = Harness();
        var draw = Surface();
        h.Tick();
        Press(h, new Vector2(-500, 0));
        h.Input.Release();
        h.Tick();

        Press(h, new Vector2(500, 0));
        MoveTo(h, new Vector2(-200, 0));
        MoveTo(h, new Vector2(-100, 0));

        Assert.Equal(2, draw.Strokes.Count);
        Assert.Equal(2, draw.Strokes[0].PositionCount);
        // The new stroke begins at -200, the first position inside the surface, and not at 500
        // where the button went down.
        Assert.Equal(-200f, draw.Strokes[1].GetPosition(0).X, 2);
    }

    /// <summary>
    /// Stands in for the sliding controls and records the last value it was given. State stays null
    /// until SetToggle is called, so a missing call can be told from a call with false.
    /// </summary>
    private sealed class Slide : Component, ITwoStateToggle
    {
        public bool? State { get; private set; }

        public void SetToggle(bool value) => State = value;
    }

    /// <summary>
    /// TutorialHides is a function rather than a number, so each call reads the current count of
    /// hide feedback plays.
    /// </summary>
    private sealed record Overlay(DrawOnAnythingButton Toggle, DrawOnAnythingButton UndoButton, DrawManager Draw, Slide Slide, GameObject Enable, GameObject Disable, Func<int> TutorialHides);

    /// <summary>
    /// Builds the overlay closed: the surface object is inactive until something opens it. The
    /// buttons hang on the surface's parent canvas, so they stay active while the surface is off,
    /// and they sit at x = 1500, outside the drawing area.
    /// </summary>
    private static Overlay BuildOverlay()
    {
        var draw = Surface();
        var canvas = draw.Transform.Parent!.GameObject;
        draw.GameObject.SetActive(false);
        var slide = new GameObject("Controls").AddComponent<Slide>();
        var enable = new GameObject("Enable");
        var disable = new GameObject("Disable");
        var (show, _) = Kit.CountingFeedback(canvas, "TutorialIn");
        var (hide, hides) = Kit.CountingFeedback(canvas, "TutorialOut");
        var toggle = Kit.Box(canvas, "ToggleButton", new Vector2(1500, 800), new Vector2(200, 200)).AddComponent<DrawOnAnythingButton>(b =>
        {
            b.variant = DrawOnAnythingButton.Variant.Toggle;
            b.showTutorial = true;
            b.drawManagerCanvas = draw.GameObject;
            b.drawManager = draw;
            b.transformX = slide;
            b.textEnable = enable;
            b.textDisable = disable;
            b.onShowTutorialFeedback = show;
            b.onHideTutorialFeedback = hide;
        });
        var undo = Kit.Box(canvas, "UndoButton", new Vector2(1500, 500), new Vector2(200, 200)).AddComponent<DrawOnAnythingButton>(b =>
        {
            b.variant = DrawOnAnythingButton.Variant.Undo;
            b.drawManagerCanvas = draw.GameObject;
            b.drawManager = draw;
        });
        var input = new GameObject("Input").AddComponent<PlayerInput>();
        // Undo and Reset are bound on both buttons, Toggle on the toggle button alone. The action
        // names must match those the key presses in the tests resolve to.
        input.Bind("Draw On Anything/Toggle", toggle.InputToggle);
        input.Bind("Draw On Anything/Undo", toggle.InputUndo);
        input.Bind("Draw On Anything/Reset", toggle.InputReset);
        input.Bind("Draw On Anything/Undo", undo.InputUndo);
        input.Bind("Draw On Anything/Reset", undo.InputReset);
        return new Overlay(toggle, undo, draw, slide, enable, disable, hides);
    }

    [Fact]
    public void With_the_overlay_closed_u_and_r_do_nothing_and_d_opens_it_and_hides_the_tutorial()
    {
        using var h = Harness();
        var o = BuildOverlay();
        h.Tick();
        Assert.True(o.Toggle.tutorialVisible);
        // Switches the surface on directly, without the toggle, to get one stroke while draw mode
        // itself was never entered. That stroke is what U and R must leave alone.
        o.Draw.GameObject.SetActive(true);
        Press(h, new Vector2(-500, 0));
        h.Input.Release();
        h.Tick();
        o.Draw.GameObject.SetActive(false);

        h.Input.TapKey(Key.U);
        h.Tick();
        h.Input.TapKey(Key.R);
        h.Tick(2);
        Assert.Single(o.Draw.Strokes);

        h.Input.TapKey(Key.D);
        h.Tick();
        Assert.True(o.Toggle.drawModeEnabled);
        Assert.True(o.Draw.GameObject.ActiveSelf);
        Assert.True(o.Slide.State);
        Assert.True(o.Disable.ActiveSelf);
        Assert.False(o.Enable.ActiveSelf);
        Assert.False(o.Toggle.tutorialVisible);
        Assert.False(o.Toggle.showTutorial);
        Assert.Equal(1, o.TutorialHides());

        // The same key that was ignored above now removes the stroke, because the overlay is open.
        h.Input.TapKey(Key.U);
        h.Tick(2);
        Assert.Empty(o.Draw.Strokes);

        // Closing again does not bring the hint back.
        h.Input.TapKey(Key.D);
        h.Tick();
        Assert.False(o.Draw.GameObject.ActiveSelf);
        // Switching the button off and on gives it a chance to show the tutorial again. Opening
        // the overlay cleared showTutorial, so the hint stays hidden and the hide feedback does
        // not play a second time.
        o.Toggle.GameObject.SetActive(false);
        o.Toggle.GameObject.SetActive(true);
        Assert.False(o.Toggle.tutorialVisible);
        Assert.Equal(1, o.TutorialHides());
    }

    [Fact]
    public void Toggling_resets_the_cursor()
    {
        using var h = Harness();
        var o = BuildOverlay();
        var cursor = new GameObject("Cursor").AddComponent<CursorController>();
        h.Tick();
        // Puts the cursor into a state that Toggle has to undo: a non-default type held by an
        // object id. Both must be reset, or the old holder would keep control of the cursor.
        cursor.ChangeToCursor(CursorType.Draw, 77, force: true);

        o.Toggle.Toggle();

        Assert.Equal(CursorType.Default, cursor.currentCursor);
        Assert.Null(cursor.controllingObjectInstanceId);
    }

    /// <summary>
    /// The first handler leaves buttonType at its default, which acts as undo; the second sets
    /// Clear. The three dots drop to two after the undo click and to none after the clear click,
    /// and the clicks draw nothing themselves because the buttons lie off the surface.
    /// </summary>
    [Fact]
    public void Buttons_undo_and_clear_by_click_and_a_handler_without_a_surface_hides_itself()
    {
        using var h = Harness();
        var draw = Surface();
        var canvas = draw.Transform.Parent!.GameObject;
        var undo = Kit.Box(canvas, "Undo", new Vector2(1500, 800), new Vector2(200, 200));
        undo.AddComponent<DrawButtonHandler>(b => b.drawManager = draw);
        var clear = Kit.Box(canvas, "Clear", new Vector2(1500, 500), new Vector2(200, 200));
        clear.AddComponent<DrawButtonHandler>(b =>
        {
            b.drawManager = draw;
            b.buttonType = DrawButtonHandler.ButtonType.Clear;
        });
        // No drawManager is assigned, so this handler has nothing to act on and deactivates its
        // own object by the first tick.
        var orphan = Kit.Box(canvas, "Orphan", new Vector2(1500, 200), new Vector2(200, 200));
        orphan.AddComponent<DrawButtonHandler>();
        h.Tick();
        Assert.False(orphan.ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            Press(h, new Vector2(-800 + (i * 100), 0));
            h.Input.Release();
            h.Tick();
        }

        h.ClickAt(new Vector2(1500, 800));
        Assert.Equal(2, draw.Strokes.Count);
        h.ClickAt(new Vector2(1500, 500));
        Assert.Empty(draw.Strokes);
    }
}
