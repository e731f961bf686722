using Brellin.Engine.Core;
using Brellin.Levels.Kit;
using Brellin.State;

namespace Brellin.Level2.TrueFalse;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// Shows whether the panel has power, as the server decides it: power comes when the grid game's
/// last board is cleared.
/// </summary>
public sealed class PanelPower : Component
{
    public const int FinishedBoard = 6;

    public List<GameObject?> showWithPower = [];
    public List<GameObject?> showWithoutPower = [];

    private RoomBinding? _room;

    public bool HasPower { get; private set; }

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
        HasPower = board >= FinishedBoard;
        foreach (var go in showWithPower)
        {
            go?.SetActive(HasPower);
        }

        foreach (var go in showWithoutPower)
        {
            go?.SetActive(!HasPower);
        }
    }
}
