using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Network;
using Brellin.State;

namespace Brellin.Level5.Bomb;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The lock's validate button: its press and its release each go to the server. A button that is
/// hidden or closed while held sends its release, so the server never waits on a hand that left.
/// A press the server refused (the lock was already judging) flashes the button.
/// </summary>
public sealed class ValidateButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public FeedbackPlayer? pressFeedback;
    public FeedbackPlayer? refusedFeedback;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        IsHeld = true;
        pressFeedback.PlayIfSet();
        Level5Room.Validate(true);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void OnEnable() => NetworkManager.OnRoomError += OnRoomError;

    protected override void OnDisable()
    {
        NetworkManager.OnRoomError -= OnRoomError;
        Release();
    }

    public void OnRoomError(int code, string message)
    {
        if (message?.StartsWith(BombDigitsSlice.Validate.Type, StringComparison.Ordinal) == true)
        {
            refusedFeedback.PlayIfSet();
        }
    }

    private void Release()
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        Level5Room.Validate(false);
    }
}
