/*
 * Handles one draggable stripe: pressing it swaps in the picked-up picture and raises its sorting
 * order, and dragging it switches its hit areas off until the drag ends.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Physics;
using Brellin.Engine.Rendering;

namespace Brellin.Level4.MorseCode;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>A paper stripe: picked up once, it turns face up and stays above its neighbours.</summary>
public sealed class Stripe : DraggableSprite, IBeginDragHandler, IEndDragHandler
{
    public Sprite? _spriteOfterPickUp;
    public int sortingOrderAfterPickUp = 4;
    public FeedbackPlayer? onBeginDragFeedback, onEndDragFeedback;
    public SpriteRenderer? _spriteRenderer;
    public BoxCollider2D? _boxCollider;
    public RectTransform? _rectTransform;
    public Image? hitArea;

    /// <summary>
    /// Set on the press itself, so a click without a drag counts too, and nothing sets it back to
    /// false.
    /// </summary>
    public bool PickedUp { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        // A renderer assigned beforehand is kept, while the collider is looked up anew.
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        _boxCollider = GetComponent<BoxCollider2D>();
        _rectTransform = RectTransform;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        onBeginDragFeedback.PlayIfSet();
        PickedUp = true;
        _spriteRenderer?.Sprite = _spriteOfterPickUp;

        // After the base, which renumbers every piece under the parent when it brings this one up.
        base.OnPointerDown(eventData);
        _spriteRenderer?.SortingOrder = sortingOrderAfterPickUp;
    }

    public void OnBeginDrag(PointerEventData eventData) => SetHittable(false);

    public void OnEndDrag(PointerEventData eventData)
    {
        onEndDragFeedback.PlayIfSet();
        // Without this the stripe would stay unhittable after its first drag. A press that never
        // becomes a drag does not touch the hit areas.
        SetHittable(true);
    }

    private void SetHittable(bool on)
    {
        _boxCollider?.Enabled = on;
        hitArea?.RaycastTarget = on;
    }
}
