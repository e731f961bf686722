using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Input;

/// <summary>One pointer button's press-drag-release story, handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(PointerButton button)
    {
        Button = button;
    }

    public PointerButton Button { get; }

    /// <summary>Pointer position in world units.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the previous frame, in world units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Pointer position in window pixels (origin top-left).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>
    /// Pointer movement since the previous frame in window pixels, with y growing upwards like world
    /// space (so it can be added to positions after dividing by pixels per unit).
    /// </summary>
    public Vector2 PixelDelta { get; internal set; }

    /// <summary>World position where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public Vector2 PressScreenPosition { get; internal set; }

    /// <summary>Height in pixels of the camera viewport at press time (for resolution-independent deltas).</summary>
    public float PressCameraPixelHeight { get; internal set; }

    /// <summary>The object that received the pointer-down (or the click handler when nothing took the down).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object whose click handler will get the click if the release comes over it.</summary>
    public GameObject? PointerClick { get; internal set; }

    /// <summary>The object receiving drag events for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object currently under the pointer.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public PointerHit CurrentRaycast { get; internal set; }

    public PointerHit PressRaycast { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>
    /// Set to false during pointer-down to make any movement start the drag at once instead of after
    /// the drag threshold.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>
    /// Call from a pointer-down handler to make this press a drag at once: begin-drag follows the
    /// down handlers in the same frame, and a release without any movement still drops and ends
    /// the drag (a click may then come too, since the pointer did not travel).
    /// </summary>
    public void BeginDragNow() => DragRequested = true;

    internal bool DragRequested { get; set; }

    /// <summary>Whether a release over the press target still counts as a click.</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; internal set; }

    public float WheelDelta { get; internal set; }

    /// <summary>Marks the event as consumed (informational; routing does not stop).</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetForPress()
    {
        PointerPress = null;
        PointerClick = null;
        PointerDrag = null;
        IsDragging = false;
        UseDragThreshold = true;
        DragRequested = false;
        EligibleForClick = true;
        Used = false;
    }
}
