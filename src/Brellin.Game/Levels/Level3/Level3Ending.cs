using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level3;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The study ends when the console is solved, on both devices: this watches `level3.gb.solved`
/// from the room (live, or already set when it binds after a reconnection), shows the solved
/// console, and moves on to Cutscene4.
/// </summary>
public sealed class Level3Ending : Component
{
    public const float SecondsOnSolvedScreen = 3f;

    public LevelSwitcher? switcher;
    public ZoomHandler? consoleZoom;
    public List<ZoomHandler> otherZooms = [];

    private RoomBinding? _room;

    public bool IsLeaving { get; private set; }

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _room!.OnChange(state.level3.gb, OnChange);
            if (state.level3.gb.solved)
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
        // Both players see the solved screen, whatever close-up they had open.
        foreach (var zoom in otherZooms.Where(z => z.IsShown))
        {
            zoom.Hide();
        }

        consoleZoom?.Show();
        yield return new WaitSeconds(SecondsOnSolvedScreen);
        switcher?.MoveToLevel(LoadableLevel.Cutscene4);
    }
}
