using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Network;
using Brellin.State;

namespace Brellin.Level2.TrueFalse;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// One switch of the true/false panel. It keeps its own position and tells the server the new
/// position on every flip, and again whenever it attaches to a room, so the two never disagree.
/// </summary>
public sealed class ToggleButton : Component, IPointerClickHandler
{
    public SpriteRenderer? spriteRenderer;
    public TrueFalseController? _trueFalseController;
    public Sprite? spriteOn;
    public Sprite? spriteOff;
    public FeedbackPlayer? onTurnOnFeedback;
    public FeedbackPlayer? onTurnOffFeedback;
    public int buttonNumber;
    public bool isToggled;

    private RoomBinding? _room;

    protected override void OnStart() => ShowPosition();

    protected override void OnEnable()
    {
        // A fresh device, or one back after a lost connection, states where its switch stands.
        _room ??= new RoomBinding(this, _ => Send());
        _room.Enable();
    }

    protected override void OnDisable() => _room?.Disable();

    public void OnPointerClick(PointerEventData eventData) => Flip();

    /// <summary>
    /// Flips the switch. Outside a room, or once the panel is solved, the switch does not move: a
    /// flip the server never hears of would leave the two disagreeing.
    /// </summary>
    public void Flip()
    {
        if (!RoomBinding.IsInRoom || _trueFalseController is { IsSolved: true })
        {
            return;
        }

        isToggled = !isToggled;
        ShowPosition();
        (isToggled ? onTurnOnFeedback : onTurnOffFeedback).PlayIfSet();
        Send();
    }

    private void Send()
    {
        var button = buttonNumber;
        var state = isToggled;
        BackgroundTask.Run(() => NetworkCommands.ToggleTrueFalseLevel2Command(button, state), "Failed sending a panel switch");
    }

    private void ShowPosition()
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = isToggled ? spriteOn : spriteOff;
        }
    }
}
