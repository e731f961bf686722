/*
 * Checks close-up views and the shared mouse cursor. The close-up tests open and close ZoomHandler
 * objects while a stub menu and event lists record what was called and in which order. The cursor
 * tests build a CursorController, which tracks the id of the object holding the cursor, and either
 * send it requests directly or move a simulated pointer over CursorChanger boxes. Pointer moves,
 * presses and releases take effect on the next tick, so a tick comes before the state is read.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;

namespace Brellin.Game.Tests.Toolkit;

public sealed class ZoomAndCursorTests
{
    /// <summary>
    /// Plays both the menu button and the blur, so a single list captures the order of calls across
    /// the two. It is never handed to a ZoomHandler: being in the scene is enough for it to be
    /// found.
    /// </summary>
    private sealed class Menu : Component, IMenuCornerButtons, IBackgroundBlur
    {
        public List<string> Calls { get; } = [];

        public void HideButton() => Calls.Add("hide button");

        public void ShowButton() => Calls.Add("show button");

        public void Enable() => Calls.Add("blur on");

        public void Disable() => Calls.Add("blur off");
    }

    /// <summary>
    /// Builds a close-up whose events carry its name. The active state is set before ZoomHandler is
    /// added, so the handler meets the object as a scene would have authored it.
    /// </summary>
    private static (ZoomHandler Zoom, List<string> Events) CloseUp(string name, bool authoredActive = true)
    {
        var go = new GameObject(name);
        go.SetActive(authoredActive);
        var events = new List<string>();
        var zoom = go.AddComponent<ZoomHandler>();
        zoom.onOpenCallback.AddListener(() => events.Add(name + " open"));
        zoom.onCloseCallback.AddListener(() => events.Add(name + " close"));
        return (zoom, events);
    }

    [Fact]
    public void A_close_up_authored_open_closes_quietly_at_start_and_hiding_it_again_does_nothing()
    {
        using var h = Kit.Harness();
        var menu = new GameObject("Menu").AddComponent<Menu>();
        var (zoom, events) = CloseUp("Phone");
        // The object starts active and the first tick switches it off. That start-up close raises
        // no callback and does not touch the menu, which the empty lists below confirm.
        h.Tick();
        Assert.False(zoom.GameObject.ActiveSelf);

        zoom.Hide();

        Assert.Empty(events);
        Assert.Empty(menu.Calls);
    }

    [Fact]
    public void Opening_hides_the_menu_button_and_blurs_closing_brings_them_back()
    {
        using var h = Kit.Harness();
        var menu = new GameObject("Menu").AddComponent<Menu>();
        var (zoom, events) = CloseUp("Phone");
        // Gives a feedback player together with a function that returns how often it has played.
        var (open, opens) = Kit.CountingFeedback(menu.GameObject, "Whoosh");
        zoom.onOpenFeedback = open;
        h.Tick();

        zoom.Show();
        // The second Show finds the close-up already open, so the calls, the event and the
        // feedback each have to appear once. The ticks then confirm that it stays open.
        zoom.Show();
        h.Tick(3);
        Assert.True(zoom.GameObject.ActiveSelf);
        Assert.Equal(["hide button", "blur on"], menu.Calls);
        Assert.Equal(["Phone open"], events);
        Assert.Equal(1, opens());

        // Closing undoes the two calls in the same order, button first and blur second.
        zoom.Hide();
        Assert.Equal(["hide button", "blur on", "show button", "blur off"], menu.Calls);
        Assert.Equal(["Phone open", "Phone close"], events);
    }

    [Fact]
    public void A_close_up_authored_inactive_stays_open_after_its_first_show()
    {
        using var h = Kit.Harness();
        new GameObject("Menu").AddComponent<Menu>();
        var (zoom, events) = CloseUp("Chest", authoredActive: false);
        h.Tick();

        // Here Show is what first activates the object, so start-up code that closes active
        // close-ups could run after it. Three ticks leave time for that, and the close-up still
        // has to be open.
        zoom.Show();
        h.Tick(3);

        Assert.True(zoom.IsShown);
        Assert.Equal(["Chest open"], events);
    }

    [Fact]
    public void With_two_close_ups_open_the_blur_and_button_wait_for_the_last_to_close()
    {
        using var h = Kit.Harness();
        var menu = new GameObject("Menu").AddComponent<Menu>();
        var (a, _) = CloseUp("A");
        var (b, _) = CloseUp("B");
        h.Tick();

        // A takes the open count from 0 to 1 and triggers the menu calls; B makes it 2 and adds
        // none. Hiding A drops it to 1, so nothing is restored until B brings it to 0.
        a.Show();
        b.Show();
        a.Hide();
        Assert.Equal(["hide button", "blur on"], menu.Calls);
        Assert.Equal(1, ZoomHandler.OpenCount);

        b.Hide();
        Assert.Equal(["hide button", "blur on", "show button", "blur off"], menu.Calls);
    }

    [Fact]
    public void Without_a_menu_or_blur_a_close_up_still_opens_and_closes()
    {
        using var h = Kit.Harness();
        var (zoom, events) = CloseUp("Bare");
        h.Tick();
        zoom.Show();
        zoom.Hide();
        // Asking for the buttons with no menu in the scene has to be harmless; a thrown exception
        // would fail the test, and the events stay as they were.
        zoom.ShowZoomButtons();

        Assert.Equal(["Bare open", "Bare close"], events);
    }

    /// <summary>
    /// Builds a controller with pictures for some cursor types. Rotate is left without one on
    /// purpose, since a test below relies on the fallback to the default picture.
    /// </summary>
    private static CursorController Controller()
    {
        var go = new GameObject("Cursor");
        return go.AddComponent<CursorController>(c =>
        {
            c.cursorDefault = Sprite.CreatePlaceholder("default");
            c.cursorPush = Sprite.CreatePlaceholder("push");
            c.cursorPushHotspot = new Vector2(4, 2);
            c.cursorGrabbing = Sprite.CreatePlaceholder("grabbing");
            c.cursorPushing = Sprite.CreatePlaceholder("pushing");
        });
    }

    // holder: the id holding the cursor before the request (0 = nobody); "to" = Push, "default" = back to default.
    [Theory]
    [InlineData(0, 5, false, "to", true)]
    [InlineData(5, 5, false, "to", true)]
    [InlineData(7, 5, false, "to", false)]
    [InlineData(7, 5, true, "to", true)]
    [InlineData(7, 5, false, "default", false)]
    [InlineData(7, 5, true, "default", true)]
    [InlineData(5, 5, false, "default", true)]
    public void A_request_applies_when_forced_free_or_from_the_holder(int holder, int requester, bool force, string request, bool applied)
    {
        using var h = Kit.Harness();
        var controller = Controller();
        // A holder is installed by a forced request for Grab. Grab differs from both Push and
        // Default, so a refused request can be told from an applied one.
        if (holder != 0)
        {
            controller.ChangeToCursor(CursorType.Grab, holder, force: true);
        }

        var before = controller.currentCursor;
        if (request == "to")
        {
            controller.ChangeToCursor(CursorType.Push, requester, force);
        }
        else
        {
            controller.ChangeToDefault(requester, force);
        }

        // A refused request leaves type and holder alone: 5 asking unforced while 7 holds keeps
        // Grab and 7. When forced, "to" gives Push and 5, and "default" gives Default and no
        // holder.
        var expected = applied ? (request == "to" ? CursorType.Push : CursorType.Default) : before;
        Assert.Equal(expected, controller.currentCursor);
        Assert.Equal(applied ? (request == "to" ? requester : null) : (holder == 0 ? null : holder), controller.controllingObjectInstanceId);
    }

    [Fact]
    public void Reset_returns_to_default_whoever_holds_the_cursor_and_the_image_follows_the_type()
    {
        using var h = Kit.Harness();
        var controller = Controller();
        controller.ChangeToCursor(CursorType.Push, 9, force: true);
        var cursor = controller.GetComponent<SoftwareCursor>()!;
        Assert.Equal("push", cursor.Image!.Name);
        Assert.Equal(new Vector2(4, 2), cursor.Hotspot);

        // No rotate image: the default picture stands in.
        controller.ChangeToCursor(CursorType.Rotate, 9, force: false);
        Assert.Equal("default", cursor.Image!.Name);

        // Reset takes no requester id, so it succeeds although 9 still holds the cursor, and it
        // clears the holder as well.
        CursorController.Reset();
        Assert.Equal(CursorType.Default, controller.currentCursor);
        Assert.Null(controller.controllingObjectInstanceId);
    }

    /// <summary>
    /// Listing the interface again lets this class supply its own IsMobile, so callers going
    /// through IPlatformServices get true while the other members still come from the headless base
    /// class.
    /// </summary>
    private sealed class MobilePlatform : Brellin.Engine.Platform.HeadlessPlatformServices, Brellin.Engine.Platform.IPlatformServices
    {
        bool Brellin.Engine.Platform.IPlatformServices.IsMobile => true;
    }

    [Fact]
    public void Phones_and_tablets_have_no_cursor_and_every_request_does_nothing()
    {
        // The local player is static and can outlast the test that set it, so it is cleared before
        // this engine starts.
        Player.localPlayer = null;
        using var h = new EngineHarness(o => o.Platform = new MobilePlatform());
        var controller = Controller();

        // Force wins over any holder in the rows above, so if even forced requests change nothing,
        // the mobile platform is the reason.
        controller.ChangeToCursor(CursorType.Push, 5, force: true);
        controller.ChangeToDefault(5, force: true);
        CursorController.Reset();

        Assert.Equal(CursorType.Default, controller.currentCursor);
        Assert.Null(controller.controllingObjectInstanceId);
        // On other platforms the controller comes with a SoftwareCursor, which the reset test
        // reads; here none is added.
        Assert.Null(controller.GetComponent<SoftwareCursor>());
    }

    /// <summary>
    /// Makes a 400 x 400 hover target, reaching 200 units to each side of its position, and records
    /// when hovering starts and ends.
    /// </summary>
    private static (CursorChanger Changer, List<string> Events) Changer(GameObject canvas, string name, Vector2 position, bool press = false, bool drag = false)
    {
        var go = Kit.Box(canvas, name, position, new Vector2(400, 400));
        var events = new List<string>();
        var changer = go.AddComponent<CursorChanger>(c =>
        {
            c.changeCursorOnPress = press;
            c.changeCursorOnDrag = drag;
        });
        changer.onHoverStart.AddListener(() => events.Add("start"));
        changer.onHoverEnd.AddListener(() => events.Add("end"));
        return (changer, events);
    }

    [Fact]
    public void Hovering_asks_for_the_hover_cursor_and_leaving_gives_it_back()
    {
        using var h = Kit.Harness();
        var controller = Controller();
        var canvas = Kit.Canvas();
        var (changer, events) = Changer(canvas, "Button", Vector2.Zero);
        h.Tick();

        h.MovePointerTo(Vector2.Zero);
        h.Tick();
        Assert.Equal(CursorType.Push, controller.currentCursor);
        // The changer identifies itself to the controller by its GameObject's instance id, the
        // same id that later lets it give the cursor back.
        Assert.Equal(changer.GameObject.InstanceId, controller.controllingObjectInstanceId);

        h.MovePointerTo(new Vector2(1000, 0));
        h.Tick();
        Assert.Equal(CursorType.Default, controller.currentCursor);
        Assert.Equal(["start", "end"], events);
    }

    [Fact]
    public void A_drag_that_ends_outside_returns_to_default_and_ends_the_hover_once()
    {
        using var h = Kit.Harness();
        var controller = Controller();
        var canvas = Kit.Canvas();
        var (changer, events) = Changer(canvas, "Piece", Vector2.Zero, press: true, drag: true);
        changer.AddDragTarget();
        h.Tick();

        h.MovePointerTo(Vector2.Zero);
        h.Tick();
        h.Input.Press();
        h.Tick();
        Assert.Equal(CursorType.Pushing, controller.currentCursor);
        // At x = 300 the pointer has already left the box, whose edge is at 200, but the drag has
        // begun, so Grabbing replaces Pushing and stays however far the pointer goes.
        h.MovePointerTo(new Vector2(300, 0));
        h.Tick();
        Assert.Equal(CursorType.Grabbing, controller.currentCursor);
        h.MovePointerTo(new Vector2(1500, 0));
        h.Tick();
        Assert.Equal(CursorType.Grabbing, controller.currentCursor);

        // Released away from the box, the cursor goes to Default rather than to the hover cursor.
        // Leaving and releasing could each end the hover, so the event list checks for a single
        // "end".
        h.Input.Release();
        h.Tick();

        Assert.Equal(CursorType.Default, controller.currentCursor);
        Assert.Equal(["start", "end"], events);
        Assert.False(changer.isDragging || changer.isPressing || changer.isHovering);
    }

    [Fact]
    public void A_pressed_object_keeps_the_cursor_while_the_pointer_crosses_another_one()
    {
        using var h = Kit.Harness();
        var controller = Controller();
        var canvas = Kit.Canvas();
        // The boxes cover x from -500 to -100 and from 100 to 500, so they do not touch and the
        // pointer is over one at a time.
        var (a, _) = Changer(canvas, "A", new Vector2(-300, 0), press: true);
        var (b, _) = Changer(canvas, "B", new Vector2(300, 0));
        h.Tick();

        h.MovePointerTo(new Vector2(-300, 0));
        h.Tick();
        h.Input.Press();
        h.Tick();
        // B's hover request comes while A holds the cursor and is not forced, so it is refused and
        // A keeps both the picture and the id.
        h.MovePointerTo(new Vector2(300, 0));
        h.Tick();
        Assert.Equal(CursorType.Pushing, controller.currentCursor);
        Assert.Equal(a.GameObject.InstanceId, controller.controllingObjectInstanceId);

        // The release frees the cursor, but B's refused request was not remembered, so the result
        // is Default even with the pointer over B.
        h.Input.Release();
        h.Tick();
        Assert.Equal(CursorType.Default, controller.currentCursor);

        // The next move over B asks again and gets it.
        h.MovePointerTo(new Vector2(320, 10));
        h.Tick();
        Assert.Equal(CursorType.Push, controller.currentCursor);
        Assert.Equal(b.GameObject.InstanceId, controller.controllingObjectInstanceId);
    }

    [Fact]
    public void Switching_off_a_hovered_object_gives_the_cursor_back()
    {
        using var h = Kit.Harness();
        var controller = Controller();
        var canvas = Kit.Canvas();
        var (changer, events) = Changer(canvas, "Lamp", Vector2.Zero);
        h.Tick();
        h.MovePointerTo(Vector2.Zero);
        h.Tick();

        // Deactivation has to release the cursor and end the hover by itself: no tick runs before
        // the checks.
        changer.GameObject.SetActive(false);

        Assert.Equal(CursorType.Default, controller.currentCursor);
        Assert.Equal(["start", "end"], events);
        // The pointer has not moved, yet coming back active does not restore the earlier hover.
        changer.GameObject.SetActive(true);
        Assert.False(changer.isHovering);
    }
}

internal static class DragTargetExtensions
{
    /// <summary>
    /// The empty handler is enough, because what counts is that the object carries an IDragHandler.
    /// </summary>
    private sealed class DragTarget : Component, Brellin.Engine.Input.IDragHandler
    {
        public void OnDrag(Brellin.Engine.Input.PointerEventData eventData)
        {
        }
    }

    /// <summary>Makes the object draggable, so the router sends it begin and end drag.</summary>
    public static void AddDragTarget(this CursorChanger changer) => changer.GameObject.AddComponent<DragTarget>();
}
