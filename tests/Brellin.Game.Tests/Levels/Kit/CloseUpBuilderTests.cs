/*
 * Tests the close-ups made by CloseUpBuilder: when they open and close, which clicks they let
 * through, and which blur covers the room. Build sets up a canvas, a close-up and one clickable
 * item whose clicks go into a list. The tests tick once after building, call Show, and then act
 * through simulated clicks or direct calls.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.UI;
using Parts = Brellin.Game.Tests.Toolkit.Kit;
using Brellin.Levels.Kit;
using Brellin.Scenes;

namespace Brellin.Game.Tests.Levels.Kit;

public sealed class CloseUpBuilderTests
{
    // A close-up over a room: a framed panel in the middle with one clickable thing on it.
    private static (ZoomHandler Zoom, GameObject Panel, List<string> Clicks) Build(CloseUpLook look)
    {
        var canvas = Parts.Canvas();
        var clicks = new List<string>();
        var zoom = CloseUpBuilder.Build("CloseUp", canvas, look, out var panel);
        // At 200 by 200 around the panel's centre, the item covers 100 units to each side, which
        // leaves bare panel around it for the click tests.
        var item = Parts.Box(panel, "Item", new Vector2(0, 0), new Vector2(200, 200));
        item.AddComponent<BrellinButton>().OnButtonClick.AddListener(() => clicks.Add("item"));
        return (zoom, panel, clicks);
    }

    /// <summary>
    /// Null when the look asked for no blur, as there is then no child of that name.
    /// </summary>
    private static BlurLayer? Blur(ZoomHandler zoom) => zoom.GameObject.Find("Blur")?.GetComponent<BlurLayer>();

    [Fact]
    public void Opening_blurs_the_room_behind_and_closing_stops_it()
    {
        using var h = Parts.Harness();
        var (zoom, _, _) = Build(new CloseUpLook { PanelSize = new Vector2(1200, 900) });
        h.Tick();
        var blur = Blur(zoom);
        Assert.NotNull(blur);
        Assert.False(blur.IsActiveAndEnabled);

        zoom.Show();
        Assert.True(blur.IsActiveAndEnabled);
        // Index 0 places the blur before its siblings, so it lies behind the close-up's own panel.
        Assert.Equal(0, zoom.GameObject.Find("Blur")!.Transform.GetSiblingIndex());

        zoom.Hide();
        Assert.False(blur.Enabled);
    }

    /// <summary>
    /// Points count from the centre. A 1200 by 900 panel reaches 600 across and 450 up, so (1700,
    /// 900) is beside it, while (500, 400) is on it but outside the item's 100.
    /// </summary>
    [Theory]
    [InlineData(1700f, 900f, false)] // beside the panel: closes
    [InlineData(500f, 400f, true)]   // on the panel, off its content: stays open
    [InlineData(0f, 0f, true)]       // on the content: stays open, the content takes the click
    public void A_click_beside_the_panel_closes_the_close_up_and_one_on_it_does_not(float x, float y, bool staysOpen)
    {
        using var h = Parts.Harness();
        // The window reaches 1920 by 1080 from its centre, so the point at (1700, 900) still lies
        // inside it.
        h.Input.WindowSize = new Vector2(3840, 2160);
        var (zoom, _, clicks) = Build(new CloseUpLook { PanelSize = new Vector2(1200, 900) });
        h.Tick();
        zoom.Show();
        h.Tick();

        h.ClickAt(new Vector2(x, y));

        Assert.Equal(staysOpen, zoom.IsShown);
        // Only the row with x = 0 hits the item; the other two must leave the list empty.
        Assert.Equal(x == 0f ? ["item"] : Array.Empty<string>(), clicks);
    }

    [Fact]
    public void A_look_may_keep_the_close_up_open_on_a_click_beside_it_and_leave_the_room_sharp()
    {
        using var h = Parts.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        var (zoom, _, _) = Build(new CloseUpLook { PanelSize = new Vector2(1200, 900), CloseOnClickBeside = false, Blur = false });
        h.Tick();
        zoom.Show();
        h.Tick();

        // The same point closes a close-up with the default look, so staying open here is due to
        // CloseOnClickBeside.
        h.ClickAt(new Vector2(1700, 900));

        Assert.True(zoom.IsShown);
        Assert.Null(Blur(zoom));
    }

    [Fact]
    public void The_close_button_is_a_brellin_button_that_closes_it()
    {
        using var h = Parts.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        var (zoom, _, _) = Build(new CloseUpLook { PanelSize = new Vector2(1200, 900) });
        h.Tick();
        zoom.Show();
        h.Tick();

        zoom.zoomButtons!.GetComponent<BrellinButton>()!.Click();

        Assert.False(zoom.IsShown);
    }

    [Fact]
    public void A_scene_set_blur_given_by_the_caller_wins_over_the_close_ups_own()
    {
        using var h = Parts.Harness();
        var other = new GameObject("SceneBlur").AddComponent<CloseUpBlur>();
        // The last argument sets the caller's blur while the close-up is being built. The
        // builder's own layer still exists afterwards but must stay off, or the room would be
        // blurred twice.
        var zoom = CloseUpBuilder.Build("CloseUp", Parts.Canvas(), new CloseUpLook(), out _, z => z.backgroundBlur = other);
        h.Tick();

        zoom.Show();

        Assert.True(other.IsOn);
        Assert.False(Blur(zoom)!.Enabled);
    }
}
