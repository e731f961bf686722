/*
 * Exercises pointer hit testing and event dispatch, from simulated input to handler calls. A test
 * builds boxes and interface rectangles, moves and presses the pointer, and lets _h.Tick turn that
 * input into events. Handlers components write name:Event into the shared _journal, so its order
 * is the order of delivery across objects. Tests that assert only later events place the pointer
 * first and call ClearAfterSettling before pressing. The harness helpers take world units while
 * _h.Input.MovePointer takes pixels, and one pixel is two units here.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Physics;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public sealed class PointerTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Journals each event and can run a test's own action for some of them. The entry is written
    /// before the action runs, so anything the action causes is listed after it.
    /// </summary>
    private sealed class Handlers : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
        IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public List<string> Journal { get; set; } = [];

        public Action<PointerEventData>? Down { get; set; }

        public Action<PointerEventData>? BeginDrag { get; set; }

        public Action<PointerEventData>? EndDrag { get; set; }

        public Action<PointerEventData>? Dropped { get; set; }

        public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}:Enter");

        public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}:Exit");

        public void OnPointerDown(PointerEventData e)
        {
            Journal.Add($"{Name}:Down");
            Down?.Invoke(e);
        }

        public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}:Up");

        public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}:Click");

        public void OnBeginDrag(PointerEventData e)
        {
            Journal.Add($"{Name}:BeginDrag");
            BeginDrag?.Invoke(e);
        }

        public void OnDrag(PointerEventData e)
        {
            Journal.Add($"{Name}:Drag");
            // Adding the world-unit delta makes the object follow the pointer, so a test that
            // drags a Box with handlers also moves its collider.
            Transform.Position += e.Delta;
        }

        public void OnEndDrag(PointerEventData e)
        {
            Journal.Add($"{Name}:EndDrag");
            EndDrag?.Invoke(e);
        }

        public void OnDrop(PointerEventData e)
        {
            Journal.Add($"{Name}:Drop<{e.PointerDrag?.Name}");
            Dropped?.Invoke(e);
        }
    }

    private sealed class SortKey : Component, IPointerSortKey
    {
        public int SortingOrder { get; set; }
    }

    private sealed class UiTarget : Component, IRaycastTarget
    {
        public bool RaycastTarget { get; set; } = true;
    }

    /// <summary>
    /// Refuses every world point, so a rectangle carrying it is passed over while the filter is
    /// enabled.
    /// </summary>
    private sealed class BlocksNothing : Component, IRaycastFilter
    {
        public bool AllowsRaycast(Vector2 worldPoint) => false;
    }

    /// <summary>
    /// Builds a square collider centred on position, so the default size of 100 reaches 50 units
    /// each way. With handlers false the box can be hit but handles nothing itself, which leaves
    /// the events to an ancestor.
    /// </summary>
    private GameObject Box(string name, Vector2 position, float size = 100, int order = 0, int layer = 0, Transform? parent = null, bool handlers = true)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(size));
        if (order != 0)
        {
            go.AddComponent<SortKey>(s => s.SortingOrder = order);
        }

        if (handlers)
        {
            go.AddComponent<Handlers>(x => x.Journal = _journal);
        }

        return go;
    }

    private GameObject UiRect(string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, isUi: true);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = position;
        go.AddComponent<UiTarget>();
        go.AddComponent<Handlers>(x => x.Journal = _journal);
        return go;
    }

    /// <summary>
    /// The tick delivers the Enter for wherever the pointer already rests; dropping it lets a test
    /// assert only what its own input causes.
    /// </summary>
    private void ClearAfterSettling()
    {
        _h.Tick();
        _journal.Clear();
    }

    [Fact]
    public void The_collider_with_the_higher_sort_key_wins_and_ties_go_to_the_later_object()
    {
        Box("low", Vector2.Zero, order: 1);
        Box("high", Vector2.Zero, order: 5);
        Box("later-but-lower", Vector2.Zero, order: 2);
        Assert.Equal("high", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);

        // Same order as high, so creation order decides and the newer box wins.
        Box("tie-later", Vector2.Zero, order: 5);
        Assert.Equal("tie-later", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);

        var hits = Physics2D.Raycast(Vector2.Zero);
        Assert.Equal(["tie-later", "high", "later-but-lower", "low"], hits.Select(x => x.GameObject.Name));
    }

    [Fact]
    public void Ui_rectangles_are_above_world_colliders_and_the_later_ui_wins()
    {
        // Half sizes are 200, 100 and 25 units: (80, 80) misses the button but lies on the panel,
        // and (0, 150) misses the panel but lies on the world box. An order of 100 does not lift
        // the box above the interface.
        Box("world", Vector2.Zero, size: 400, order: 100);
        UiRect("panel", Vector2.Zero, new Vector2(200, 200));
        UiRect("button", Vector2.Zero, new Vector2(50, 50));

        Assert.Equal("button", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);
        Assert.Equal("panel", _h.Engine.Pointer.HitTest(new Vector2(80, 80)).GameObject!.Name);
        var below = _h.Engine.Pointer.HitTest(new Vector2(0, 150));
        Assert.False(below.IsUi);
        Assert.Equal("world", below.GameObject!.Name);
    }

    [Fact]
    public void Ui_without_raycast_target_or_under_a_blocking_filter_is_skipped()
    {
        Box("world", Vector2.Zero);
        var panel = UiRect("panel", Vector2.Zero, new Vector2(200, 200));
        panel.GetComponent<UiTarget>()!.RaycastTarget = false;
        Assert.Equal("world", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);

        panel.GetComponent<UiTarget>()!.RaycastTarget = true;
        var filter = panel.AddComponent<BlocksNothing>();
        Assert.Equal("world", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);
        filter.Enabled = false;
        Assert.Equal("panel", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);
    }

    [Fact]
    public void Enter_and_exit_come_in_pairs_as_the_pointer_moves_across_objects()
    {
        Box("a", new Vector2(-500, 0));
        Box("b", new Vector2(500, 0));
        _h.MovePointerTo(new Vector2(0, 800));
        ClearAfterSettling();

        // One tick per stop, since events are worked out during a tick. The last stop, x = 0, is
        // 450 units from the edge of either box and gives b its Exit.
        foreach (var x in new[] { -500f, 500f, 0f })
        {
            _h.MovePointerTo(new Vector2(x, 0));
            _h.Tick();
        }

        Assert.Equal(["a:Enter", "a:Exit", "b:Enter", "b:Exit"], _journal);
    }

    [Fact]
    public void Moving_between_children_of_a_hovered_parent_does_not_exit_the_parent()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<Handlers>(x => x.Journal = _journal);
        // The children span x -110 to -10 and 10 to 110 and have no handlers, so both resolve to
        // the parent. Crossing over changes the collider that is hit but not the hovered handler.
        Box("left", new Vector2(-60, 0), parent: parent.Transform, handlers: false);
        Box("right", new Vector2(60, 0), parent: parent.Transform, handlers: false);
        _h.MovePointerTo(new Vector2(0, 800));
        ClearAfterSettling();

        _h.MovePointerTo(new Vector2(-60, 0));
        _h.Tick();
        _h.MovePointerTo(new Vector2(60, 0));
        _h.Tick();
        _h.MovePointerTo(new Vector2(0, 800));
        _h.Tick();

        Assert.Equal(["parent:Enter", "parent:Exit"], _journal);
    }

    [Fact]
    public void A_press_and_release_in_place_is_a_click()
    {
        Box("button", Vector2.Zero);
        _h.MovePointerTo(Vector2.Zero);
        ClearAfterSettling();

        _h.Input.Press();
        _h.Tick();
        _h.Input.Release();
        _h.Tick();

        Assert.Equal(["button:Down", "button:Up", "button:Click"], _journal);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void Moving_past_the_drag_threshold_turns_the_press_into_a_drag_instead_of_a_click(float pixels, bool drags)
    {
        // The box reaches 200 units, or 100 pixels, each way, so even the 40 pixel move stays on
        // it. The cases 9 and 10 pin the limit: a move of exactly 10 pixels already drags.
        Box("piece", Vector2.Zero, size: 400);
        _h.MovePointerTo(Vector2.Zero);
        ClearAfterSettling();
        var start = _h.Input.PointerPosition;

        _h.Input.Press();
        _h.Tick();
        _h.Input.MovePointer(start + new Vector2(pixels, 0));
        _h.Tick();
        _h.Input.Release();
        _h.Tick();

        if (drags)
        {
            // The piece is still under the pointer, so it also receives the drop.
            Assert.Equal(["piece:Down", "piece:BeginDrag", "piece:Drag", "piece:Up", "piece:Drop<piece", "piece:EndDrag"], _journal);
        }
        else
        {
            Assert.Equal(["piece:Down", "piece:Up", "piece:Click"], _journal);
        }
    }

    [Fact]
    public void Dragged_objects_follow_the_pointer_in_world_units()
    {
        var piece = Box("piece", Vector2.Zero, size: 200);
        // The deltas must add up to the whole way, including the stretch that first passed the
        // threshold; otherwise the piece would lag behind the pointer. The tolerance below allows
        // for rounding in the sums.
        _h.DragFromTo(Vector2.Zero, new Vector2(300, -100), steps: 4);

        Assert.True(Vector2.Distance(new Vector2(300, -100), piece.Transform.Position) < 0.01f, piece.Transform.Position.ToString());
    }

    [Fact]
    public void A_drop_reaches_the_target_under_the_pointer_while_the_dragged_collider_is_off()
    {
        var zone = Box("zone", new Vector2(600, 0), size: 300, order: 0);
        var piece = Box("piece", Vector2.Zero, size: 200, order: 10);
        var handlers = piece.GetComponent<Handlers>()!;
        var collider = piece.GetComponent<BoxCollider2D>()!;
        // With its collider on, the piece would follow the pointer, cover the zone with its order
        // of 10 and take the drop itself.
        handlers.BeginDrag = _ => collider.Enabled = false;
        handlers.EndDrag = _ => collider.Enabled = true;
        _h.MovePointerTo(Vector2.Zero);
        ClearAfterSettling();

        _h.DragFromTo(Vector2.Zero, new Vector2(600, 0));

        // Drag, Enter and Exit entries are not the point here and are left out. The colon in :Drag
        // matters: piece:BeginDrag does not end with it and stays in.
        var tail = _journal.Where(e => !e.EndsWith(":Drag", StringComparison.Ordinal) && !e.Contains("Enter", StringComparison.Ordinal) && !e.Contains("Exit", StringComparison.Ordinal)).ToList();
        Assert.Equal(["piece:Down", "piece:BeginDrag", "piece:Up", "zone:Drop<piece", "piece:EndDrag"], tail);
        Assert.True(collider.Enabled);
        // After the drop the zone spans x 450 to 750 and the piece 500 to 700, so 740 finds the
        // zone alone and 600 finds the piece on top again.
        Assert.Same(zone, _h.Engine.Pointer.HitTest(new Vector2(740, 0)).GameObject);
        Assert.Same(piece, _h.Engine.Pointer.HitTest(new Vector2(600, 0)).GameObject);
    }

    [Fact]
    public void Drag_deltas_point_the_same_way_in_pixels_and_world_units()
    {
        var piece = Box("piece", Vector2.Zero, size: 400);
        var deltas = new List<(Vector2 Pixels, Vector2 World, float Height)>();
        piece.AddComponent<DeltaRecorder>(r => r.Deltas = deltas);
        _h.MovePointerTo(Vector2.Zero);
        ClearAfterSettling();
        var start = _h.Input.PointerPosition;

        _h.Input.Press();
        _h.Tick();
        _h.Input.MovePointer(start + new Vector2(30, -20));
        _h.Tick();

        var (pixels, world, height) = Assert.Single(deltas);
        // Input y grows downwards and delta y upwards, so a move of (30, -20) arrives as (30, 20).
        // World units are twice that, because 1080 pixels show 2160 units.
        Assert.Equal(new Vector2(30, 20), pixels);
        Assert.Equal(new Vector2(60, 40), world);
        Assert.Equal(1080f, height);
    }

    private sealed class DeltaRecorder : Component, IDragHandler
    {
        public List<(Vector2, Vector2, float)> Deltas { get; set; } = [];

        public void OnDrag(PointerEventData e) => Deltas.Add((e.PixelDelta, e.Delta, e.PressCameraPixelHeight));
    }

    [Fact]
    public void A_click_handler_that_hides_its_own_object_ends_the_press_cleanly()
    {
        var button = Box("button", Vector2.Zero);
        button.AddComponent<HideOnClick>();
        _h.ClickAt(Vector2.Zero);
        Assert.False(button.ActiveInHierarchy);
        _h.Tick();

        button.SetActive(true);
        _h.Tick();

        // Hiding brings no Exit entry, yet the hover is forgotten: the pointer has not moved, and
        // the object still gets a new Enter once it is active again.
        Assert.Equal(["button:Enter", "button:Down", "button:Up", "button:Click", "button:Enter"], _journal);
    }

    private sealed class HideOnClick : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => GameObject.SetActive(false);
    }

    [Fact]
    public void A_drag_forced_at_press_time_ends_and_drops_even_without_movement()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<Handlers>(x => x.Journal = _journal);
        var piece = Box("piece", Vector2.Zero, size: 200, parent: zone.Transform);
        piece.GetComponent<Handlers>()!.Down = e => e.BeginDragNow();
        _h.MovePointerTo(Vector2.Zero);
        ClearAfterSettling();

        _h.Input.Press();
        _h.Tick();
        _h.Input.Release();
        _h.Tick();

        // There is no Drag entry because nothing moved, and the Click still comes although a drag
        // was under way. The drop goes to the piece, the nearest drop handler under the pointer,
        // and not on to its parent zone.
        Assert.Equal(["piece:Down", "piece:BeginDrag", "piece:Up", "piece:Click", "piece:Drop<piece", "piece:EndDrag"], _journal);
    }

    [Fact]
    public void A_click_goes_to_the_click_handler_even_when_a_child_takes_the_down()
    {
        var button = new GameObject("button");
        button.AddComponent<ClickOnly>(c => c.Journal = _journal);
        // The face is what the pointer hits, but it handles only the down. The click handler is
        // looked up separately and found on the button above it.
        var face = Box("face", Vector2.Zero, parent: button.Transform, handlers: false);
        face.AddComponent<DownOnly>(d => d.Journal = _journal);

        _h.ClickAt(Vector2.Zero);

        Assert.Equal(["face:Down", "button:Click"], _journal);
    }

    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string> Journal { get; set; } = [];

        public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}:Click");
    }

    private sealed class DownOnly : Component, IPointerDownHandler
    {
        public List<string> Journal { get; set; } = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}:Down");
    }

    private sealed class BrokenTarget : Component, IRaycastTarget
    {
        public bool RaycastTarget => throw new InvalidOperationException("broken target");
    }

    [Fact]
    public void A_throwing_raycast_target_is_logged_and_the_frame_goes_on()
    {
        new GameObject("broken", isUi: true).AddComponent<BrokenTarget>();
        var probe = new GameObject("probe").AddComponent<Probe>();

        // The hit test of each tick meets the throwing property; two probe updates after two ticks
        // show that neither frame was cut short.
        _h.Tick(2);

        Assert.Equal(2, probe.Updates);
        Assert.True(_h.Log.Contains(Diagnostics.LogLevel.Error, "broken target"));
    }

    [Fact]
    public void Without_the_threshold_a_drag_begins_on_the_first_movement()
    {
        var piece = Box("piece", Vector2.Zero, size: 400);
        // The handler runs during the press, before any movement, so the flag is set in time. A
        // move of one pixel then starts a drag that would otherwise need ten.
        piece.GetComponent<Handlers>()!.Down = e => e.UseDragThreshold = false;
        _h.MovePointerTo(Vector2.Zero);
        ClearAfterSettling();
        var start = _h.Input.PointerPosition;

        _h.Input.Press();
        _h.Tick();
        _h.Input.MovePointer(start + new Vector2(1, 0));
        _h.Tick();

        Assert.Equal(["piece:Down", "piece:BeginDrag", "piece:Drag"], _journal);
    }

    [Fact]
    public void Releasing_over_another_object_sends_up_to_the_pressed_one_and_no_click()
    {
        Box("a", new Vector2(-500, 0));
        var b = Box("b", new Vector2(500, 0));
        b.GetComponent<Handlers>()!.Enabled = true;
        _h.MovePointerTo(new Vector2(-500, 0));
        ClearAfterSettling();

        _h.Input.Press();
        _h.Tick();
        // The move is 1000 units, so a is dragged and its handler carries it along to x 500. Both
        // boxes have equal order there, and b, created later, lies on top at the release.
        _h.MovePointerTo(new Vector2(500, 0));
        _h.Tick();
        _h.Input.Release();
        _h.Tick();

        Assert.DoesNotContain(_journal, e => e.EndsWith(":Click", StringComparison.Ordinal));
        Assert.Contains("a:Up", _journal);
        Assert.DoesNotContain("b:Up", _journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        var card = new GameObject("card");
        card.AddComponent<Handlers>(x => x.Journal = _journal);
        // This level has neither collider nor handler; the search has to pass through it on the
        // way from face up to card.
        var middle = new GameObject("middle", card.Transform);
        Box("face", Vector2.Zero, parent: middle.Transform, handlers: false);

        _h.ClickAt(Vector2.Zero);

        Assert.Equal(["card:Enter", "card:Down", "card:Up", "card:Click"], _journal);
    }

    [Fact]
    public void The_cameras_event_mask_hides_colliders_on_other_layers()
    {
        var cameraObject = new GameObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        Box("under", Vector2.Zero, layer: 0);
        Box("over", Vector2.Zero, order: 5, layer: 3);

        Assert.Equal("over", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);
        camera.EventMask = LayerMask.FromLayers(0);
        Assert.Equal("under", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);
        // Physics2D.Raycast goes by the mask passed to it: layer 3 is found here while the
        // camera's mask still shuts it out.
        Assert.Equal(["over"], Physics2D.Raycast(Vector2.Zero, LayerMask.FromLayers(3)).Select(x => x.GameObject.Name));
    }

    [Fact]
    public void Colliders_of_inactive_objects_and_disabled_colliders_are_not_hit()
    {
        var a = Box("a", Vector2.Zero);
        a.SetActive(false);
        var b = Box("b", Vector2.Zero);
        b.GetComponent<BoxCollider2D>()!.Enabled = false;

        Assert.False(_h.Engine.Pointer.HitTest(Vector2.Zero).IsValid);
        a.SetActive(true);
        Assert.Equal("a", _h.Engine.Pointer.HitTest(Vector2.Zero).GameObject!.Name);
    }

    [Fact]
    public void A_focused_text_field_loses_focus_when_the_pointer_presses_elsewhere()
    {
        var field = UiRect("field", Vector2.Zero, new Vector2(300, 80)).AddComponent<TextInputField>();
        _h.ClickAt(Vector2.Zero);
        Assert.True(field.IsFocused);
        Assert.True(Keyboard.IsTextInputFocused);

        // The field reaches 150 by 40 units from its centre, so this press lands on empty space;
        // focus must go even though no other object takes it.
        _h.ClickAt(new Vector2(900, 900));
        Assert.False(field.IsFocused);
    }
}
