/*
 * Raises a badge on press: it becomes the last sibling, its pile renumbers the sorting orders,
 * then the base class handles the event.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;

namespace Brellin.Level5.Badges;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>One of VavAzu's badges: picked up, it comes to the top of the pile and follows the pointer.</summary>
public sealed class Badge : DraggableSprite, IBeginDragHandler, IEndDragHandler
{
    public FeedbackPlayer? onBeginDragFeedback, onEndDragFeedback;
    public Badges? _badges;

    protected override void OnStart()
    {
        // An already assigned pile is kept; with none found, raising only reorders siblings.
        _badges ??= GetComponentInParent<Badges>();
        base.OnStart();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        onBeginDragFeedback.PlayIfSet();
        MoveToFront();
        base.OnPointerDown(eventData);
    }

    public override void MoveToFront()
    {
        // Must precede the renumbering, which follows hierarchy order from 3: in a pile of four,
        // the raised badge gets 6.
        Transform.SetAsLastSibling();
        _badges?.UpdateAllChildrenSortingOrder();
    }

    /// <summary>
    /// Does nothing, as OnPointerDown has already played the pick-up feedback, even for a press
    /// without a drag.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData) => onEndDragFeedback.PlayIfSet();
}
