using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051, CA1707 // Editor-set fields keep their scene names.

/// <summary>
/// An interface button (image and caption) that reports press, release and click apart, plays an
/// effect for each and tints while hovered. A click first does what leaving does, so the tint is
/// gone and the exit effect has played before the click's listeners run.
/// </summary>
public sealed class BrellinButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Declared for the scenes; no operation of the button reads it.</summary>
    public enum ButtonStates
    {
        ButtonDown = 0,
        ButtonPressed = 1,
        ButtonUp = 2,
        ButtonHighlighted = 3,
    }

    // Bindings
    public SceneEvent OnButtonClick = new();
    public SceneEvent OnButtonPressed = new();
    public SceneEvent OnButtonReleased = new();

    // Feedbacks
    public FeedbackPlayer? OnButtonClickFeedback;
    public FeedbackPlayer? OnButtonPressedFeedback;
    public FeedbackPlayer? OnButtonReleasedFeedback;
    public FeedbackPlayer? OnButtonEnterFeedback;
    public FeedbackPlayer? OnButtonExitFeedback;

    // Text
    public TextLabel? text;
    public Color initialTextColor;
    public bool highlightedChangeTextColor;
    public Color highlightedTextColor = Color.White;

    // Background
    public Image? image;
    public Sprite? initialSprite;
    public Color initialSpriteColor;
    public bool highlightedChangeColor;
    public Color highlightedColor = Color.White;

    // Pressed look: declared editor settings that no operation uses.
    public bool pressedChangeTextColor;
    public Color pressedTextColor = Color.White;
    public Sprite? pressedSprite;
    public bool pressedChangeColor;
    public Color pressedColor = Color.White;

    /// <summary>Off: the pointer and <see cref="Click"/> do nothing, and a <see cref="ButtonLook"/> shows it greyed.</summary>
    public bool interactable = true;

    private bool _captured;

    private bool Live => interactable && IsActiveAndEnabled;

    public void SetInteractable(bool value)
    {
        interactable = value;
        GameObject.GetComponent<ButtonLook>()?.Refresh();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!Live)
        {
            return;
        }

        Capture();
        OnButtonEnterFeedback.PlayIfSet();
        if (highlightedChangeTextColor && text != null)
        {
            text.Color = highlightedTextColor;
        }

        if (highlightedChangeColor && image != null)
        {
            image.Color = highlightedColor;
        }
    }

    public void OnPointerExit(PointerEventData eventData) => Exit();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Live)
        {
            return;
        }

        OnButtonPressedFeedback.PlayIfSet();
        OnButtonPressed.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Live)
        {
            return;
        }

        OnButtonReleasedFeedback.PlayIfSet();
        OnButtonReleased.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>What a click does, for keys and still pictures as well as the pointer.</summary>
    public void Click()
    {
        if (!Live)
        {
            return;
        }

        Exit();
        OnButtonClick.Invoke();
    }

    protected override void OnStart() => Capture();

    private void Exit()
    {
        Capture();
        OnButtonExitFeedback.PlayIfSet();
        if (highlightedChangeTextColor && text != null)
        {
            text.Color = initialTextColor;
        }

        if (highlightedChangeColor && image != null)
        {
            image.Color = initialSpriteColor;
        }
    }

    // The rest colours are taken once, before any tint: a pointer may arrive before the first frame.
    private void Capture()
    {
        if (_captured)
        {
            return;
        }

        _captured = true;
        if (text != null)
        {
            initialTextColor = text.Color;
        }

        if (image != null)
        {
            initialSprite = image.Sprite;
            initialSpriteColor = image.Color;
        }
    }

    protected override void CopyFrom(Component source)
    {
        var s = (BrellinButton)source;
        OnButtonClick = s.OnButtonClick.Copy();
        OnButtonPressed = s.OnButtonPressed.Copy();
        OnButtonReleased = s.OnButtonReleased.Copy();
        _captured = false;
    }
}
