/*
 * Moves a paper between a hidden and a visible place in two legs, by way of a point off screen.
 * Toggle flips isVisible and hands the destination to MoveToWaypoint, which restarts the Move
 * routine. Move steers by repositioning waypointCurrent, the object the movement feedback travels
 * to, and plays that feedback once for each leg. The routine handle is non-null while a move is
 * under way, which is how OnDisable knows whether it has one to finish.
 */
using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;

namespace Brellin.Level4.AudioToy;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A paper that slides off screen and back in at its other place when clicked, changing its
/// drawing order while it is out of sight.
/// </summary>
public sealed class HiddenNote : Component
{
    public const int hiddenSortingOrder = 0;
    public const int visibleSortingOrder = 8;

    /// <summary>
    /// waypointCurrent is overwritten on every move, so it must be an object of its own and not one
    /// of the other three.
    /// </summary>
    public GameObject? waypointCurrent, waypointInitial, waypointOutsideTheScreen, waypointVisible;
    public GameObject? attentionGrabber;
    public FeedbackPlayer? moveToWaypointFeedback, paperSound1Feedback, paperSound2Feedback;
    public List<SpriteRenderer?> spriteRenderersToUpdateSortingOrder = [];
    public List<TextLabel?> textMeshToUpdateSortingOrder = [];
    public bool isVisible;
    public RoutineHandle? moveToWaypointRoutine;

    private GameObject? _destination;

    protected override void OnCreate()
    {
        if (waypointInitial is not null)
        {
            // The hidden place is wherever the paper stands when created, whatever position the
            // waypoint was given.
            waypointInitial.Transform.Position = Transform.Position;
        }

        UpdateSortingOrder();
    }

    public void Toggle()
    {
        isVisible = !isVisible;
        MoveToWaypoint(isVisible ? waypointVisible : waypointInitial);
    }

    public void MoveToWaypoint(GameObject? waypoint)
    {
        // Kept outside the routine so that OnDisable can still land the paper after stopping it.
        _destination = waypoint;
        // A click in the middle of a move ends the old routine first; two at once would both
        // reposition waypointCurrent.
        StopRoutine(moveToWaypointRoutine);
        moveToWaypointFeedback.StopIfSet();
        moveToWaypointRoutine = StartRoutine(Move(waypoint));
        attentionGrabber?.SetActive(false);
    }

    /// <summary>
    /// A close-up shut in the middle of a move would leave the note off screen in the wrong
    /// drawing order: it lands where it was going instead.
    /// </summary>
    protected override void OnDisable()
    {
        if (moveToWaypointRoutine is null)
        {
            return;
        }

        StopRoutine(moveToWaypointRoutine);
        moveToWaypointRoutine = null;
        moveToWaypointFeedback.StopIfSet();
        if (_destination is not null)
        {
            waypointCurrent?.Transform.Position = _destination.Transform.Position;
            Transform.Position = _destination.Transform.Position;
        }

        UpdateSortingOrder();
    }

    private IEnumerator Move(GameObject? waypoint)
    {
        if (waypointCurrent is not null && waypointOutsideTheScreen is not null)
        {
            waypointCurrent.Transform.Position = waypointOutsideTheScreen.Transform.Position;
        }

        paperSound1Feedback.PlayIfSet();
        yield return PlayAndWait(moveToWaypointFeedback);
        if (waypointCurrent is not null && waypoint is not null)
        {
            waypointCurrent.Transform.Position = waypoint.Transform.Position;
        }

        // Runs between the two legs, when the paper has reached the outside point, so the jump
        // between orders 0 and 8 is not seen.
        UpdateSortingOrder();
        paperSound2Feedback.PlayIfSet();
        yield return PlayAndWait(moveToWaypointFeedback);
        // Marks the move as finished; otherwise OnDisable would land the paper again.
        moveToWaypointRoutine = null;
    }

    private static IEnumerator PlayAndWait(FeedbackPlayer? feedback) =>
        feedback is null ? OneFrame() : feedback.PlayAndWait();

    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    public void UpdateSortingOrder()
    {
        var order = isVisible ? visibleSortingOrder : hiddenSortingOrder;
        foreach (var renderer in spriteRenderersToUpdateSortingOrder)
        {
            renderer?.SortingOrder = order;
        }

        foreach (var label in textMeshToUpdateSortingOrder)
        {
            label?.SortingOrder = order;
        }
    }
}
