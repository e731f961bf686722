using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051, CA1707 // Editor-set fields keep their scene names.

/// <summary>
/// The invisible full-view layer behind a close-up (a click beside it closes it) or behind the
/// hint button (a click opens the hints).
/// </summary>
public sealed class OverlayButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public const string HOVERED = "hovered";

    public enum Variant
    {
        Close = 0,
        Hint = 1,
    }

    // Config
    public Variant variant;

    // References
    public Animator? animator;
    public ZoomHandler? zoomHandler;
    public Hints? hints;

    public void OnPointerEnter(PointerEventData eventData) => animator?.SetBool(HOVERED, true);

    public void OnPointerExit(PointerEventData eventData) => animator?.SetBool(HOVERED, false);

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        if (variant == Variant.Close)
        {
            zoomHandler?.Hide();
            CursorController.Reset();
        }
        else
        {
            hints?.Show();
        }
    }
}
