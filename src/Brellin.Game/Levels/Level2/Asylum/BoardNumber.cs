/*
 * Shows the shared board number in a label, once on attaching and again after each change to the
 * asylum state.
 */
using Brellin.Engine.Core;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.State;

namespace Brellin.Level2.Asylum;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>The screen's corner line, "Board 2 of 5", following the shared board number.</summary>
public sealed class BoardNumber : Component
{
    public TranslatedLabel? label;

    private RoomBinding? _room;

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _room!.OnChange(state.level2.asylum, _ => Show(state.level2.asylum.level));
            Show(state.level2.asylum.level);
        });
        _room.Enable();
    }

    protected override void OnDisable() => _room?.Disable();

    private void Show(int board)
    {
        if (label is not null)
        {
            // FinalBoard is 6, so the number stays within 1 to 5: level 0 shows 1, and the final
            // level 6 still shows 5.
            label.SetKey(label.Key, Math.Clamp(board, 1, GameController.FinalBoard - 1));
        }
    }
}
