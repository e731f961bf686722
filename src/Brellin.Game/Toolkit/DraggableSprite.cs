using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Base of every piece the player picks up and moves: it follows the pointer inside the camera's
/// view, rests on whole units and rises above its sibling pieces when pressed. Pieces derive from
/// it for their drop rules. Positions are anchored positions under a parent whose origin is the
/// view's centre and whose units are world units.
/// </summary>
public class DraggableSprite : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // Config
    public bool moveToFrontOnPointerDown = true;
    public int startingSortingOrder = 1;

    // References
    public SpriteRenderer?[] sortingOrderSpriteRenderers = [];

    // Feedbacks
    public FeedbackPlayer? onPickUpFeedback;
    public FeedbackPlayer? onPutDownFeedback;

    // Working state, for derived pieces.
    protected internal RectTransform? spriteRectTransform;
    protected internal Camera? mainCamera;
    protected internal Vector2 viewportSize;
    protected internal Vector2 spriteSize;
    protected internal Vector2 spritePivotOffset;
    protected internal Vector2 offset;

    public Vector2 ViewportSize => viewportSize;

    public Vector2 SpriteSize => spriteSize;

    public Vector2 GrabOffset => offset;

    protected override void OnStart()
    {
        spriteRectTransform = RectTransform;
        if (spriteRectTransform is null)
        {
            Logger.Error("Draggable sprite needs a rectangle transform", new { name = Name });
        }

        mainCamera = Camera.Main;
        CalculateViewPortSize();
        CalculateSpriteSize();
        if (spriteRectTransform != null)
        {
            var pivot = spriteRectTransform.Pivot;
            spritePivotOffset = new Vector2(spriteSize.X * (pivot.X - 0.5f), spriteSize.Y * (pivot.Y - 0.5f));
        }
    }

    protected override void OnUpdate()
    {
        // Window, camera and scale changes are followed; the pivot offset is kept from the start.
        CalculateViewPortSize();
        CalculateSpriteSize();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (moveToFrontOnPointerDown)
        {
            MoveToFront();
        }

        onPickUpFeedback.PlayIfSet();
        if (spriteRectTransform is null)
        {
            return;
        }

        var local = PointerInParent(eventData);
        offset = local - (spriteRectTransform.AnchoredPosition - spritePivotOffset);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (spriteRectTransform is null)
        {
            return;
        }

        var local = PointerInParent(eventData);
        var pivot = spriteRectTransform.Pivot;
        var x = Clamp(local.X - offset.X, spriteSize.X, pivot.X, viewportSize.X, spritePivotOffset.X);
        var y = Clamp(local.Y - offset.Y, spriteSize.Y, pivot.Y, viewportSize.Y, spritePivotOffset.Y);

        // MathF.Round rounds halves to the even neighbour.
        spriteRectTransform.AnchoredPosition = new Vector2(MathF.Round(x) + spritePivotOffset.X, MathF.Round(y) + spritePivotOffset.Y);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => onPutDownFeedback.PlayIfSet();

    /// <summary>Raises the piece above the other pieces under the same parent.</summary>
    public virtual void MoveToFront()
    {
        Transform.SetAsLastSibling();
        var pieces = PiecesUnderParent();
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].SetSortingOrder(startingSortingOrder + i);
        }
    }

    /// <summary>Puts the piece below the other pieces: first in hierarchy order, highest order number.</summary>
    public virtual void MoveToBack()
    {
        Transform.SetAsFirstSibling();
        var pieces = PiecesUnderParent();
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].SetSortingOrder(pieces.Count - i);
        }
    }

    public void SetSortingOrder(int sortingOrder)
    {
        foreach (var renderer in sortingOrderSpriteRenderers)
        {
            if (renderer != null)
            {
                renderer.SortingOrder = sortingOrder;
            }
        }
    }

    public void CalculateViewPortSize()
    {
        var halfHeight = mainCamera?.OrthographicHalfHeight ?? CameraView.DefaultHalfHeight;
        viewportSize = new Vector2(2f * halfHeight * CameraView.Aspect, 2f * halfHeight);
    }

    private void CalculateSpriteSize()
    {
        if (spriteRectTransform is null)
        {
            return;
        }

        var rect = spriteRectTransform.Rect;
        var scale = spriteRectTransform.WorldScale;
        spriteSize = new Vector2(rect.Width * scale.X, rect.Height * scale.Y);
    }

    // The lower bound is tested first: it decides for a piece larger than the view.
    private static float Clamp(float target, float size, float pivot, float viewport, float pivotOffset)
    {
        var lower = (size * pivot) - (viewport * 0.5f) - pivotOffset;
        var upper = (viewport * 0.5f) - (size * (1f - pivot)) - pivotOffset;
        if (target < lower)
        {
            return lower;
        }

        return target > upper ? upper : target;
    }

    /// <summary>The pointer as a point in the parent's local space.</summary>
    protected virtual Vector2 PointerInParent(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var world = eventData.Position;
        if (mainCamera != null && Brellin.Engine.Engine.Current is { } engine)
        {
            world = mainCamera.ScreenToWorld(eventData.ScreenPosition, engine.Input.WindowSize);
        }

        return Transform.Parent is { } parent ? parent.WorldToLocal(world) : world;
    }

    private List<DraggableSprite> PiecesUnderParent()
    {
        var pieces = new List<DraggableSprite>();
        if (Transform.Parent is { } parent)
        {
            parent.GameObject.GetComponentsInChildren(pieces);
        }
        else
        {
            pieces.Add(this);
        }

        // Only live pieces take part; a disabled component on an active object does not.
        pieces.RemoveAll(p => !p.IsActiveAndEnabled && p != this);
        return pieces;
    }
}

/// <summary>Pointer movement made independent of the screen's resolution (as if it were 2160 pixels high).</summary>
public static class Drag
{
    public const float ReferenceHeight = 2160f;

    public static Vector2 NormalizedDelta(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var height = eventData.PressCameraPixelHeight;

        // No press camera (a synthetic event) gives no movement rather than an infinite one.
        if (!(height > 0f))
        {
            return Vector2.Zero;
        }

        return eventData.PixelDelta / (height / ReferenceHeight);
    }
}
