/*
 * Tests the drawing overlay as the player uses it: the D key or the toggle opens it, the controls
 * slide in, drags leave strokes, and the undo button or R removes them. Overlay builds everything
 * and hands over the harness, which each test must dispose. Since the slide takes time, the tests
 * run a second of frames before they read positions or click the controls.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Testing;
using Brellin.Levels.Kit;
using Brellin.UI;
using Parts = Brellin.Game.Tests.Toolkit.Kit;

namespace Brellin.Game.Tests.Levels.Kit;

public sealed class DrawingOverlayBuilderTests
{
    /// <summary>
    /// Gives back the topmost object, so the tests can find parts by path, and ticks once so that
    /// the overlay has had a frame before its starting state is read.
    /// </summary>
    private static (EngineHarness H, DrawOnAnythingButton Toggle, GameObject Root) Overlay()
    {
        var h = Parts.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        var toggle = DrawingOverlayBuilder.Build();
        h.Tick();
        return (h, toggle, toggle.Transform.Root.GameObject);
    }

    private static void Key(EngineHarness h, Key key)
    {
        h.Input.TapKey(key);
        h.Tick();
        h.Tick();
    }

    private static float ControlsX(GameObject root) => root.Find("Controls")!.RectTransform!.AnchoredPosition.X;

    [Fact]
    public void The_hint_shows_until_the_overlay_is_first_opened_and_the_controls_slide_in_and_out_with_it()
    {
        var (h, toggle, root) = Overlay();
        using var _ = h;
        var surface = root.Find("Surface")!;
        var tutorial = root.Find("Tutorial")!;
        Assert.True(tutorial.ActiveSelf);
        Assert.False(surface.ActiveSelf);
        Assert.Equal(DrawingOverlayBuilder.ControlsOutX, ControlsX(root));

        Key(h, Engine.Input.Key.D);
        h.RunFor(1);

        Assert.True(surface.ActiveSelf);
        Assert.False(tutorial.ActiveSelf);
        // Compared to one decimal place, as the position is a float reached by a slide.
        Assert.Equal(DrawingOverlayBuilder.ControlsOutX + DrawingOverlayBuilder.SlideDistance, ControlsX(root), 1);
        Assert.True(root.Find("Toggle/LabelDone")!.ActiveSelf);
        Assert.False(root.Find("Toggle/Label")!.ActiveSelf);

        toggle.Toggle();
        h.RunFor(1);

        Assert.False(surface.ActiveSelf);
        Assert.Equal(DrawingOverlayBuilder.ControlsOutX, ControlsX(root), 1);
        // Closing must not bring the hint back; the first opening dismissed it.
        Assert.False(tutorial.ActiveSelf);
    }

    [Fact]
    public void Strokes_drawn_over_the_view_are_undone_by_the_slid_in_button_and_cleared_by_r_only_while_open()
    {
        var (h, toggle, root) = Overlay();
        using var _ = h;
        var draw = toggle.drawManager!;
        toggle.Toggle();
        h.RunFor(1);

        // Three level drags at separate heights, each of which must become one stroke.
        foreach (var y in new[] { 300f, 0f, -300f })
        {
            h.DragFromTo(new Vector2(-800, y), new Vector2(200, y));
        }

        Assert.Equal(3, draw.Strokes.Count);
        Assert.All(draw.Strokes, s => Assert.Equal(DrawingOverlayBuilder.StrokeColor, s.Color));

        // Uses the button's current position, which is right only after the slide above has
        // finished.
        h.ClickAt(root.Find("Controls/Undo")!.Transform.Position);
        Assert.Equal(2, draw.Strokes.Count);

        toggle.Toggle();
        h.RunFor(1);
        // The overlay is closed, so R must leave both strokes alone. D then reopens it, and the
        // same key clears them, which also shows that strokes outlast closing.
        Key(h, Engine.Input.Key.R);
        Assert.Equal(2, draw.Strokes.Count);

        Key(h, Engine.Input.Key.D);
        Key(h, Engine.Input.Key.R);
        Assert.Empty(draw.Strokes);
    }
}
