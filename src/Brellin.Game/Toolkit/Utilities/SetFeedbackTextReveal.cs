/*
 * Puts the translation of _textKey into the player's TextRevealEffect at creation and again each
 * time the language changes, until the component is destroyed.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Localization;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Gives a text-reveal effect the translation of a key, again at every language change.</summary>
public sealed class SetFeedbackTextReveal : Component
{
    public string _textKey = string.Empty;
    public FeedbackPlayer? _feedbackPlayer;

    private bool _subscribed;

    protected override void OnCreate()
    {
        Apply();
        // The event belongs to the type, not to an instance, so it would keep calling this
        // component after its destruction if OnDestroy did not unsubscribe.
        LocalizationManager.OnLanguageChanged += Apply;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            LocalizationManager.OnLanguageChanged -= Apply;
            _subscribed = false;
        }
    }

    public void Apply()
    {
        if (_feedbackPlayer?.GetEffect<TextRevealEffect>() is not { } reveal)
        {
            Logger.Warn("Text reveal feedback not found");
            return;
        }

        reveal.Text = LocalizationManager.Translate(_textKey);
    }
}
