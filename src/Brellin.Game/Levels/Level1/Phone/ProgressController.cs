/*
 * Paints the pill row from the shared room state. Enabling binds to the room, the binding
 * subscribes to the phone's state, and each change repaints the whole row. No count is kept here,
 * so a repaint may run at any time.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level1.Mobile;

#pragma warning disable IDE1006

/// <summary>The phone's row of progress pills: four per stage, filled as far as the puzzle has come.</summary>
public sealed class ProgressController : Component
{
    public const int PillsPerStage = MobileSlice.RoundsPerStage;

    public List<SpriteRenderer> progressPills = [];
    public Sprite? loadingOff;
    public Sprite? loadingOn;

    private RoomBinding? _room;

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            // The repaint that follows shows progress made before this subscription began.
            _room!.OnChange(state.level1.mobile, OnDataChange);
            UpdateInternalState();
        });
        _room.Enable();
    }

    protected override void OnDisable() => _room?.Disable();

    public void OnDataChange(IReadOnlyList<FieldChange> changes) => UpdateInternalState();

    public void UpdateInternalState()
    {
        if (RoomBinding.State?.level1.mobile is not { } mobile)
        {
            return;
        }

        // With four rounds per stage, stage 1 and progress 2 give 6, so indices 0 to 5 are lit.
        var filled = (mobile.stage * PillsPerStage) + mobile.stageProgress;
        for (var n = 1; n <= progressPills.Count; n++)
        {
            progressPills[n - 1].Sprite = n <= filled ? loadingOn : loadingOff;
        }
    }
}
