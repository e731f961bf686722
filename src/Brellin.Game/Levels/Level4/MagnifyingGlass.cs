using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Physics;
using Brellin.Engine.Rendering;

namespace Brellin.Level4.PeriodicTable;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A glass dragged over the periodic table: the magnified copy behind it moves the other way,
/// so the lens shows the part of the table under it.
/// </summary>
public sealed class MagnifyingGlass : DraggableSprite, IBeginDragHandler, IEndDragHandler
{
    public Transform? magnifiedSprite;
    public float magnifiedPositionMultiplier = -1f;
    public FeedbackPlayer? onBeginDragFeedback, onEndDragFeedback;
    public BoxCollider2D? boxCollider;
    public RectTransform? rectTransform;
    public Image? hitArea;

    protected override void OnCreate()
    {
        boxCollider = GetComponent<BoxCollider2D>();
        rectTransform = RectTransform;
        PlaceMagnified();
    }

    protected override void OnEnable() => SetHittable(true);

    public override void OnPointerDown(PointerEventData eventData)
    {
        onBeginDragFeedback.PlayIfSet();
        base.OnPointerDown(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) => SetHittable(false);

    public void OnEndDrag(PointerEventData eventData)
    {
        onEndDragFeedback.PlayIfSet();
        SetHittable(true);
    }

    /// <summary>
    /// The copy follows the glass's final place, after the base drag has kept the glass inside
    /// the view and on whole units, so the two never drift apart at the edge.
    /// </summary>
    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        PlaceMagnified();
    }

    public void PlaceMagnified()
    {
        if (magnifiedSprite is null || rectTransform is null)
        {
            return;
        }

        var anchored = rectTransform.AnchoredPosition;
        magnifiedSprite.Position = new Vector2(anchored.X * magnifiedPositionMultiplier, anchored.Y * magnifiedPositionMultiplier);
    }

    private void SetHittable(bool on)
    {
        boxCollider?.Enabled = on;
        hitArea?.RaycastTarget = on;
    }
}
