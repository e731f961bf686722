/*
 * Waits for the delay on each enable and then shows the hint, unless it was dismissed first.
 * Enabling also makes the sprite and text transparent, leaving their appearance to the show
 * feedback. Nothing here resets the two state flags, so the show feedback plays at most once
 * unless other code clears them.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>A first-time hint that appears after a delay unless the player has already done what it says.</summary>
public sealed class DismissibleTutorial : Component
{
    public float delay = 11f;
    public SpriteRenderer? spriteRenderer;
    public TextLabel? worldText;
    public FeedbackPlayer? showTutorialFeedback;
    public FeedbackPlayer? dismissTutorialFeedback;
    public bool visible;
    public bool dismissed;

    private RoutineHandle? _scheduled;

    public void ShowTutorial()
    {
        if (dismissed || visible)
        {
            return;
        }

        visible = true;
        showTutorialFeedback.PlayIfSet();
    }

    public void DismissTutorial()
    {
        if (dismissed)
        {
            return;
        }

        dismissed = true;
        Cancel();
        // A dismissal before the hint appeared only cancels the wait; there is nothing to fade, so
        // no feedback plays.
        if (visible)
        {
            dismissTutorialFeedback.PlayIfSet();
        }
    }

    protected override void OnEnable()
    {
        Cancel();
        _scheduled = StartRoutine(ShowLater());
        if (spriteRenderer != null)
        {
            spriteRenderer.Color = spriteRenderer.Color.WithAlpha(0f);
        }

        if (worldText != null)
        {
            worldText.Color = worldText.Color.WithAlpha(0f);
        }
    }

    protected override void OnDisable() => Cancel();

    private System.Collections.IEnumerator ShowLater()
    {
        yield return new WaitSeconds(delay);
        // Dropped before showing, so a Cancel triggered from there does not stop the routine that
        // is running.
        _scheduled = null;
        ShowTutorial();
    }

    private void Cancel()
    {
        _scheduled?.Stop();
        _scheduled = null;
    }
}
