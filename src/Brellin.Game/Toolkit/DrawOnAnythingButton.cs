/*
 * Runs the drawing overlay's buttons: clicks are dispatched by variant, while InputToggle,
 * InputUndo and InputReset take input callbacks. Toggle flips drawModeEnabled and pushes that one
 * flag to the canvas, the animation, the two texts and the cursor; undo and clear are passed on to
 * the DrawManager. The flag belongs to the instance that was toggled, so other buttons learn that
 * the overlay is open from the canvas being active in the hierarchy.
 */
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Input;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051, CA1707 // Editor-set fields keep their scene names.

/// <summary>
/// The overlay's toggle, undo and reset buttons and their keys (D, U, R). The keys undo and
/// clear only while the overlay is open, whichever button receives them.
/// </summary>
public sealed class DrawOnAnythingButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public const string HOVERED = "hovered";

    public enum Variant
    {
        Toggle = 0,
        Undo = 1,
        Reset = 2,
    }

    // Config
    public Variant variant;
    public bool showTutorial;

    // References
    public Animator? animator;
    public GameObject? drawManagerCanvas;
    public DrawManager? drawManager;
    public ITwoStateToggle? transformX;
    public GameObject? textEnable;
    public GameObject? textDisable;

    // Feedbacks
    public FeedbackPlayer? onShowTutorialFeedback;
    public FeedbackPlayer? onHideTutorialFeedback;

    public bool tutorialVisible;
    public bool drawModeEnabled;

    /// <summary>The drawing surface is showing (this button's mode, or the surface itself for the other buttons).</summary>
    public bool OverlayOpen => drawModeEnabled || (drawManagerCanvas?.ActiveInHierarchy ?? false);

    public void Toggle()
    {
        // The new state comes from this flag, not from the canvas, so both must start out
        // matching.
        drawModeEnabled = !drawModeEnabled;
        drawManagerCanvas?.SetActive(drawModeEnabled);
        transformX?.SetToggle(drawModeEnabled);
        textDisable?.SetActive(drawModeEnabled);
        textEnable?.SetActive(!drawModeEnabled);
        CursorController.Reset();
        if (tutorialVisible)
        {
            onHideTutorialFeedback.PlayIfSet();
            // Clearing showTutorial as well keeps OnEnable from bringing the tutorial back after
            // the first toggle.
            showTutorial = false;
            tutorialVisible = false;
        }
    }

    public void Undo()
    {
        // An Undo or Reset button acts on a click whatever its own flag says, since nothing but
        // Toggle sets that flag; a Toggle button needs its mode on.
        if (variant is Variant.Undo or Variant.Reset || drawModeEnabled)
        {
            drawManager?.Undo();
        }
    }

    public void Reset()
    {
        if (variant is Variant.Undo or Variant.Reset || drawModeEnabled)
        {
            drawManager?.Clear();
        }
    }

    public void InputToggle(CallbackContext context)
    {
        // Acting on the started phase alone keeps the other phases of one key press from toggling
        // again.
        if (context.started)
        {
            Toggle();
        }
    }

    public void InputUndo(CallbackContext context)
    {
        if (context.started && OverlayOpen)
        {
            drawManager?.Undo();
        }
    }

    public void InputReset(CallbackContext context)
    {
        if (context.started && OverlayOpen)
        {
            drawManager?.Clear();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        switch (variant)
        {
            case Variant.Toggle:
                Toggle();
                break;
            case Variant.Undo:
                Undo();
                break;
            default:
                Reset();
                break;
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => animator?.SetBool(HOVERED, true);

    public void OnPointerExit(PointerEventData eventData) => animator?.SetBool(HOVERED, false);

    protected override void OnEnable()
    {
        // tutorialVisible stops the feedback from replaying when the object is disabled and
        // enabled while the tutorial is still up.
        if (showTutorial && !tutorialVisible)
        {
            onShowTutorialFeedback.PlayIfSet();
            tutorialVisible = true;
        }
    }
}
