using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The drawn faces of a <see cref="BrellinButton"/> beside it: a sprite for normal, hover and pressed,
/// a grey tint while the button is not interactable, and content that sinks while pressed, as the
/// pressed face sits lower. Unlike the button's own hover tint it stays lit through a click.
/// </summary>
public sealed class ButtonLook : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public BrellinButton? button;

    // Either sprites on a sliced frame or on a plain image.
    public SlicedImage? frame;
    public Image? image;
    public Sprite? normalSprite;
    public Sprite? hoverSprite;
    public Sprite? pressedSprite;
    public Color normalTint = Color.White;
    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>For faces without state sprites (a cover): the tint while hovered or pressed.</summary>
    public Color? hoverTint;

    public Transform? content;
    public float pressOffset;

    private bool _hovered;
    private bool _pressed;
    private Vector2 _contentRest;
    private bool _restKnown;

    public ButtonState State => button is { interactable: false } ? ButtonState.Disabled : _pressed ? ButtonState.Pressed : _hovered ? ButtonState.Hover : ButtonState.Normal;

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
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
        _pressed = button is not { interactable: false };
        Refresh();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        Refresh();
    }

    /// <summary>Puts the face of <see cref="State"/> on the frame or image and places the content.</summary>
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
            frame.Sprite = sprite ?? frame.Sprite;
            frame.Color = tint;
        }

        if (image != null)
        {
            image.Sprite = sprite ?? image.Sprite;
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

    protected override void CopyFrom(Component source) => _restKnown = false;
}
