/*
 * Shows the direction pad and passes its presses on. ButtonDown plays the press feedback, swaps in
 * the picture for that direction and hands the direction to the GameController; ButtonUp returns
 * to the resting picture. GetSprite makes each choice of picture from the local detective, and a
 * change of detective redraws the pad at rest.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Network;

namespace Brellin.Level2.Asylum;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

public enum ButtonState
{
    Normal = 0,
    Pressed = 1,
}

/// <summary>The machine's direction pad: each detective's own pad picture, pressed per direction.</summary>
public sealed class Controls : Component
{
    public Sprite? spriteNormal, spriteLeft, spriteRight, spriteUp, spriteDown;
    /// <summary>
    /// The pictures ending in 2 are for Riru, the others for VavAzu.
    /// </summary>
    public Sprite? spriteNormal2, spriteLeft2, spriteRight2, spriteUp2, spriteDown2;
    public GameController? gameController;
    public FeedbackPlayer? dirButtonDownFeedback;
    public FeedbackPlayer? dirButtonUpFeedback;
    public FeedbackPlayer? powerOrResetButtonDownFeedback;
    public FeedbackPlayer? powerOrResetButtonUpFeedback;

    private SpriteRenderer? _renderer;
    /// <summary>
    /// The player actually subscribed to, kept so that OnDestroy detaches from the same one even if
    /// Player.localPlayer has changed by then.
    /// </summary>
    private Player? _subscribedTo;

    protected override void OnCreate() => _renderer = GetComponent<SpriteRenderer>();

    protected override void OnStart()
    {
        if (Player.localPlayer is { } player)
        {
            SetDefaultSprite();
            player.OnDetectiveChange += SetDefaultSprite;
            _subscribedTo = player;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null)
        {
            _subscribedTo.OnDetectiveChange -= SetDefaultSprite;
            _subscribedTo = null;
        }
    }

    public void ButtonDown(int dir) => ButtonDown((AsylumMovementDirection)dir);

    public void ButtonDown(AsylumMovementDirection dir)
    {
        dirButtonDownFeedback.PlayIfSet();
        Show(GetSprite(ButtonState.Pressed, dir));
        // Called in any machine state: outside a running game the controller takes the press as
        // any key, which can start the game from the main menu.
        gameController?.MoveDetective(dir);
    }

    public void ButtonUp()
    {
        Show(GetSprite(ButtonState.Normal));
        dirButtonUpFeedback.PlayIfSet();
    }

    public Sprite? GetSprite(ButtonState state, AsylumMovementDirection? dir = null)
    {
        // Without a local player the VavAzu pictures are used.
        var vavAzu = (Player.localPlayer?.detective ?? Detective.VavAzu) == Detective.VavAzu;
        // A press without a direction has no picture of its own and shows the resting pad.
        if (state != ButtonState.Pressed || dir is null)
        {
            return vavAzu ? spriteNormal : spriteNormal2;
        }

        return dir switch
        {
            AsylumMovementDirection.Up => vavAzu ? spriteUp : spriteUp2,
            AsylumMovementDirection.Right => vavAzu ? spriteRight : spriteRight2,
            AsylumMovementDirection.Down => vavAzu ? spriteDown : spriteDown2,
            AsylumMovementDirection.Left => vavAzu ? spriteLeft : spriteLeft2,
            _ => vavAzu ? spriteNormal : spriteNormal2,
        };
    }

    public void SetDefaultSprite() => Show(GetSprite(ButtonState.Normal));

    private void Show(Sprite? sprite)
    {
        if (_renderer is not null)
        {
            _renderer.Sprite = sprite;
        }
    }
}
