using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Bomb;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// One wheel of the bomb's lock. A click asks the server to step its digit; the wheel shows what
/// <see cref="BombWheelText"/> makes of the record and the local clock, every frame, so the
/// staggered "?" and the three seconds of E, R, R, ! need no routines that could cut each other
/// short. Clicks during the error display, while judging and once open are not sent; a press the
/// server refused shakes the wheel.
/// </summary>
public sealed class BombLockDigit : Component, IPointerClickHandler
{
    public int index;
    public TextLabel? label;
    public FeedbackPlayer? beepSoundFeedback;
    public FeedbackPlayer? refusedFeedback;
    public FeedbackPlayer? pressFeedback;

    private RoomBinding? _room;
    private NetworkBombDigits? _digits;
    private double? _validatingSince;
    private double? _lastErrorAt;
    private char _shown;

    public bool errored => BombWheelText.ShowsError(_lastErrorAt, Time.Now);

    /// <summary>The character the wheel shows now.</summary>
    public char Shown => _shown;

    protected override void OnEnable()
    {
        _room ??= new RoomBinding(this, state =>
        {
            _digits = state.level5.digits;
            _room!.OnChange(_digits, OnChange);
            _lastErrorAt = null;
            _validatingSince = _digits.validating ? Time.Now - (BombWheelText.QuestionStep * 4) : null;
            UpdateRenderedText();
        }, detached: () => _digits = null);
        _room.Enable();
        NetworkManager.OnRoomError += OnRoomError;
    }

    protected override void OnDisable()
    {
        NetworkManager.OnRoomError -= OnRoomError;
        _room?.Disable();
    }

    public void OnChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var change in changes)
        {
            if (change.Field == nameof(NetworkBombDigits.validating))
            {
                _validatingSince = _digits?.validating == true ? Time.Now : null;
            }
            else if (change.Field == nameof(NetworkBombDigits.error))
            {
                _lastErrorAt = Time.Now;
            }
        }

        UpdateRenderedText();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_digits is null || _digits.solved || _digits.validating || errored)
        {
            return;
        }

        pressFeedback.PlayIfSet();
        Level5Room.PressWheel(index);
    }

    /// <summary>A press of this wheel that did not count (the lock was judging or already open).</summary>
    public void OnRoomError(int code, string message)
    {
        if (message?.StartsWith(BombDigitsSlice.Press.Type, StringComparison.Ordinal) == true)
        {
            refusedFeedback.PlayIfSet();
        }
    }

    protected override void OnUpdate() => UpdateRenderedText();

    public void UpdateRenderedText()
    {
        var d = _digits;
        var character = BombWheelText.Character(index, d?.solved ?? false, d?.currentCombination, _validatingSince, _lastErrorAt, Time.Now);
        if (character == _shown)
        {
            return;
        }

        // A beep as each wheel turns to "?", and one from the first wheel when the verdict shows.
        if (_shown != '\0' && (character == '?' || (index == 0 && character is 'B' or 'E')))
        {
            beepSoundFeedback.PlayIfSet();
        }

        _shown = character;
        if (label is not null)
        {
            label.Text = BombWheelText.Label(character);
        }
    }
}
