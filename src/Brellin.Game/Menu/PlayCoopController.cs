/*
 * Pages through the Step components found under a container, with next and back buttons. Next and
 * Back start the Move routine, which hides both buttons, plays the old page's hide feedback,
 * waits, changes the index and shows the new page. Hidden buttons double as the busy flag:
 * ButtonsShown refuses another move until Move shows one again. Back on the first page leaves for
 * the main menu instead. The index is kept while the guide is disabled, so it reopens on the same
 * page.
 */
using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Routines;
using Brellin.UI;

namespace Brellin.MainMenu;

#pragma warning disable IDE1006

/// <summary>One page of the play-together guide.</summary>
public sealed class Step : Component
{
    public FeedbackPlayer? onShowIncrementalFeedback;
    public FeedbackPlayer? onShowDecrementalFeedback;
    public FeedbackPlayer? onHideIncrementalFeedback;
    public FeedbackPlayer? onHideDecrementalFeedback;
}

/// <summary>The play-together guide: one step at a time, next and back.</summary>
public sealed class PlayCoopController : Component
{
    /// <summary>
    /// Longer than ShowDelaySeconds, so the index has already moved on when the old page is
    /// switched off; the two pages overlap for about 0.1 seconds.
    /// </summary>
    public const float HideSeconds = 0.4f;
    public const float ShowDelaySeconds = 0.3f;

    public GameObject? backButton;
    public GameObject? nextButton;
    public MainMenuHandler? mainMenuHandler;
    public GameObject? stepsContainer;
    public List<Step> steps = [];
    public int step;

    /// <summary>Raised after a step is shown, with its index.</summary>
    public event Action<int>? StepShown;

    public void Next()
    {
        if (step + 1 >= steps.Count || !ButtonsShown())
        {
            return;
        }

        StartRoutine(Move(+1));
    }

    public void Back()
    {
        if (step == 0)
        {
            mainMenuHandler?.GoToMainMenu();
            ShowButtons(back: false, next: steps.Count > 1);
            return;
        }

        if (!ButtonsShown())
        {
            return;
        }

        StartRoutine(Move(-1));
    }

    protected override void OnCreate()
    {
        // Replaces whatever the list held, and the order of the search becomes the page order.
        // Without a container the list is empty and the guide shows no page.
        steps = stepsContainer?.GetComponentsInChildren<Step>(includeInactive: true).ToList() ?? [];
        foreach (var s in steps)
        {
            s.GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (step < steps.Count)
        {
            Show(steps[step], forward: true);
        }

        ShowButtons(back: step > 0, next: step + 1 < steps.Count);
    }

    /// <summary>
    /// An unassigned button gives null, which differs from false and so counts as shown. With both
    /// assigned, the result is false only while both are inactive.
    /// </summary>
    private bool ButtonsShown() => nextButton?.ActiveSelf != false || backButton?.ActiveSelf != false;

    private IEnumerator Move(int direction)
    {
        var forward = direction > 0;
        ShowButtons(back: false, next: false);
        var old = steps[step];
        (forward ? old.onHideIncrementalFeedback : old.onHideDecrementalFeedback).PlayIfSet();
        StartRoutine(SwitchOffLater(old));
        yield return new WaitSeconds(ShowDelaySeconds);
        // With three pages, going forward from index 1 gives 2: back is shown, and next stays
        // hidden because 2 + 1 is not below 3.
        step += direction;
        Show(steps[step], forward);

        // No way back from the first page: the card's own back button leaves the guide.
        ShowButtons(back: step > 0, next: step + 1 < steps.Count);
    }

    private IEnumerator SwitchOffLater(Step old)
    {
        yield return new WaitSeconds(HideSeconds);
        // Leaves the page on if it has become the current one again during the wait.
        // ElementAtOrDefault yields null for an index outside the list, which never equals the old
        // page.
        if (!ReferenceEquals(old, steps.ElementAtOrDefault(step)))
        {
            old.GameObject.SetActive(false);
        }
    }

    private void Show(Step s, bool forward)
    {
        s.GameObject.SetActive(true);
        (forward ? s.onShowIncrementalFeedback : s.onShowDecrementalFeedback).PlayIfSet();
        StepShown?.Invoke(step);
    }

    private void ShowButtons(bool back, bool next)
    {
        backButton?.SetActive(back);
        nextButton?.SetActive(next);
    }
}
