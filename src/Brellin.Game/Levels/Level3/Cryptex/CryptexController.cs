using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin.Level3.Cryptex;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The cryptex's opening: the cover slides when the word is right, comes off when clicked, and
/// the paper inside is taken with a second click. Each step is reached only from the one before.
/// </summary>
public sealed class CryptexController : Component
{
    public const string NextStageTrigger = "NextStage";

    // References
    public Animator? coverAnimator;
    public GameObject? holdToOpenObject;
    public GameObject? coverTrigger;
    public GameObject? paperTrigger;
    public GameObject? paper;
    public GameObject? cryptexLetters;
    public GameObject? cryptexOpenBackground;

    // Feedbacks
    public FeedbackPlayer? onCoverClickedFeedback;
    public FeedbackPlayer? onPaperClickedFeedback;

    // Events
    /// <summary>Raised when the paper is taken: what it wraps belongs to the next step.</summary>
    public SceneEvent onPaperTaken = new();

    public CryptexState _state = CryptexState.Closed;

    protected override void OnCreate()
    {
        paper?.SetActive(false);
        coverTrigger?.SetActive(false);
        paperTrigger?.SetActive(false);
        cryptexOpenBackground?.SetActive(false);
    }

    protected override void CopyFrom(Component source) => onPaperTaken = ((CryptexController)source).onPaperTaken.Copy();

    public void NextAnimationStage() => coverAnimator?.SetTrigger(NextStageTrigger);

    public void OnCorrectCombination()
    {
        if (_state != CryptexState.Closed)
        {
            return;
        }

        NextAnimationStage();
        _state = CryptexState.CoverMoved;
        coverTrigger?.SetActive(true);
        holdToOpenObject?.SetActive(false);
        cryptexOpenBackground?.SetActive(true);
    }

    public void OnCoverTriggerClicked()
    {
        if (_state != CryptexState.CoverMoved)
        {
            return;
        }

        NextAnimationStage();
        _state = CryptexState.CoverOpened;
        paperTrigger?.SetActive(true);
        coverTrigger?.SetActive(false);
        onCoverClickedFeedback.PlayIfSet();
    }

    public void OnPaperTriggerClicked()
    {
        if (_state != CryptexState.CoverOpened)
        {
            return;
        }

        _state = CryptexState.PaperTaken;
        cryptexLetters?.SetActive(false);
        paperTrigger?.SetActive(false);
        coverTrigger?.SetActive(false);
        paper?.SetActive(true);
        onPaperClickedFeedback.PlayIfSet();
        onPaperTaken.Invoke();
    }
}
