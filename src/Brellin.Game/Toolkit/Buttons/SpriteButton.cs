/*
 * Turns pointer events on a world sprite into a picture change, a feedback effect and scene
 * events. The handlers set the look through Show, which records the state and asks SpriteFor for
 * the matching picture, and only then play the effect and invoke listeners. OnStart also
 * subscribes to the local player's detective change, so the picture follows a switch of character,
 * and OnDestroy ends that subscription.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The look of a <see cref="SpriteButton"/>.</summary>
public enum SpriteButtonState
{
    Normal = 0,
    Hover = 1,
    Pressed = 2,
}

/// <summary>
/// A button made of a world sprite, with a picture per state and, optionally, a second set for
/// the player who plays Riru.
/// </summary>
public sealed class SpriteButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // References
    public SpriteRenderer? spriteRenderer;

    // Sprites (default or Old Dog)
    public Sprite? spriteNormal;
    public Sprite? spriteHover;
    public Sprite? spritePressed;

    // Sprites (Riru)
    public bool useAlternativeForRiru;
    public Sprite? spriteNormal2;
    public Sprite? spriteHover2;
    public Sprite? spritePressed2;

    // Events
    public SceneEvent OnButtonDown = new();
    public SceneEvent OnButtonUp = new();
    public SceneEvent OnClick = new();

    // Feedbacks
    public FeedbackPlayer? OnPointerDownFeedback;
    public FeedbackPlayer? OnPointerUpFeedback;
    public FeedbackPlayer? OnPointerEnterFeedback;
    public FeedbackPlayer? OnPointerExitFeedback;

    /// <summary>
    /// Set from press to release, wherever the pointer is meanwhile; OnPointerExit reads it to
    /// choose the picture.
    /// </summary>
    public bool isPressed;

    /// <summary>
    /// The player actually subscribed to, kept so that OnDestroy detaches from that same object
    /// even if Player.localPlayer has changed since.
    /// </summary>
    private Player? _subscribed;

    public SpriteButtonState State { get; private set; }

    public Sprite? SpriteFor(SpriteButtonState state)
    {
        // Without a local player the default set is used. The two sets are not mixed: a picture
        // missing from the second is not taken from the first.
        var riru = useAlternativeForRiru && Player.localPlayer is { } player && player.detective == Detective.Riru;
        return state switch
        {
            SpriteButtonState.Hover => riru ? spriteHover2 : spriteHover,
            SpriteButtonState.Pressed => riru ? spritePressed2 : spritePressed,
            _ => riru ? spriteNormal2 : spriteNormal,
        };
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        Show(SpriteButtonState.Hover);
        OnPointerEnterFeedback.PlayIfSet();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // Leaving while the button is held keeps the pressed picture; the release then puts back
        // the normal one.
        Show(isPressed ? SpriteButtonState.Pressed : SpriteButtonState.Normal);
        OnPointerExitFeedback.PlayIfSet();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isPressed = true;
        Show(SpriteButtonState.Pressed);
        OnPointerDownFeedback.PlayIfSet();
        OnButtonDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        // The normal picture is shown even if the pointer is still over the button; only another
        // enter brings the hover picture.
        Show(SpriteButtonState.Normal);
        OnPointerUpFeedback.PlayIfSet();
        OnButtonUp.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();

    protected override void OnStart()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (Player.localPlayer is { } player)
        {
            _subscribed = player;
            player.OnDetectiveChange += ShowNormal;
        }

        ShowNormal();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.OnDetectiveChange -= ShowNormal;
            _subscribed = null;
        }
    }

    /// <summary>
    /// Doubles as the detective change handler: running SpriteFor again picks the other set, and a
    /// hover or pressed look gives way to normal.
    /// </summary>
    private void ShowNormal() => Show(SpriteButtonState.Normal);

    private void Show(SpriteButtonState state)
    {
        State = state;
        // With no picture for the state the renderer keeps its previous one, while State has
        // already changed.
        if (spriteRenderer != null && SpriteFor(state) is { } sprite)
        {
            spriteRenderer.Sprite = sprite;
        }
    }

    protected override void CopyFrom(Component source)
    {
        var s = (SpriteButton)source;
        OnButtonDown = s.OnButtonDown.Copy();
        OnButtonUp = s.OnButtonUp.Copy();
        OnClick = s.OnClick.Copy();
        // The copy has attached no handler yet; its own OnStart makes the subscription that its
        // OnDestroy later removes.
        _subscribed = null;
    }
}
