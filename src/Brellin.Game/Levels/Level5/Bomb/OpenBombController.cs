using Brellin.Engine.Core;
using Brellin.Level5.Slider;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level5.Bomb;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Which of the bomb's views this device shows: the closed case (the slider's way in) until its
/// own slider is solved, then the opened case and the bomb with its lock, and the later stages
/// once the server has the lock open. A device still shut when the partner has the lock open is
/// told to open its case: the later stages need both. Outside a room the lock counts as closed.
/// </summary>
public sealed class OpenBombController : Component
{
    public GameObject? bombTrigger, sliderTrigger, bombOpen, bombStage1, bombStage2;

    /// <summary>Told on a device whose case is still shut when the partner already has the lock open.</summary>
    public GameObject? partnerNote;
    public SliderSolvedController? _sliderSolvedController;

    private RoomBinding? _room;
    private NetworkBombDigits? _digits;

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _digits = state.level5.digits;
            _room!.OnChange(_digits, changes =>
            {
                if (changes.Any(c => c.Field == nameof(NetworkBombDigits.solved)))
                {
                    UpdateObjectVisibility();
                }
            });
            UpdateObjectVisibility();
        }, detached: () => _digits = null);
        _room.Enable();
        _sliderSolvedController?.onSolved.AddListener(UpdateObjectVisibility);
        UpdateObjectVisibility();
    }

    protected override void OnDisable()
    {
        _sliderSolvedController?.onSolved.RemoveListener(UpdateObjectVisibility);
        _room?.Disable();
    }

    public void UpdateObjectVisibility()
    {
        var s = _sliderSolvedController?.solved ?? false;
        var d = _digits?.solved ?? false;
        bombTrigger?.SetActive(s);
        sliderTrigger?.SetActive(!s);
        bombOpen?.SetActive(s);
        bombStage1?.SetActive(s && !d);
        bombStage2?.SetActive(s && d);
        partnerNote?.SetActive(d && !s);
    }
}
