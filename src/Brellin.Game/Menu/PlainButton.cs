using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>What a button looks like now.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable interface rectangle with normal, hover and pressed looks and their sounds; what
/// a click does is bound by the scene.
/// </summary>
public sealed class PlainButton : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    // Looks: either sprites on a sliced frame or plain tints on an image.
    public SlicedImage? frame;
    public Image? image;
    public Sprite? normalSprite;
    public Sprite? hoverSprite;
    public Sprite? pressedSprite;
    public Color normalTint = Color.White;
    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>For buttons without state sprites (a cover): the tint while hovered or pressed.</summary>
    public Color? hoverTint;

    /// <summary>Moved down by <see cref="pressOffset"/> while pressed, as the pressed face sits lower.</summary>
    public Transform? content;
    public float pressOffset;

    public string? hoverSound = "ui_hover";
    public string? clickSound = "ui_click";

    private bool _hovered;
    private bool _pressed;
    private Vector2 _contentRest;
    private bool _restKnown;

    public event Action? Clicked;

    public ButtonState State => !interactable ? ButtonState.Disabled : _pressed ? ButtonState.Pressed : _hovered ? ButtonState.Hover : ButtonState.Normal;

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        if (interactable && hoverSound != null)
        {
            MenuArt.Play(hoverSound);
        }

        Refresh();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        _pressed = false;
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = interactable;
        Refresh();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        Refresh();
    }

    /// <summary>Runs the bound actions as a click would.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }

        var handlers = Clicked;
        if (clickSound != null)
        {
            MenuArt.Play(clickSound);
        }

        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Logger.Exception("Button action failed", ex, ExceptionSeverity.Error);
            }
        }
    }

    public void SetInteractable(bool value)
    {
        interactable = value;
        Refresh();
    }

    /// <summary>Puts the look of <see cref="State"/> on the frame and the content.</summary>
    public void Refresh()
    {
        var state = State;
        var sprite = state switch
        {
            ButtonState.Pressed => pressedSprite ?? hoverSprite ?? normalSprite,
            ButtonState.Hover => hoverSprite ?? normalSprite,
            _ => normalSprite,
        };
        var tint = state switch
        {
            ButtonState.Disabled => disabledTint,
            ButtonState.Hover or ButtonState.Pressed when hoverTint is { } lit => lit,
            _ => normalTint,
        };
        if (frame != null)
        {
            if (sprite != null)
            {
                frame.Sprite = sprite;
            }

            frame.Color = tint;
        }

        if (image != null)
        {
            if (sprite != null)
            {
                image.Sprite = sprite;
            }

            image.Color = tint;
        }

        if (content is RectTransform rt)
        {
            if (!_restKnown)
            {
                _contentRest = rt.AnchoredPosition;
                _restKnown = true;
            }

            rt.AnchoredPosition = _contentRest - new Vector2(0, state == ButtonState.Pressed ? pressOffset : 0f);
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        // A panel switch mid-press must not leave the button looking pressed when it comes back.
        _hovered = false;
        _pressed = false;
        Refresh();
    }

    // Bindings point at the template's own components; a copy is bound again by its owner.
    protected override void CopyFrom(Component source)
    {
        Clicked = null;
        _restKnown = false;
    }
}
