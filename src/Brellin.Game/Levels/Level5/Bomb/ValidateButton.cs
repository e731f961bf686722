using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;

namespace Brellin.Level5.Bomb;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The lock's validate button: its press and its release each go to the server. A button that is
/// hidden or closed while held sends its release, so the server never waits on a hand that left.
/// </summary>
public sealed class ValidateButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public FeedbackPlayer? pressFeedback;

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

    protected override void OnDisable() => Release();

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
