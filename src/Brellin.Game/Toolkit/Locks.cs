/*
 * Holds a digit-wheel lock, its effects and a click control for a wheel. A wheel item passed to
 * one of the SetNumber methods writes its digit into currentCombination; LockCombination then
 * announces the change and, if set to, validates, raising the correct or invalid event.
 * LockFeedbackManager reaches the lock through ILockCombination, so it serves other kinds of lock
 * too, and turns those events and the long-press ones into feedback. ClickToScrollForward moves a
 * scroll list and has no link to the combination itself.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;

namespace Brellin.Lock;

#pragma warning disable IDE1006, CA1051, CA1707 // Editor-set fields and interface members keep their scene names.

/// <summary>Anything with a combination that announces changes, correct and wrong attempts.</summary>
public interface ILockCombination
{
    SceneEvent _onCorrectCombination { get; }

    SceneEvent _onInvalidCombination { get; }

    SceneEvent _onCombinationChange { get; }
}

/// <summary>A four-digit wheel lock. The wheels' items are named by their digit.</summary>
public sealed class LockCombination : Component, ILockCombination
{
    public const int Wheels = 4;
    public const int BruteAttempts = 15;

    public string correctCombination = "2979";
    public string currentCombination = "0000";
    /// <summary>
    /// When on, each accepted wheel turn is an attempt, so the wrong combinations passed on the way
    /// to the right one count as invalid. When off, ValidateCombination has to be called from
    /// elsewhere.
    /// </summary>
    public bool validateOnCombinationChange = true;

    public SceneEvent onCorrectCombination = new();
    public SceneEvent onInvalidCombination = new();
    public SceneEvent onCombinationChange = new();

    public int invalidLockAttempts;

    public SceneEvent _onCorrectCombination => onCorrectCombination;

    public SceneEvent _onInvalidCombination => onInvalidCombination;

    public SceneEvent _onCombinationChange => onCombinationChange;

    /// <summary>
    /// These four methods map wheels 1 to 4 to string positions 0 to 3, leftmost digit first.
    /// </summary>
    public void SetNumber1(GameObject? gm) => SetNumber(0, gm);

    public void SetNumber2(GameObject? gm) => SetNumber(1, gm);

    public void SetNumber3(GameObject? gm) => SetNumber(2, gm);

    public void SetNumber4(GameObject? gm) => SetNumber(3, gm);

    public void ValidateCombination()
    {
        // An exact text comparison, so leading zeros and length matter: "0700" does not match
        // "700".
        if (string.Equals(currentCombination, correctCombination, StringComparison.Ordinal))
        {
            onCorrectCombination.Invoke();
            return;
        }

        // Listeners run before the count goes up, so during the fifteenth wrong attempt they still
        // read 14.
        onInvalidCombination.Invoke();
        invalidLockAttempts++;
        // Equality, not "at least", makes the unlock fire once as the count passes 15. A correct
        // attempt does not reset the count.
        if (invalidLockAttempts == BruteAttempts)
        {
            Achievements.UnlockAchievement(AchievementKey.THE_BRUTE);
        }
    }

    /// <summary>
    /// Replaces the events with copies so that this lock does not share event objects with its
    /// source.
    /// </summary>
    protected override void CopyFrom(Component source)
    {
        var s = (LockCombination)source;
        onCorrectCombination = s.onCorrectCombination.Copy();
        onInvalidCombination = s.onInvalidCombination.Copy();
        onCombinationChange = s.onCombinationChange.Copy();
    }

    private void SetNumber(int position, GameObject? item)
    {
        // A wheel item without a digit name is a content mistake: the turn is ignored, not thrown.
        if (item is null || string.IsNullOrEmpty(item.Name) || !char.IsAsciiDigit(item.Name[0]))
        {
            Logger.Warn("Lock wheel item is not named by a digit", new { position, item = item?.Name });
            return;
        }

        // Padding makes every wheel position valid for a null or short value: "12" becomes "1200",
        // and null becomes "0000". A longer value keeps its extra characters.
        var current = (currentCombination ?? string.Empty).PadRight(Wheels, '0');
        var chars = current.ToCharArray();
        chars[position] = item.Name[0];
        var next = new string(chars);
        // Compared with the stored value before padding, so "12" turning into "1200" counts as a
        // change even if the digit itself is the same.
        var changed = !string.Equals(next, currentCombination, StringComparison.Ordinal);

        // Listeners read the new combination.
        currentCombination = next;
        if (changed)
        {
            onCombinationChange.Invoke();
        }

        // Runs after the change event, and also when the digit is unchanged, so landing on the
        // same wrong digit again adds another invalid attempt.
        if (validateOnCombinationChange)
        {
            ValidateCombination();
        }
    }
}

/// <summary>Plays a lock's effects for any lock with a combination and its long-press handle.</summary>
public sealed class LockFeedbackManager : Component
{
    // References
    public GameObject? lockCombination;
    public ILockCombination? lockCombinationInterface;
    public LongPressButton? buttonLongPress;

    // Feedbacks
    public FeedbackPlayer? unlockingFeedback;
    public FeedbackPlayer? lockedFeedback;
    public FeedbackPlayer? unlockedFeedback;

    /// <summary>
    /// The subscribed lock and button are kept apart from the public fields, which can be
    /// reassigned, so OnDestroy removes the listeners from the objects that received them.
    /// </summary>
    private ILockCombination? _subscribedLock;
    private LongPressButton? _subscribedButton;

    protected override void OnCreate()
    {
        // Looks the component up by interface, so any lock type on that object will do.
        lockCombinationInterface = lockCombination?.GetComponent<ILockCombination>();
        if (lockCombinationInterface is null)
        {
            Logger.Error("Lock feedback manager has no lock with a combination", new { name = Name });
        }
        else
        {
            lockCombinationInterface._onCorrectCombination.AddListener(OnCorrect);
            lockCombinationInterface._onInvalidCombination.AddListener(OnInvalid);
            _subscribedLock = lockCombinationInterface;
        }

        // Set up separately from the lock, so the handle's effects work even when no combination
        // was found.
        if (buttonLongPress != null)
        {
            buttonLongPress.onLongPressStarted.AddListener(OnLongPressStarted);
            buttonLongPress.onLongPressCancelled.AddListener(OnLongPressCancelled);
            _subscribedButton = buttonLongPress;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedLock != null)
        {
            _subscribedLock._onCorrectCombination.RemoveListener(OnCorrect);
            _subscribedLock._onInvalidCombination.RemoveListener(OnInvalid);
            _subscribedLock = null;
        }

        if (_subscribedButton != null)
        {
            _subscribedButton.onLongPressStarted.RemoveListener(OnLongPressStarted);
            _subscribedButton.onLongPressCancelled.RemoveListener(OnLongPressCancelled);
            _subscribedButton = null;
        }
    }

    private void OnCorrect() => unlockedFeedback.PlayIfSet();

    private void OnInvalid() => lockedFeedback.PlayIfSet();

    private void OnLongPressStarted() => unlockingFeedback.PlayIfSet();

    /// <summary>
    /// Cancelling stops the same feedback that the start of the press played, so it does not run on
    /// after the handle is let go.
    /// </summary>
    private void OnLongPressCancelled() => unlockingFeedback.StopIfSet();
}

/// <summary>Turns one wheel forward by one item when the wheel is clicked.</summary>
public sealed class ClickToScrollForward : Component, IPointerClickHandler
{
    public SnapScrollList? snapScroll;

    // Feedbacks
    public FeedbackPlayer? onActionFeedback;

    public void OnPointerClick(PointerEventData eventData)
    {
        // The two calls are independent: the click feedback plays even when no scroll list is set.
        snapScroll?.ScrollForward();
        onActionFeedback.PlayIfSet();
    }
}
