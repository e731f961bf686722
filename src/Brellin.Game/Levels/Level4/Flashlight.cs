using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Routines;

namespace Brellin.Level4.Flashlight;

#pragma warning disable IDE1006, CA1051, CA1720 // Editor-set fields keep their scene names.

public enum ButtonPattern
{
    Circle = 0,
    Square = 1,
    Triangle = 2,
    Castle = 3,
}

public enum BlinkingLength
{
    Long = 0,
    Short = 1,
    Pause = 2,
}

/// <summary>One shape button of the flashlight.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public ButtonPattern type;
    public FlashlightController? flashlightController;

    public void OnPointerClick(PointerEventData eventData) => flashlightController?.ButtonPressed(type);
}

/// <summary>
/// The flashlight: the latest presses slide through a window as long as the correct pattern;
/// when they equal it the light is solved for the scene's life and blinks its sequence over and
/// over.
/// </summary>
public sealed class FlashlightController : Component
{
    public List<ButtonPattern> correctPattern = [];
    public List<ButtonPattern> currentPattern = [];
    public List<BlinkingLength> solutionBlinkingSequence = [];
    public FeedbackPlayer? buttonClickedFeedback, longFeedback, shortFeedback;
    public float delayBetweenBlinks = 0.2f;
    public float pauseDelay = 0.6f;
    public float delayBetweenSequencePatterns = 1.2f;
    public int blinkingPatternI;
    public RoutineHandle? playSequenceRoutine;

    /// <summary>Raised once, by the solving press.</summary>
    public SceneEvent onSolved = new();

    private bool _solved;

    public bool Solved => _solved;

    protected override void OnEnable() => StartBlinking();

    protected override void OnDisable() => StopBlinking();

    public void ButtonPressed(ButtonPattern pattern)
    {
        if (_solved)
        {
            return;
        }

        currentPattern.Add(pattern);
        buttonClickedFeedback.PlayIfSet();
        if (currentPattern.Count > correctPattern.Count)
        {
            currentPattern.RemoveAt(0);
        }

        if (currentPattern.SequenceEqual(correctPattern))
        {
            _solved = true;
            Logger.Info("SOLVED!");
            StartBlinking();
            onSolved.Invoke();
        }
    }

    public void StartBlinking()
    {
        // A second start while blinking would share the index with the first and outlive it; an
        // open flashlight or an empty sequence has nothing to blink.
        if (playSequenceRoutine is not null || !IsActiveAndEnabled || !_solved || solutionBlinkingSequence.Count == 0)
        {
            return;
        }

        playSequenceRoutine = StartRoutine(PlaySequence());
    }

    public void StopBlinking()
    {
        if (playSequenceRoutine is null)
        {
            return;
        }

        StopRoutine(playSequenceRoutine);
        playSequenceRoutine = null;
        blinkingPatternI = 0;
        longFeedback.StopIfSet();
        shortFeedback.StopIfSet();
    }

    public void ForceSolved()
    {
        _solved = true;
        StartBlinking();
    }

    private IEnumerator PlaySequence()
    {
        while (true)
        {
            switch (solutionBlinkingSequence[blinkingPatternI])
            {
                case BlinkingLength.Long:
                    yield return PlayAndWait(longFeedback);
                    break;
                case BlinkingLength.Short:
                    yield return PlayAndWait(shortFeedback);
                    break;
                case BlinkingLength.Pause:
                    yield return new WaitSeconds(pauseDelay);
                    break;
            }

            // At least a frame a step, so zero delays and missing flashes never spin in place.
            yield return delayBetweenBlinks > 0f ? new WaitSeconds(delayBetweenBlinks) : null;
            blinkingPatternI++;
            if (blinkingPatternI >= solutionBlinkingSequence.Count)
            {
                yield return new WaitSeconds(delayBetweenSequencePatterns);
                blinkingPatternI = 0;
            }
        }
    }

    private static IEnumerator? PlayAndWait(FeedbackPlayer? feedback) => feedback?.PlayAndWait();
}
