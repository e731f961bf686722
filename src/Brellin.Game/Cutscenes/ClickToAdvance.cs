using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;

namespace Brellin.Cutscenes;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Plays a cutscene's picture scenes one after another once the level switcher has uncovered the
/// scene. A picture's timeline end moves on by itself; a click on the click area cuts a running
/// picture short (not in its first seconds); after a skip or the last picture the arrow waits
/// for a click, and a step past the last picture moves this device on to the next level.
/// </summary>
public sealed class ClickToAdvance : Component
{
    /// <summary>Pictures that get a start presentation.</summary>
    public const int PresentedScenes = 7;

    /// <summary>How long a newly started picture cannot be skipped.</summary>
    public const float SkipGuardSeconds = 2f;

    /// <summary>The pause between the fade-out of one picture and the start of the next.</summary>
    public const float PictureGapSeconds = 0.5f;

    // Config
    public Cutscene[] scenes = [];

    // References
    public ImageColorToggle? arrowAnimation;
    public LevelSwitcher? levelSwitcher;
    public GameObject? clickArea;

    // Events
    public Action? onScene1StartEvent;
    public Action? onScene2StartEvent;
    public Action? onScene3StartEvent;
    public Action? onScene4StartEvent;
    public Action? onScene5StartEvent;
    public Action? onScene6StartEvent;
    public Action? onScene7StartEvent;

    // Feedbacks
    public FeedbackPlayer? onScene1StartFeedback;
    public FeedbackPlayer? onScene2StartFeedback;
    public FeedbackPlayer? onScene3StartFeedback;
    public FeedbackPlayer? onScene4StartFeedback;
    public FeedbackPlayer? onScene5StartFeedback;
    public FeedbackPlayer? onScene6StartFeedback;
    public FeedbackPlayer? onScene7StartFeedback;

    public bool sceneAnimationPlaying = true;
    public int currentScene;

    private bool _canSkipAnimation = true;
    private bool _subscribedTo;
    private LevelSwitcher? _subscribed;

    // The picture currentScene points at is showing (not merely announced).
    private bool _pictureStarted;
    private bool _started;
    private bool _forwarding;
    private RoutineHandle? _guardRoutine;

    /// <summary>Raised when a picture scene has been activated, with its index.</summary>
    public event Action<int>? PictureStarted;

    public bool CanSkipAnimation => _canSkipAnimation && _pictureStarted;

    public bool IsArrowShown => arrowAnimation?.toggle ?? false;

    /// <summary>The level switcher has uncovered the scene: the first picture starts, once.</summary>
    public void OnShowLevelCompleted()
    {
        // A reactivated sequence, or a second notice, must not start the story over.
        if (_started || scenes.Length == 0)
        {
            return;
        }

        _started = true;
        currentScene = 0;
        sceneAnimationPlaying = true;
        scenes[0].GameObject.SetActive(true);
        BeginPicture(0);
    }

    public void OnSceneAnimationCompleted()
    {
        if (!sceneAnimationPlaying)
        {
            return;
        }

        sceneAnimationPlaying = false;
        if (currentScene >= scenes.Length - 1)
        {
            ShowArrow();
            return;
        }

        _ = Forward();
    }

    public void SkipAnimation()
    {
        if (!sceneAnimationPlaying || !CanSkipAnimation || currentScene >= scenes.Length)
        {
            return;
        }

        // Cleared first: whatever the skip raises must see the picture as finished.
        sceneAnimationPlaying = false;
        scenes[currentScene].SkipCutscene();
        ShowArrow();
    }

    public async Task Forward()
    {
        if (sceneAnimationPlaying || _forwarding || !_started)
        {
            return;
        }

        _forwarding = true;
        try
        {
            HideArrow();
            var previous = currentScene;
            currentScene++;
            _pictureStarted = false;
            if (currentScene >= scenes.Length)
            {
                levelSwitcher?.MoveToNextLevel();
                return;
            }

            await scenes[previous].FadeOut();
            if (this.IsAlive() && IsActiveAndEnabled)
            {
                StartRoutine(ShowScene(currentScene));
                sceneAnimationPlaying = true;
            }
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed moving to the next picture", ex, ExceptionSeverity.Error);
        }
        finally
        {
            _forwarding = false;
        }
    }

    public void ShowArrow()
    {
        if (arrowAnimation != null)
        {
            arrowAnimation.toggle = true;
            SetArrowTarget(true);
        }

        clickArea?.SetActive(false);
    }

    public void HideArrow()
    {
        if (arrowAnimation != null)
        {
            arrowAnimation.toggle = false;
            SetArrowTarget(false);
        }

        _canSkipAnimation = false;
        clickArea?.SetActive(true);
    }

    /// <summary>Shows picture <paramref name="index"/> as it ends, for a still of it (screenshots).</summary>
    public void ShowFinishedPicture(int index)
    {
        index = Math.Clamp(index, 0, scenes.Length - 1);
        StopAllRoutines();
        _started = true;
        for (var i = 0; i < scenes.Length; i++)
        {
            scenes[i].GameObject.SetActive(i == index);
        }

        currentScene = index;
        _pictureStarted = true;
        sceneAnimationPlaying = false;
        scenes[index].SkipCutscene();
        ShowArrow();
    }

    protected override void OnEnable()
    {
        if (levelSwitcher != null && !_subscribedTo)
        {
            levelSwitcher.OnShowLevelCompletedCallback += OnShowLevelCompleted;
            _subscribed = levelSwitcher;
            _subscribedTo = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedTo && _subscribed != null)
        {
            _subscribed.OnShowLevelCompletedCallback -= OnShowLevelCompleted;
        }

        _subscribed = null;
        _subscribedTo = false;
    }

    protected override void OnStart()
    {
        if (_started)
        {
            return;
        }

        foreach (var scene in scenes)
        {
            scene.GameObject.SetActive(false);
        }
    }

    private IEnumerator ShowScene(int index)
    {
        yield return new WaitSeconds(PictureGapSeconds);
        if (index > 0 && index < scenes.Length)
        {
            scenes[index - 1].GameObject.SetActive(false);
            scenes[index].GameObject.SetActive(true);
        }

        BeginPicture(index);
    }

    private void BeginPicture(int index)
    {
        _pictureStarted = true;

        // The guard runs from the picture's own start, so a slow fade cannot use it up.
        _canSkipAnimation = false;
        if (_guardRoutine != null)
        {
            StopRoutine(_guardRoutine);
        }

        _guardRoutine = StartRoutine(AllowSkipLater());
        if (index < PresentedScenes)
        {
            StartFeedback(index).PlayIfSet();
            try
            {
                StartEvent(index)?.Invoke();
            }
            catch (Exception ex)
            {
                Logger.Exception("Picture start event failed", ex, ExceptionSeverity.Error);
            }
        }

        PictureStarted?.Invoke(index);
    }

    private IEnumerator AllowSkipLater()
    {
        yield return new WaitSeconds(SkipGuardSeconds);
        _canSkipAnimation = true;
        _guardRoutine = null;
    }

    private void SetArrowTarget(bool on)
    {
        if (arrowAnimation?.GetComponent<Image>() is { } picture)
        {
            picture.RaycastTarget = on;
        }
    }

    private FeedbackPlayer? StartFeedback(int index) => index switch
    {
        0 => onScene1StartFeedback,
        1 => onScene2StartFeedback,
        2 => onScene3StartFeedback,
        3 => onScene4StartFeedback,
        4 => onScene5StartFeedback,
        5 => onScene6StartFeedback,
        6 => onScene7StartFeedback,
        _ => null,
    };

    private Action? StartEvent(int index) => index switch
    {
        0 => onScene1StartEvent,
        1 => onScene2StartEvent,
        2 => onScene3StartEvent,
        3 => onScene4StartEvent,
        4 => onScene5StartEvent,
        5 => onScene6StartEvent,
        6 => onScene7StartEvent,
        _ => null,
    };
}
