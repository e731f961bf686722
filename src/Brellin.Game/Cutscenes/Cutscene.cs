using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;

namespace Brellin.Cutscenes;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>One picture scene of a cutscene: its timeline, its pictures and their effects.</summary>
public sealed class Cutscene : Component
{
    /// <summary>Runs every picture effect at once: running and future effects finish in an instant.</summary>
    public const float SkipDurationMultiplier = 0.0001f;

    public FeedbackPlayer? fadeOutFeedback;
    public Timeline? timeline;
    public GameObject? images;

    public void SkipCutscene()
    {
        if (images != null)
        {
            foreach (var player in images.GetComponentsInChildren<FeedbackPlayer>(includeInactive: true))
            {
                player.DurationMultiplier = SkipDurationMultiplier;
            }
        }

        if (timeline != null)
        {
            // Our timelines do not raise their end notice on a jump, so a skip is never also an end.
            timeline.Time = timeline.Duration;
            timeline.Evaluate();
            timeline.Stop();
        }
    }

    public async Task FadeOut()
    {
        if (fadeOutFeedback is null)
        {
            return;
        }

        // Ends on completion and on a stop alike, and follows the engine's frames, not the wall clock.
        await fadeOutFeedback.PlayAsync();
    }
}

/// <summary>
/// Binds a reusable effect template to the picture it sits on: opacity to the picture's image,
/// scale and position to the picture itself; the effects then play whenever the picture shows.
/// </summary>
public sealed class InitializeCutsceneFeedbacks : Component
{
    public FeedbackPlayer? feedbacks;
    public bool initialized;

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        feedbacks ??= GetComponent<FeedbackPlayer>();
        if (feedbacks is null)
        {
            Logger.Warn("Cutscene feedbacks without a player", new { name = Name });
            return;
        }

        var image = GetComponentInParent<IColorTarget>();
        var parent = Transform.Parent;
        foreach (var effect in feedbacks.Effects)
        {
            switch (effect)
            {
                case OpacityEffect opacity:
                    opacity.ColorTarget = image;
                    break;
                case ScaleEffect scale when parent != null:
                    scale.Target = parent;
                    break;
                case PositionEffect position when parent != null:
                    position.Target = parent;
                    break;
                default:
                    break;
            }
        }

        feedbacks.PlayOnEnable = true;
        feedbacks.Initialize();
        initialized = true;
    }

    protected override void OnCreate() => Initialize();
}
