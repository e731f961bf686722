using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Routines;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level5;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The basement ends when the server has the bomb disarmed, on both devices at once: this watches
/// `level5.disarm.solved` (live, or already set when it binds after a reconnection), shows the
/// stopped bomb for a moment and moves on to Cutscene6Outro.
/// </summary>
public sealed class Level5Ending : Component
{
    public const float SecondsOnDisarmedBomb = 3f;

    public LevelSwitcher? switcher;
    public ZoomHandler? bombZoom;
    public List<ZoomHandler> otherZooms = [];
    public FeedbackPlayer? disarmedFeedback;

    private RoomBinding? _room;

    public bool IsLeaving { get; private set; }

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _room!.OnChange(state.level5.disarm, OnChange);
            if (state.level5.disarm.solved)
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
        if (changes.Any(c => c.Field == nameof(NetworkDisarmButton.solved) && c.Value is true))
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
        disarmedFeedback.PlayIfSet();
        bombZoom?.Show();
        foreach (var zoom in otherZooms.Where(z => z.IsShown))
        {
            zoom.Hide();
        }

        yield return new WaitSeconds(SecondsOnDisarmedBomb);
        switcher?.MoveToLevel(LoadableLevel.Cutscene6Outro);
    }
}
