/*
 * Lets scene objects share one cursor without fighting over it. CursorChanger turns hover, press
 * and drag events into requests carrying its object's id, and CursorController grants or refuses
 * them by comparing that id with the current holder. Hover requests and returns to default are
 * polite, while press and drag requests are forced and take the cursor over. Granted requests end
 * in Apply, which picks the image and hotspot and hands them to the software cursor.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Platform;
using Brellin.Engine.Rendering;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

public enum CursorType
{
    Default = 0,
    Zoom = 1,
    Grab = 2,
    Grabbing = 3,
    Rotate = 4,
    Rotating = 5,
    Push = 6,
    Pushing = 7,
    Draw = 8,
}

public enum CursorMode
{
    Auto,
    ForceSoftware,
}

/// <summary>
/// Owns the desktop cursor. A request from an object is applied when forced, when no object
/// holds the cursor, or when the requester already holds it; returning to the default releases
/// it. Phones and tablets have no cursor: every operation does nothing there.
/// </summary>
public sealed class CursorController : Component
{
    /// <summary>The object id links in texts use.</summary>
    public const int LinkObjectId = 123;

    /// <summary>
    /// Claimed in OnCreate and released in OnDestroy; callers allow for null, as there may be no
    /// controller.
    /// </summary>
    public static CursorController? Instance;

    // Config
    public CursorMode cursorMode = CursorMode.ForceSoftware;

    // Cursors
    public Sprite? cursorDefault;
    public Vector2 cursorDefaultHotspot;
    public Sprite? cursorZoom;
    public Vector2 cursorZoomHotspot;
    public Sprite? cursorGrab;
    public Vector2 cursorGrabHotspot;
    public Sprite? cursorGrabbing;
    public Vector2 cursorGrabbingHotspot;
    public Sprite? cursorRotate;
    public Vector2 cursorRotateHotspot;
    public Sprite? cursorRotating;
    public Vector2 cursorRotatingHotspot;
    public Sprite? cursorPush;
    public Vector2 cursorPushHotspot;
    public Sprite? cursorPushing;
    public Vector2 cursorPushingHotspot;
    public Sprite? cursorDraw;
    public Vector2 cursorDrawHotspot;

    /// <summary>
    /// Id of the object holding the cursor; null means it is free and the next request is granted.
    /// </summary>
    public int? controllingObjectInstanceId;
    public CursorType currentCursor;

    /// <summary>
    /// Stays null on mobile and on a controller that failed its claim; Apply then only records the
    /// type.
    /// </summary>
    private SoftwareCursor? _cursor;

    public static void Reset()
    {
        // The pattern rejects both a missing controller and one already due for destruction. Past
        // this check the cursor is released whoever holds it, without an id.
        if (Instance is not { IsDestroyRequested: false } controller || Application.IsMobile)
        {
            return;
        }

        controller.controllingObjectInstanceId = null;
        controller.Apply(CursorType.Default);
    }

    public void ChangeToCursor(CursorType cursorType, int objectInstanceId, bool force)
    {
        if (Application.IsMobile || !MayChange(objectInstanceId, force))
        {
            return;
        }

        controllingObjectInstanceId = objectInstanceId;
        Apply(cursorType);
    }

    public void ChangeToDefault(int objectInstanceId, bool force)
    {
        if (Application.IsMobile || !MayChange(objectInstanceId, force))
        {
            return;
        }

        controllingObjectInstanceId = null;
        Apply(CursorType.Default);
    }

    public (Sprite? Image, Vector2 Hotspot) CursorFor(CursorType type) => type switch
    {
        CursorType.Zoom => (cursorZoom, cursorZoomHotspot),
        CursorType.Grab => (cursorGrab, cursorGrabHotspot),
        CursorType.Grabbing => (cursorGrabbing, cursorGrabbingHotspot),
        CursorType.Rotate => (cursorRotate, cursorRotateHotspot),
        CursorType.Rotating => (cursorRotating, cursorRotatingHotspot),
        CursorType.Push => (cursorPush, cursorPushHotspot),
        CursorType.Pushing => (cursorPushing, cursorPushingHotspot),
        CursorType.Draw => (cursorDraw, cursorDrawHotspot),
        _ => (cursorDefault, cursorDefaultHotspot),
    };

    protected override void OnCreate()
    {
        // The claim comes first in the condition, so it is made on mobile too; only the software
        // cursor is left out there.
        if (!Singleton.Claim(ref Instance, this) || Application.IsMobile)
        {
            return;
        }

        _cursor = GetComponent<SoftwareCursor>() ?? GameObject.AddComponent<SoftwareCursor>();
        Apply(CursorType.Default);
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    /// <summary>
    /// If object 7 holds the cursor and object 9 forces a request, 9 becomes the holder. A later
    /// unforced ChangeToDefault from 7 is then refused, so 7 can't wipe the cursor 9 is showing.
    /// </summary>
    private bool MayChange(int objectInstanceId, bool force) =>
        force || controllingObjectInstanceId is null || controllingObjectInstanceId == objectInstanceId;

    private void Apply(CursorType type)
    {
        currentCursor = type;
        if (_cursor is null)
        {
            return;
        }

        // Image and hotspot are taken, and if need be replaced, as a pair, so the default image is
        // never drawn with another type's hotspot.
        var (image, hotspot) = CursorFor(type);

        // A type without its own image shows the default one rather than nothing.
        if (image is null)
        {
            (image, hotspot) = CursorFor(CursorType.Default);
        }

        _cursor.Set(image, hotspot);
    }
}

/// <summary>Asks for an object's cursor on hover, press and drag, and gives it back afterwards.</summary>
public sealed class CursorChanger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    // Config
    public bool changeCursorOnHover = true;
    public CursorType changeToCursor = CursorType.Push;
    public bool changeCursorOnDrag;
    public CursorType changeToCursorOnDrag = CursorType.Grabbing;
    public bool changeCursorOnPress;
    public CursorType changeToCursorOnPress = CursorType.Pushing;

    /// <summary>
    /// Becomes true only when changeCursorOnPress is on, just as isDragging needs
    /// changeCursorOnDrag; with those off, presses and drags leave the hover handling undisturbed.
    /// </summary>
    public bool isPressing;
    public bool isDragging;
    public bool isHovering;

    public SceneEvent onHoverStart = new();
    public SceneEvent onHoverEnd = new();

    /// <summary>
    /// Pointer position last seen; OnUpdate repeats the hover request only when the pointer has
    /// moved from it.
    /// </summary>
    private Vector2 _lastPointer;

    private int Id => GameObject.InstanceId;

    public void OnPointerEnter(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isDragging && changeCursorOnHover)
        {
            CursorController.Instance?.ChangeToCursor(changeToCursor, Id, force: false);
            onHoverStart.Invoke();
        }

        // Recorded even during a drag, when no cursor is requested, because BackToHoverOrDefault
        // needs to know where the pointer is once the drag ends.
        isHovering = true;
        _lastPointer = eventData.Position;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // Leaving during a press or drag keeps the cursor and holds back onHoverEnd;
        // BackToHoverOrDefault settles both at the end.
        if (!isDragging && !isPressing)
        {
            CursorController.Instance?.ChangeToDefault(Id, force: false);
            onHoverEnd.Invoke();
        }

        isHovering = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isDragging && changeCursorOnPress)
        {
            isPressing = true;
            // Forced, so the press cursor appears even if another object holds the cursor, and
            // this object becomes the holder.
            CursorController.Instance?.ChangeToCursor(changeToCursorOnPress, Id, force: true);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isPressing)
        {
            return;
        }

        isPressing = false;

        // A drag in progress ends right after this release and settles the cursor then, once.
        if (!isDragging)
        {
            BackToHoverOrDefault();
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (changeCursorOnDrag)
        {
            isDragging = true;
            CursorController.Instance?.ChangeToCursor(changeToCursorOnDrag, Id, force: true);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!changeCursorOnDrag)
        {
            return;
        }

        isDragging = false;
        BackToHoverOrDefault();
    }

    protected override void OnEnable()
    {
        // OnDisable reads these flags but doesn't clear them, so a disable in mid-press would
        // otherwise leave the object pressing when it returns.
        isPressing = false;
        isDragging = false;
        isHovering = false;
    }

    protected override void OnUpdate()
    {
        // Pointer move: while only hovering, keep asking for the hover cursor, so it comes back
        // once another object lets go of the cursor.
        if (!isHovering || isDragging || isPressing || Brellin.Engine.Engine.Current is not { } engine)
        {
            return;
        }

        var pointer = engine.Pointer.WorldPosition;
        if (pointer == _lastPointer)
        {
            return;
        }

        _lastPointer = pointer;
        if (changeCursorOnHover)
        {
            CursorController.Instance?.ChangeToCursor(changeToCursor, Id, force: false);
        }
    }

    protected override void OnDisable()
    {
        if (isHovering || isPressing || isDragging)
        {
            // Unforced: a cursor that another object has taken meanwhile is left alone, though
            // onHoverEnd is still raised.
            CursorController.Instance?.ChangeToDefault(Id, force: false);
            onHoverEnd.Invoke();
        }
    }

    protected override void CopyFrom(Component source)
    {
        var s = (CursorChanger)source;
        onHoverStart = s.onHoverStart.Copy();
        onHoverEnd = s.onHoverEnd.Copy();
    }

    /// <summary>
    /// Shared end of press and drag. With Push as hover cursor, letting go over the object asks for
    /// Push again; letting go outside returns to the default and raises the onHoverEnd that
    /// OnPointerExit held back.
    /// </summary>
    private void BackToHoverOrDefault()
    {
        if (isHovering && changeCursorOnHover)
        {
            CursorController.Instance?.ChangeToCursor(changeToCursor, Id, force: false);
        }
        else if (isHovering)
        {
            // The pointer is still over the object, so the cursor is given back but onHoverEnd
            // waits for the real exit.
            CursorController.Instance?.ChangeToDefault(Id, force: false);
        }
        else
        {
            CursorController.Instance?.ChangeToDefault(Id, force: false);
            onHoverEnd.Invoke();
        }
    }
}
