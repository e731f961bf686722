/*
 * Passes pointer events on the corner button to two collaborators: entering and leaving set the
 * animator's hover flag, and a click asks the menu handler to open, which the handler refuses
 * during a view fade or the return to the main menu.
 */
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051, CA1034 // Editor-set fields keep their scene names.

/// <summary>The corner menu button: hover state for its animator, a click opens the menu.</summary>
public sealed class GameMenuButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>
    /// Must match the name of a bool parameter in the animator.
    /// </summary>
    public const string HOVERED = "hovered";

    public enum Variant
    {
        OpenOptions = 0,
    }

    // Config
    public Variant variant = Variant.OpenOptions;

    // References
    public Animator? animator;
    public GameMenuHandler? optionsHandler;

    public void OnPointerEnter(PointerEventData eventData) => animator?.SetBool(HOVERED, true);

    public void OnPointerExit(PointerEventData eventData) => animator?.SetBool(HOVERED, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (variant == Variant.OpenOptions)
        {
            optionsHandler?.OpenMenu();
        }
    }
}
