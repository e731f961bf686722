using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Routines;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Levels.Kit;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A level that ends when one shared record is solved, on both devices at once: this watches the
/// record's `solved` (live, or already set when it binds after a reconnection), shows the solved
/// close-up over whatever else was open, and moves on to the next scene a moment later.
/// </summary>
public sealed class SharedSolveEnding : Component
{
    public const float SecondsOnSolvedView = 3f;

    /// <summary>The record whose `solved` ends the level.</summary>
    public Func<NetworkGameState, Schema>? record;
    public Func<NetworkGameState, bool>? isSolved;
    public LoadableLevel nextLevel;
    public LevelSwitcher? switcher;
    public ZoomHandler? solvedZoom;
    public List<ZoomHandler> otherZooms = [];
    public FeedbackPlayer? solvedFeedback;

    private RoomBinding? _room;

    public bool IsLeaving { get; private set; }

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            if (record is null || isSolved is null)
            {
                return;
            }

            _room!.OnChange(record(state), OnChange);
            if (isSolved(state))
            {
                Leave();
            }
        });
        _room.Enable();
    }

    protected override void OnDisable() => _room?.Disable();

    public void OnChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (changes.Any(c => c.Field == "solved" && c.Value is true))
        {
            Leave();
        }
    }

    private void Leave()
    {
        if (IsLeaving)
        {
            return;
        }

        IsLeaving = true;
        StartRoutine(Leaving());
    }

    private IEnumerator Leaving()
    {
        solvedFeedback.PlayIfSet();
        // Both players see the solved close-up, whatever close-up they had open.
        foreach (var zoom in otherZooms.Where(z => z.IsShown))
        {
            zoom.Hide();
        }

        solvedZoom?.Show();
        yield return new WaitSeconds(SecondsOnSolvedView);
        switcher?.MoveToLevel(nextLevel);
    }
}
