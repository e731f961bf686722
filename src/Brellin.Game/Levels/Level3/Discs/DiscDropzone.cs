/*
 * Takes a disc dropped on one numbered place. OnDrop finds the Disc being dragged and passes it to
 * Receive, which lays it down and then lets the board test for the lock.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;

namespace Brellin.Level3.Discs;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>A place on the board for the disc with the same number.</summary>
public sealed class DiscDropzone : Component, IDropHandler
{
    public int id = 1;
    public Discs? discs;
    public Transform? _dropPositionDummy;
    public FeedbackPlayer? _onDropFeedback;

    public void OnDrop(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PointerDrag?.GetComponent<Disc>() is { } disc)
        {
            Receive(disc);
        }
    }

    /// <summary>Lays a disc here, as a drop does.</summary>
    public void Receive(Disc disc)
    {
        ArgumentNullException.ThrowIfNull(disc);
        if (disc.locked)
        {
            return;
        }

        // Uses the separate drop point if one is set, otherwise the centre of this object.
        var at = (_dropPositionDummy ?? Transform).Position;
        disc.SnapToPosition(at.X, at.Y, id);
        _onDropFeedback.PlayIfSet();
        // Must follow the snap, which sets the flags this test reads.
        discs?.LockDiscsIfAllInCorrectPosition();
    }
}
