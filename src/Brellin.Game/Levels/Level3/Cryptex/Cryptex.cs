using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Lock;

namespace Brellin.Level3.Cryptex;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The cryptex's four letter wheels. Turning a wheel only records its letter; holding the handle
/// validates. The right word opens it once: after that a validation changes nothing.
/// </summary>
public sealed class Cryptex : Component, ILockCombination
{
    public const int Wheels = 4;

    public static readonly string[] StickyWords = ["POOO", "POOP"];

    // Config
    public string correctCombination = "BBPV";

    /// <summary>One letter per wheel; the scene starts it at the letters the wheels show.</summary>
    public string currentCombination = "AAAA";

    // References
    public CryptexController? cryptexController;

    // Feedbacks
    public FeedbackPlayer? onSolvedFeedback;
    public FeedbackPlayer? onErrorFeedback;

    // Events
    public SceneEvent onCorrectCombination = new();
    public SceneEvent onInvalidCombination = new();
    public SceneEvent onCombinationChange = new();

    public bool IsOpened { get; private set; }

    public SceneEvent _onCorrectCombination => onCorrectCombination;

    public SceneEvent _onInvalidCombination => onInvalidCombination;

    public SceneEvent _onCombinationChange => onCombinationChange;

    public void SetNumber1(GameObject? gm) => SetLetter(0, gm);

    public void SetNumber2(GameObject? gm) => SetLetter(1, gm);

    public void SetNumber3(GameObject? gm) => SetLetter(2, gm);

    public void SetNumber4(GameObject? gm) => SetLetter(3, gm);

    public void ValidateCombination()
    {
        // Open is open: a second long press must not run the cover's first stage again.
        if (IsOpened)
        {
            return;
        }

        if (string.Equals(currentCombination, correctCombination, StringComparison.Ordinal))
        {
            IsOpened = true;
            onSolvedFeedback.PlayIfSet();
            onCorrectCombination.Invoke();
            cryptexController?.OnCorrectCombination();
            return;
        }

        onErrorFeedback.PlayIfSet();
        onInvalidCombination.Invoke();
        if (Array.IndexOf(StickyWords, currentCombination) >= 0)
        {
            Achievements.UnlockAchievement(AchievementKey.STICKY_SITUATION);
        }
    }

    protected override void CopyFrom(Component source)
    {
        var s = (Cryptex)source;
        onCorrectCombination = s.onCorrectCombination.Copy();
        onInvalidCombination = s.onInvalidCombination.Copy();
        onCombinationChange = s.onCombinationChange.Copy();
    }

    private void SetLetter(int position, GameObject? item)
    {
        // A wheel item without a name is a content mistake: the turn is ignored, not thrown.
        if (item is null || string.IsNullOrEmpty(item.Name))
        {
            Logger.Warn("Cryptex wheel item has no name", new { position });
            return;
        }

        var chars = (currentCombination ?? string.Empty).PadRight(Wheels, 'A').ToCharArray();
        chars[position] = item.Name[0];
        var next = new string(chars);
        if (!string.Equals(next, currentCombination, StringComparison.Ordinal))
        {
            onCombinationChange.Invoke();
        }

        currentCombination = next;
    }
}
