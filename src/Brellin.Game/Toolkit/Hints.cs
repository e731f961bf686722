/*
 * Drives a puzzle's hint panel. At start, Hints collects the usable Hint pages under hintList,
 * makes a ProgressPill for each where a template and container are set, and opens the page in
 * visibleHint, which is -1 for the introduction. The next and previous steps and the pill clicks
 * all go through ShowHint, which swaps the page, the pill highlight and the button states
 * together. Each Hint keeps its own text current by listening for language and detective changes.
 */
using System.Globalization;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Localization;

namespace Brellin;

#pragma warning disable IDE1006, CA1051, CA1707 // Editor-set fields keep their scene names.

/// <summary>One hint page: one text per detective, shown for the local detective in the current language.</summary>
public sealed class Hint : Component
{
    // Config
    public bool visible;
    public string _hintKeyRiru = string.Empty;
    public string _hintKeyVavAzu = string.Empty;

    // References
    public TextLabel? label;

    /// <summary>
    /// The player subscribed to, kept so that OnDestroy unsubscribes from that same object even if
    /// Player.localPlayer has changed since.
    /// </summary>
    private Player? _subscribedTo;
    private bool _languageSubscribed;

    public void UpdateLabel()
    {
        if (label is null || Player.localPlayer is not { } player)
        {
            return;
        }

        // Any detective other than VavAzu gets the Riru key.
        var key = player.detective == Detective.VavAzu ? _hintKeyVavAzu : _hintKeyRiru;
        label.Text = LocalizationManager.Translate(key);
        // An empty key is reported for pages marked visible alone, because Hints leaves the others
        // out of the panel.
        if (visible && string.IsNullOrEmpty(key))
        {
            Logger.Warn("Visible hint should not be empty");
        }
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected override void OnCreate()
    {
        LocalizationManager.OnLanguageChanged += UpdateLabel;
        _languageSubscribed = true;
    }

    protected override void OnStart()
    {
        // The label is filled once here, as the events report later changes and not the present
        // state.
        UpdateLabel();
        if (Player.localPlayer is { } player)
        {
            player.OnDetectiveChange += UpdateLabel;
            _subscribedTo = player;
        }
    }

    protected override void OnDestroy()
    {
        if (_languageSubscribed)
        {
            LocalizationManager.OnLanguageChanged -= UpdateLabel;
            _languageSubscribed = false;
        }

        if (_subscribedTo != null)
        {
            _subscribedTo.OnDetectiveChange -= UpdateLabel;
            _subscribedTo = null;
        }
    }
}

/// <summary>One progress marker of the hint panel; a click jumps to its hint.</summary>
public sealed class ProgressPill : Component, IPointerClickHandler
{
    /// <summary>
    /// Index of this pill's page in Hints.hints; it is the argument listeners receive on a click.
    /// </summary>
    public int i;
    public SceneEvent<int> OnClick = new();

    // Config
    public Color colorIfIsCurrent = Color.White;
    public Color colorIfNotCurrent = Color.White.WithAlpha(0.4f);

    // References
    public Image? image;

    public bool isCurrent;

    public void SetAsCurrent(bool current)
    {
        isCurrent = current;
        if (image != null)
        {
            image.Color = current ? colorIfIsCurrent : colorIfNotCurrent;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (OnClick.ListenerCount > 0)
        {
            OnClick.Invoke(i);
        }
    }

    /// <summary>
    /// A copied pill needs an event of its own: CreatePill adds a listener to each clone, and on a
    /// shared event one click would run them all.
    /// </summary>
    protected override void CopyFrom(Component source) => OnClick = ((ProgressPill)source).OnClick.Copy();
}

/// <summary>
/// A puzzle's hint panel: an introduction, then hint pages stepped one at a time, with a pill per
/// hint that shows the current one and jumps to any.
/// </summary>
public sealed class Hints : Component
{
    public const string AvailableHintsSentence = "\n\nNumber of hints available for this puzzle: ";

    public bool hintsVisible;
    /// <summary>
    /// Page on show: -1 is the introduction, 0 to hints.Count - 1 are hints. A value set beforehand
    /// selects the page that OnStart opens, after clamping to that range.
    /// </summary>
    public int visibleHint = -1;
    public List<Hint> hints = [];
    public List<ProgressPill> progressPills = [];

    // Events
    public SceneEvent OnShow = new();
    public SceneEvent OnHide = new();

    // References
    public FeedbackPlayer? showFeedback;
    public FeedbackPlayer? hideFeedback;
    public GameObject? hintIntro;
    public GameObject? hintList;
    public GameObject? nextHintButton;
    public GameObject? previousHintButton;
    public TranslatedLabel? _nextHintButtonTranslator;

    // Progress
    public GameObject? progressContainer;
    public GameObject? progressPillTemplate;

    public string buttonInitialKey = "H_BUTTON_SHOW";
    public string buttonNextKey = "H_BUTTON_NEXT";
    public string buttonFinalKey = "H_BUTTON_NEXT_LAST";

    public void ShowHint(int i)
    {
        // A stale pill or a wrong binding must not throw out of a click.
        if (i < -1 || i >= hints.Count)
        {
            Logger.Warn("Hint index out of range", new { i, count = hints.Count });
            return;
        }

        // The old page is hidden before the new one is shown, so asking for the page already open
        // leaves it visible. The range test is needed because visibleHint is a public field and
        // may hold any number.
        if (visibleHint >= 0 && visibleHint < hints.Count)
        {
            hints[visibleHint].Hide();
            Pill(visibleHint)?.SetAsCurrent(false);
        }

        if (i >= 0)
        {
            hints[i].Show();
            Pill(i)?.SetAsCurrent(true);
        }

        hintIntro?.SetActive(i == -1);
        visibleHint = i;
        // The key tests below run in order and a later one wins. With three hints, page -1 gets
        // the initial key, page 0 the next key and page 1 the final key; page 2 sets none, as its
        // button is hidden. With one hint, page -1 meets both this test and the final one, so the
        // final key stays.
        if (i == -1)
        {
            SetNextKey(buttonInitialKey);
        }

        previousHintButton?.SetActive(i != -1);
        if (visibleHint >= 0 && visibleHint < hints.Count - 2)
        {
            SetNextKey(buttonNextKey);
        }

        if (visibleHint + 2 == hints.Count)
        {
            SetNextKey(buttonFinalKey);
        }

        // Hidden on the last page, and also on the introduction when there are no hints, since -1
        // + 1 equals a count of 0.
        nextHintButton?.SetActive(visibleHint + 1 != hints.Count);
    }

    public void ShowNextHint()
    {
        if (visibleHint + 1 < hints.Count)
        {
            ShowHint(visibleHint + 1);
        }
    }

    public void ShowPreviousHint()
    {
        // From hint 0 this steps to -1, the introduction; from there it does nothing.
        if (visibleHint >= 0)
        {
            ShowHint(visibleHint - 1);
        }
    }

    public void Show()
    {
        if (hintsVisible)
        {
            return;
        }

        // The flag is set before the feedback and the event, so a listener that calls Show again
        // returns at once. The panel objects are not activated here; reacting is left to the
        // OnShow listeners.
        hintsVisible = true;
        showFeedback.PlayIfSet();
        OnShow.Invoke();
    }

    public void Hide()
    {
        if (!hintsVisible)
        {
            return;
        }

        hintsVisible = false;
        hideFeedback.PlayIfSet();
        OnHide.Invoke();
    }

    public void Toggle()
    {
        if (hintsVisible)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected override void OnStart()
    {
        if (hintList != null)
        {
            foreach (var child in hintList.Transform.Children.ToArray())
            {
                if (child.GameObject.GetComponent<Hint>() is not { } hint)
                {
                    continue;
                }

                // Hidden before the visible test, so that pages left out of the list do not stay
                // on screen.
                hint.Hide();
                if (!hint.visible)
                {
                    continue;
                }

                // Taken before the page is added, so it is the page's zero-based position. Pills
                // are added in the same order, which lets one index serve both lists.
                var index = hints.Count;
                hints.Add(hint);
                var pill = CreatePill(index);
                if (pill != null)
                {
                    progressPills.Add(pill);
                }
            }
        }

        // Runs after the loop because the count is final only then, and leaves out pages not
        // marked visible. Inactive labels are searched too, as the introduction may be switched
        // off at this point.
        if (hintIntro?.GetComponentInChildren<TextLabel>(includeInactive: true) is { } intro)
        {
            intro.Text += AvailableHintsSentence + hints.Count.ToString(CultureInfo.InvariantCulture);
        }

        // The buttons as the first page needs them: no Previous before the first hint.
        ShowHint(Math.Clamp(visibleHint, -1, hints.Count - 1));
    }

    protected override void CopyFrom(Component source)
    {
        var s = (Hints)source;
        OnShow = s.OnShow.Copy();
        OnHide = s.OnHide.Copy();
    }

    private ProgressPill? CreatePill(int index)
    {
        // Pills are optional: without a template or container the panel still works by its
        // buttons.
        if (progressPillTemplate is null || progressContainer is null)
        {
            return null;
        }

        var clone = GameObject.Instantiate(progressPillTemplate, progressContainer.Transform);
        clone.SetActive(true);
        if (clone.GetComponent<ProgressPill>() is not { } pill)
        {
            Logger.Warn("Progress pill template has no progress pill");
            return null;
        }

        pill.i = index;
        pill.SetAsCurrent(false);
        pill.OnClick.AddListener(ShowHint);
        return pill;
    }

    /// <summary>
    /// Gives null when there are fewer pills than hints, which callers skip. A negative index is
    /// not handled, so callers must check for -1 first.
    /// </summary>
    private ProgressPill? Pill(int index) => index < progressPills.Count ? progressPills[index] : null;

    private void SetNextKey(string key)
    {
        if (_nextHintButtonTranslator != null)
        {
            _nextHintButtonTranslator.Key = key;
        }
    }
}
