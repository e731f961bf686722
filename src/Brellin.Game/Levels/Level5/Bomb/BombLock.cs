using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Levels.Kit;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level5.Bomb;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The lock on the bomb's timer: its two halves over the wheels and its lamp go once the server
/// judges the lock open, live (with the opening's feedback) or already open on attach; the later
/// stages' room shows from then on. Every change of the record beeps once.
/// </summary>
public sealed class BombLock : Component
{
    public GameObject? leftPart, rightPart, light, stage2;
    public FeedbackPlayer? onSolvedFeedback, beepFeedback;

    private RoomBinding? _room;
    private NetworkBombDigits? _digits;

    public bool IsOpen => _digits?.solved == true;

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _digits = state.level5.digits;
            _room!.OnChange(_digits, OnChange);
            ForceState();
        }, detached: () => _digits = null);
        _room.Enable();
    }

    protected override void OnDisable() => _room?.Disable();

    public void ForceState()
    {
        var open = IsOpen;
        leftPart?.SetActive(!open);
        rightPart?.SetActive(!open);
        light?.SetActive(!open);
        stage2?.SetActive(open);
    }

    public void OnChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (changes.Count == 0)
        {
            return;
        }

        if (changes.Any(c => c.Field == nameof(NetworkBombDigits.solved)) && IsOpen)
        {
            ForceState();
            onSolvedFeedback.PlayIfSet();
        }

        beepFeedback.PlayIfSet();
    }

    /// <summary>For a control bound in a test build: asks the server to open the lock.</summary>
    public static void ForceSolved() => Level5Room.Send("force:digits", NetworkCommands.ForceDigitCombinationSolvedLevel5Command);
}
