/*
 * Process handles one frame: it converts the pointer position to world space, finds the object
 * under it with HitTest, copies the result into one PointerEventData per button, then updates
 * hover, scrolling and finally press, move and release for each button. Those event objects carry
 * a press from frame to frame until Release clears it. FindHandler picks the object that receives
 * an event, Each calls the matching components on it, and Bubble joins the two. UI targets are
 * considered only between RegisterUiTarget and UnregisterUiTarget, while colliders come from the
 * engine's physics world.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Physics;

namespace Brellin.Engine.Input;

/// <summary>
/// Turns raw pointer input into handler calls on the topmost object under the pointer. UI
/// rectangles with raycast targets sit above world colliders; among UI the later one in
/// hierarchy order wins; among colliders the highest sort key, then the later in hierarchy order.
/// Events go to the nearest object, walking up from the hit, that has a handler for them.
/// Release order: up, click, drop, end drag. A press that became a drag by moving past the
/// threshold never clicks.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>
    /// The constructor fills _data in this order and GetEventData indexes it by the enum's numeric
    /// value, so the order here has to match those values.
    /// </summary>
    private static readonly PointerButton[] Buttons = [PointerButton.Left, PointerButton.Right, PointerButton.Middle];

    private readonly Engine _engine;
    private readonly PointerEventData[] _data;
    /// <summary>
    /// The hovered object followed by its ancestors, as of the last UpdateHover. Comparing it with
    /// _newChain yields the exits and enters.
    /// </summary>
    private readonly List<GameObject> _hoverChain = [];
    private readonly List<GameObject> _newChain = [];
    private readonly List<IRaycastTarget> _uiTargets = [];
    private Vector2 _lastScreen;
    /// <summary>
    /// Whether the previous frame had a pointer. If not, _lastScreen is no usable starting point
    /// and Process reports a zero delta instead of a jump.
    /// </summary>
    private bool _hadPointer;

    internal PointerRouter(Engine engine)
    {
        _engine = engine;
        _data = new PointerEventData[Buttons.Length];
        for (var i = 0; i < Buttons.Length; i++)
        {
            _data[i] = new PointerEventData(Buttons[i]);
        }
    }

    /// <summary>Pointer travel in window pixels before a press becomes a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>False stops all pointer routing (e.g. while a blocking transition runs).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The object the pointer is over, as of this frame.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>
    /// Keeps its last value while Enabled is false, because Process returns before updating it.
    /// </summary>
    public Vector2 WorldPosition { get; private set; }

    public PointerEventData GetEventData(PointerButton button) => _data[(int)button];

    internal void RegisterUiTarget(IRaycastTarget target) => _uiTargets.Add(target);

    internal void UnregisterUiTarget(IRaycastTarget target) => _uiTargets.Remove(target);

    /// <summary>The topmost pointer target at a world point (UI first, then colliders in the camera's event mask).</summary>
    public PointerHit HitTest(Vector2 world)
    {
        // A UI hit ends the search even if nothing on that object handles pointer events, so UI
        // shields the colliders behind it.
        var ui = TopmostUi(world);
        if (ui != null)
        {
            return new PointerHit(ui, true, world);
        }

        // -1 has all 32 bits set, so without a main camera colliders on any layer can be hit.
        var mask = Camera.Main?.EventMask ?? -1;
        // TopmostAt finds a winner without building a list but does not consult raycast filters,
        // hence the check afterwards. The fallback leaves either null or a collider that has
        // passed, which ends the loop.
        var collider = _engine.Physics.TopmostAt(world, mask);
        while (collider != null && !PassesFilters(collider.GameObject, world))
        {
            // Rare: a filtered collider; fall back to a full sorted query.
            var hits = Physics2D.Raycast(world, mask);
            collider = null;
            foreach (var h in hits)
            {
                if (PassesFilters(h.GameObject, world))
                {
                    collider = h.Collider;
                    break;
                }
            }
        }

        return collider != null ? new PointerHit(collider.GameObject, false, world) : new PointerHit(null, false, world);
    }

    /// <summary>
    /// Scans the registered targets once and keeps the one with the highest hierarchy order. The
    /// comparison is strict, so on equal orders the target registered first stays.
    /// </summary>
    private GameObject? TopmostUi(Vector2 world)
    {
        GameObject? best = null;
        var bestOrder = int.MinValue;
        for (var i = 0; i < _uiTargets.Count; i++)
        {
            var target = _uiTargets[i];
            if (!target.RaycastTarget)
            {
                continue;
            }

            // A registered target must also be a Component, or this cast throws.
            var go = ((Component)target).GameObject;
            if (go.Transform is not RectTransform rect || !rect.ContainsWorldPoint(world))
            {
                continue;
            }

            var order = go.HierarchyOrder;
            // The filter check walks the whole parent chain, so it comes last and runs just for a
            // target that would beat the current best.
            if (order > bestOrder && PassesFilters(go, world))
            {
                best = go;
                bestOrder = order;
            }
        }

        return best;
    }

    /// <summary>
    /// One refusing filter anywhere from the object up to its root rejects the point, so a filter
    /// on a parent also cuts off its children. Filters that are disabled or inactive are ignored.
    /// </summary>
    private static bool PassesFilters(GameObject go, Vector2 world)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IRaycastFilter filter && components[i].IsActiveAndEnabled
                    && !filter.AllowsRaycast(world))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Fills the event data before any handler runs, so hover, scroll and button handlers of one
    /// frame start from the same position and hit. While Enabled is false, Hovered and a pending
    /// press stay as they are.
    /// </summary>
    internal void Process()
    {
        var input = _engine.Input;
        if (!Enabled)
        {
            // Keep the last position fresh so the first frame after re-enabling has no jump.
            _lastScreen = input.PointerPosition;
            _hadPointer = input.HasPointer;
            return;
        }

        var windowSize = input.WindowSize;
        var screen = input.PointerPosition;
        var hasPointer = input.HasPointer;
        var view = Camera.Main?.View ?? CameraView.Default;
        var world = view.ScreenToWorld(screen, windowSize);
        var screenDelta = _hadPointer && hasPointer ? screen - _lastScreen : Vector2.Zero;
        var ppu = view.PixelsPerUnit(windowSize);
        // Screen Y and world Y run in opposite directions, so Y is negated. At 50 pixels per unit
        // a move of (10, 20) pixels becomes (0.2, -0.4) units. A scale of zero gives no movement
        // rather than a division by zero.
        var worldDelta = ppu > 0 ? new Vector2(screenDelta.X / ppu, -screenDelta.Y / ppu) : Vector2.Zero;
        _lastScreen = screen;
        _hadPointer = hasPointer;
        WorldPosition = world;

        var hit = hasPointer ? HitTest(world) : new PointerHit(null, false, world);
        foreach (var data in _data)
        {
            data.Position = world;
            data.ScreenPosition = screen;
            data.Delta = worldDelta;
            data.PixelDelta = new Vector2(screenDelta.X, -screenDelta.Y);
            data.CurrentRaycast = hit;
            data.PointerEnter = hit.GameObject;
            data.WheelDelta = input.WheelDelta;
        }

        UpdateHover(hit.GameObject, _data[0]);

        if (input.WheelDelta != 0f && hit.GameObject != null)
        {
            Bubble<IScrollHandler>(hit.GameObject, _data[0], static (h, d) => h.OnScroll(d));
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            var button = Buttons[i];
            var data = _data[i];
            // Press, move and release are tested in this order in one pass, so a button that goes
            // down and up within a single frame still gets its full sequence.
            if (input.WasButtonPressed(button))
            {
                Press(data, hit, windowSize);
            }

            if (data.PointerDrag != null)
            {
                Move(data, screenDelta);
            }

            // The second condition catches a release that was never seen here, for example because
            // the button came up while Enabled was false: a press is still recorded, but the
            // button is neither held nor newly pressed.
            if (input.WasButtonReleased(button) || (data.PressRaycast.IsValid && !input.IsButtonHeld(button) && !input.WasButtonPressed(button)))
            {
                Release(data, hit);
            }
        }
    }

    /// <summary>
    /// Exits run before enters, and both go from the innermost object outwards. A null target gives
    /// an empty new chain, so objects the pointer has left still get their exit.
    /// </summary>
    private void UpdateHover(GameObject? target, PointerEventData data)
    {
        Hovered = target;
        _newChain.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent)
        {
            _newChain.Add(t.GameObject);
        }

        // Objects shared by the old and new chains (a common parent) see neither exit nor enter.
        for (var i = 0; i < _hoverChain.Count; i++)
        {
            var old = _hoverChain[i];
            if (!_newChain.Contains(old) && !old.IsDestroyed)
            {
                Each<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
            }
        }

        for (var i = 0; i < _newChain.Count; i++)
        {
            var fresh = _newChain[i];
            if (!_hoverChain.Contains(fresh))
            {
                Each<IPointerEnterHandler>(fresh, data, static (h, d) => h.OnPointerEnter(d));
            }
        }

        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    private static void Press(PointerEventData data, PointerHit hit, Vector2 windowSize)
    {
        // The reset has to come first, since the lines below store the state of the new press.
        data.ResetForPress();
        data.PressPosition = data.Position;
        data.PressScreenPosition = data.ScreenPosition;
        data.PressRaycast = hit;
        data.PressCameraPixelHeight = CameraView.ViewportRect(windowSize).Height;
        data.ClickCount = 0;

        if (data.Button == PointerButton.Left)
        {
            // Called before the null check below, so a left press on empty space also takes the
            // focus from a text field.
            FocusedTextInput.OnPointerPressed(hit.GameObject);
        }

        if (hit.GameObject == null)
        {
            data.EligibleForClick = false;
            return;
        }

        // The click target is looked up before the down handlers run and the drag target after
        // them, so a down handler that changes the hierarchy or enables components can affect only
        // the latter.
        data.PointerClick = FindHandler<IPointerClickHandler>(hit.GameObject);
        var downTarget = Bubble<IPointerDownHandler>(hit.GameObject, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = downTarget ?? data.PointerClick;
        data.PointerDrag = FindHandler<IDragHandler>(hit.GameObject) ?? FindHandler<IBeginDragHandler>(hit.GameObject);
        // With neither a click nor a drag handler, only the down and up events remain for this
        // press.
        if (data.PointerClick == null && data.PointerDrag == null)
        {
            data.EligibleForClick = false;
        }

        // Read after the down handlers, so a request already present by then starts the drag
        // without any travel. EligibleForClick is left alone on this path, so such a press can
        // still click on release.
        if (data.DragRequested && data.PointerDrag is { } drag)
        {
            data.IsDragging = true;
            Each<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
        }
    }

    /// <summary>
    /// Runs in each frame in which the button has a drag target, including the one of the press. It
    /// starts the drag once the pointer has travelled far enough and then reports movement.
    /// </summary>
    private void Move(PointerEventData data, Vector2 screenDelta)
    {
        var drag = data.PointerDrag;
        if (drag == null || drag.IsDestroyed || !data.PressRaycast.IsValid)
        {
            return;
        }

        if (!data.IsDragging)
        {
            // Travel is the straight distance from the press point, not the path length. From
            // (100, 100) to (106, 108) it is 10, which just reaches the default threshold. Without
            // the threshold any movement starts the drag.
            var travelled = Vector2.Distance(data.ScreenPosition, data.PressScreenPosition);
            var start = data.UseDragThreshold ? travelled >= DragThresholdPixels : travelled > 0f;
            if (!start)
            {
                return;
            }

            data.IsDragging = true;
            data.EligibleForClick = false;
            Each<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
        }

        // The frame that begins the drag also falls through to here, so OnBeginDrag is followed at
        // once by the first OnDrag if the pointer moved in that frame.
        if (screenDelta != Vector2.Zero)
        {
            Each<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
        }
    }

    /// <summary>
    /// Ends a press. Without a recorded press the targets are null and the flags false, so no
    /// handler is called.
    /// </summary>
    private void Release(PointerEventData data, PointerHit hit)
    {
        var press = data.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            Each<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        }

        // A click needs the same click handler object under the pointer at press and release.
        // Pressing a button's label and releasing over its icon still clicks, because both lookups
        // walk up to the button.
        var clickTarget = hit.GameObject != null ? FindHandler<IPointerClickHandler>(hit.GameObject) : null;
        if (data.EligibleForClick && data.PointerClick is { IsDestroyed: false } click && clickTarget == click)
        {
            data.ClickCount = 1;
            Each<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
        }

        // Drop goes to the object under the pointer, end drag to the one being dragged. Drop
        // handlers run while PointerDrag and IsDragging are still set, so they can tell what is
        // being dropped.
        if (data.IsDragging && hit.GameObject != null)
        {
            Bubble<IDropHandler>(hit.GameObject, data, static (h, d) => h.OnDrop(d));
        }

        if (data.IsDragging && data.PointerDrag is { IsDestroyed: false } drag)
        {
            Each<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        }

        // Cleared only after the last handler, because the steps above and the handlers they call
        // read these values.
        data.IsDragging = false;
        data.PointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
        data.EligibleForClick = false;
        data.PressRaycast = default;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Calls the handlers on the nearest matching object only, then stops; ancestors further up do
    /// not see the event. Returns that object, or null if there was none.
    /// </summary>
    private static GameObject? Bubble<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null)
        {
            Each(target, data, call);
        }

        return target;
    }

    /// <summary>
    /// Rereads the count and the enabled state at each step, so a handler may add, remove or
    /// disable components on the object while the loop runs.
    /// </summary>
    private static void Each<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                // A throwing handler is logged and skipped, so the remaining handlers and the
                // router's own bookkeeping still run.
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, $"{typeof(T).Name} on {go}");
                }
            }
        }
    }
}
